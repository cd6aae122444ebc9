namespace Stillhouse.Platform;

/// <summary>A key of a curve: a value at a time, with the slopes the curve has arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keys, cubic Hermite between neighbouring keys, flat (the end keys' values) outside them.
/// Tangents are slopes in value per second.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = [];
        foreach (var key in keys) Insert(key);
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the last key; 0 for an empty curve.</summary>
    public float LastKeyTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public float FirstKeyTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (!(t1 > t0)) throw new ArgumentException($"A linear curve needs t1 > t0 (got {t0} and {t1}).");
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>
    /// Straight segments through the points (time, value, time, value, ...): each key's in tangent is the slope of
    /// the segment before it and its out tangent that of the segment after, which makes every Hermite piece a line.
    /// </summary>
    public static AnimationCurve Polyline(params float[] timesAndValues)
    {
        if (timesAndValues.Length < 2 || timesAndValues.Length % 2 != 0)
            throw new ArgumentException($"A polyline takes (time, value) pairs; got {timesAndValues.Length} numbers.");
        int n = timesAndValues.Length / 2;
        var keys = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            float t = timesAndValues[2 * i], v = timesAndValues[2 * i + 1];
            if (i > 0 && !(t > timesAndValues[2 * i - 2]))
                throw new ArgumentException($"Polyline times must rise: {timesAndValues[2 * i - 2]} then {t}.");
            float inSlope = i > 0 ? (v - timesAndValues[2 * i - 1]) / (t - timesAndValues[2 * i - 2]) : 0f;
            float outSlope = i < n - 1 ? (timesAndValues[2 * i + 3] - v) / (timesAndValues[2 * i + 2] - t) : 0f;
            keys[i] = new Keyframe(t, v, i > 0 ? inSlope : outSlope, i < n - 1 ? outSlope : inSlope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>From v0 to v1 with zero slope at both ends: the usual ease in and out.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (!(t1 > t0)) throw new ArgumentException($"An ease curve needs t1 > t0 (got {t0} and {t1}).");
        return new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it.</summary>
    public void AddKey(Keyframe key) => Insert(key);

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private void Insert(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
            throw new ArgumentException($"Curve keys must be finite numbers (got {key}).");
        int i = 0;
        while (i < _keys.Length && _keys[i].Time < key.Time) i++;
        if (i < _keys.Length && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            return;
        }
        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, grown, i);
        grown[i] = key;
        Array.Copy(_keys, i, grown, i + 1, _keys.Length - i);
        _keys = grown;
    }
}
