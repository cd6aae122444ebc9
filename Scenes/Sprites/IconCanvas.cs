using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>A signed distance in canvas units: negative inside the shape, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// A small vector painter for the HUD's pictures. Shapes are signed distance functions over [-1, 1]² (y up), filled
/// back to front with soft edges and, when asked, a dark rim round each, so a picture reads at a quarter of its
/// size against a bright or a dark world.
/// </summary>
public sealed class IconCanvas
{
    private readonly int _size;
    private readonly Vector4[] _px;
    private readonly float _pixel;

    public IconCanvas(int size)
    {
        _size = size;
        _px = new Vector4[size * size];
        _pixel = 2f / size;
    }

    /// <summary>Rim width that survives drawing the picture at half its size.</summary>
    public float Rim => 3.2f * _pixel;

    /// <summary>Fills a shape with one colour, with a dark rim of <paramref name="rim"/> units round it.</summary>
    public IconCanvas Fill(Sdf shape, Color color, float rim = -1f, Color? rimColor = null) =>
        Paint(shape, _ => color, rim, rimColor);

    /// <summary>Fills a shape with a colour from top to bottom, lit from above.</summary>
    public IconCanvas Shade(Sdf shape, Color top, Color bottom, float rim = -1f, Color? rimColor = null)
    {
        // The gradient runs over the shape's own height, found by sampling its column extents once.
        float y0 = 1, y1 = -1;
        for (int i = 0; i < _size; i++)
            for (int j = 0; j < _size; j += 2)
            {
                var p = At(j, i);
                if (shape(p) > 0) continue;
                y0 = MathF.Min(y0, p.Y);
                y1 = MathF.Max(y1, p.Y);
            }
        float span = MathF.Max(y1 - y0, 1e-3f);
        return Paint(shape, p => Color.Lerp(bottom, top, (p.Y - y0) / span), rim, rimColor);
    }

    private IconCanvas Paint(Sdf shape, Func<Vector2, Color> color, float rim, Color? rimColor)
    {
        if (rim < 0) rim = Rim;
        var edge = rimColor ?? new Color(0.05f, 0.05f, 0.06f, 0.95f);
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                var p = At(x, y);
                float d = shape(p);
                if (d > rim + _pixel) continue;
                ref var dst = ref _px[y * _size + x];
                if (rim > 0) Over(ref dst, edge, Coverage(d - rim));
                Over(ref dst, color(p), Coverage(d));
            }
        return this;
    }

    private Vector2 At(int x, int y) => new((x + 0.5f) * _pixel - 1f, 1f - (y + 0.5f) * _pixel);

    private float Coverage(float d) => Math.Clamp(0.5f - d / _pixel, 0f, 1f);

    private static void Over(ref Vector4 dst, Color c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0) return;
        float outA = a + dst.W * (1 - a);
        var rgb = (new Vector3(c.R, c.G, c.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    public Sprite ToSprite(string name)
    {
        var sprite = new Sprite(name, _size, _size);
        var bytes = sprite.Pixels;
        for (int i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            bytes[i * 4] = ToByte(v.X);
            bytes[i * 4 + 1] = ToByte(v.Y);
            bytes[i * 4 + 2] = ToByte(v.Z);
            bytes[i * 4 + 3] = ToByte(v.W);
        }
        sprite.MarkChanged();
        return sprite;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>Distance functions and their combinations, in canvas units.</summary>
public static class Sd
{
    public static Sdf Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half sizes <paramref name="half"/> round a centre, turned by degrees, corners rounded.</summary>
    public static Sdf Box(Vector2 centre, Vector2 half, float degrees = 0, float round = 0)
    {
        float a = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var inner = half - new Vector2(round);
        return p =>
        {
            var q = p - centre;
            q = new Vector2(MathF.Abs(q.X * c - q.Y * s), MathF.Abs(q.X * s + q.Y * c)) - inner;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
        };
    }

    /// <summary>A stroke from a to b, <paramref name="radius"/> thick either side, with round ends.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - radius;
    };

    public static Sdf Ring(Vector2 centre, float radius, float thickness) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness;

    /// <summary>A closed polygon through the points, in either winding.</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    public static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Minus(this Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    public static Sdf And(this Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Grow(this Sdf a, float by) => p => a(p) - by;

    /// <summary>The shape turned by degrees (anticlockwise) round a point.</summary>
    public static Sdf Turn(this Sdf a, float degrees, Vector2 about = default)
    {
        float r = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return p =>
        {
            var q = p - about;
            return a(new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c) + about);
        };
    }
}
