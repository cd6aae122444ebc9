using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Prefabs;

/// <summary>
/// The chase's edge over the whole view: a dark red rim, clear in the middle, that <see cref="ChaseCue"/> brings
/// up while a neighbour chases. It catches no pointer.
/// </summary>
public static class ChaseEdge
{
    public const string ObjectName = "ChaseEdge";

    private const int Width = 320;
    private const int Height = 180;

    private static readonly Lazy<Sprite> EdgeSprite = new(Draw);

    public static Sprite Sprite => EdgeSprite.Value;

    public static ChaseCue Build(SceneObject canvas)
    {
        var obj = new SceneObject(canvas.Engine, ObjectName, canvas);
        obj.Add<Image>(i =>
        {
            i.Rect = new UiRect(0, 0, EventSystem.ReferenceWidth, EventSystem.ReferenceHeight);
            i.Sprite = Sprite;
            i.Color = new Color(1, 1, 1, 0);
            i.RaycastTarget = false;
        });
        return obj.Add<ChaseCue>();
    }

    // A squarish ring: clear inside a superellipse, deepening to the corners, so the view's middle stays readable.
    private static Sprite Draw()
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float u = MathF.Abs((x + 0.5f) / Width * 2f - 1f);
                float v = MathF.Abs((y + 0.5f) / Height * 2f - 1f);
                float r = MathF.Pow(MathF.Pow(u, 4) + MathF.Pow(v, 4), 0.25f);
                float t = Math.Clamp((r - 0.68f) / 0.4f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                int i = (y * Width + x) * 4;
                rgba[i] = (byte)(150 - 60 * a);
                rgba[i + 1] = 4;
                rgba[i + 2] = 10;
                rgba[i + 3] = (byte)(255 * a);
            }
        return new Sprite("chaseEdge", Width, Height, rgba);
    }
}
