using System.Numerics;

namespace Stillhouse.Platform;

/// <summary>
/// A procedural clip: tracks that turn or move parts of the animator's object over time. A track names its part
/// by a path of child names from the animator's object ("" is the object itself, "Leaf/Handle" a grandchild) and
/// works relative to the part's rest pose, the pose it had when the animator first bound to it: rotations are about
/// an axis of the part's own rest frame, moves are offsets in its parent's frame.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentException($"Clip '{name}' needs a positive length (got {length}).");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from the first to the last pose at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; any other holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Set once a controller in use holds the clip; from then on the tracks are fixed.</summary>
    internal bool Sealed { get; set; }

    /// <summary>Turns the part about its axis from one angle to another over the clip, shaped by an optional 0→1 curve over 0→1.</summary>
    public AnimationClip Rotate(string path, Vector3 axis, float fromDegrees, float toDegrees, AnimationCurve? shape = null) =>
        Add(new ClipTrack(path, TrackKind.Rotate, Axis(axis), fromDegrees, toDegrees, shape ?? AnimationCurve.Linear(0, 0, 1, 1)));

    /// <summary>Turns the part about its axis by the curve's angle in degrees, keyed in seconds of the clip.</summary>
    public AnimationClip Rotate(string path, Vector3 axis, AnimationCurve degrees) =>
        Add(new ClipTrack(path, TrackKind.RotateByCurve, Axis(axis), 0, 0, degrees));

    /// <summary>Moves the part from one offset to another over the clip, shaped by an optional 0→1 curve over 0→1.</summary>
    public AnimationClip Move(string path, Vector3 fromOffset, Vector3 toOffset, AnimationCurve? shape = null) =>
        Add(new ClipTrack(path, TrackKind.Move, fromOffset, 0, 0, shape ?? AnimationCurve.Linear(0, 0, 1, 1)) { To = toOffset });

    /// <summary>Moves the part along a direction by the curve's distance, keyed in seconds of the clip.</summary>
    public AnimationClip Move(string path, Vector3 direction, AnimationCurve distance) =>
        Add(new ClipTrack(path, TrackKind.MoveByCurve, direction, 0, 0, distance));

    /// <summary>Whole turns about the axis over the clip, so a looping spin has no seam.</summary>
    public AnimationClip Spin(string path, Vector3 axis, float turns) =>
        Add(new ClipTrack(path, TrackKind.Spin, Axis(axis), turns, 0, null));

    /// <summary>A sine swing about the axis: centre ± amplitude, a whole number of cycles over the clip for a seamless loop.</summary>
    public AnimationClip Swing(string path, Vector3 axis, float amplitudeDegrees, float cycles = 1, float phaseDegrees = 0, float centreDegrees = 0) =>
        Add(new ClipTrack(path, TrackKind.Swing, Axis(axis), amplitudeDegrees, cycles, null) { Phase = phaseDegrees * Rotations.DegToRad, Centre = centreDegrees });

    /// <summary>A sine bob along a direction (metres): a whole number of cycles over the clip.</summary>
    public AnimationClip Bob(string path, Vector3 offset, float cycles = 1, float phaseDegrees = 0) =>
        Add(new ClipTrack(path, TrackKind.Bob, offset, 0, cycles, null) { Phase = phaseDegrees * Rotations.DegToRad });

    private AnimationClip Add(ClipTrack track)
    {
        if (Sealed) throw new InvalidOperationException($"Clip '{Name}' is in use by an animator; add its tracks before the controller is used.");
        ArgumentNullException.ThrowIfNull(track.Path);
        _tracks.Add(track);
        return this;
    }

    private Vector3 Axis(Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f || !float.IsFinite(axis.LengthSquared()))
            throw new ArgumentException($"Clip '{Name}': a rotation axis must be a non-zero vector (got {axis}).");
        return Vector3.Normalize(axis);
    }
}

public enum TrackKind
{
    Rotate,
    RotateByCurve,
    Spin,
    Swing,
    Move,
    MoveByCurve,
    Bob,
}

/// <summary>One part's motion in a clip; sampled at a clip time into a turn or an offset from the rest pose.</summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path, TrackKind kind, Vector3 vector, float a, float b, AnimationCurve? curve)
    {
        Path = path;
        Kind = kind;
        Vector = vector;
        A = a;
        B = b;
        Curve = curve;
    }

    public string Path { get; }
    public TrackKind Kind { get; }

    /// <summary>The axis of a turn, or the start offset / direction of a move.</summary>
    public Vector3 Vector { get; }

    public bool IsRotation => Kind is TrackKind.Rotate or TrackKind.RotateByCurve or TrackKind.Spin or TrackKind.Swing;

    internal float A { get; }
    internal float B { get; }
    internal AnimationCurve? Curve { get; }
    internal Vector3 To { get; init; }
    internal float Phase { get; init; }
    internal float Centre { get; init; }

    /// <summary>The angle in degrees at a clip time, for rotation tracks.</summary>
    public float SampleAngle(float time, float length)
    {
        float u = time / length;
        return Kind switch
        {
            TrackKind.Rotate => A + (B - A) * Curve!.Evaluate(u),
            TrackKind.RotateByCurve => Curve!.Evaluate(time),
            TrackKind.Spin => 360f * A * u,
            TrackKind.Swing => Centre + A * MathF.Sin(2f * MathF.PI * B * u + Phase),
            _ => 0f,
        };
    }

    /// <summary>The offset from the rest position at a clip time, for move tracks.</summary>
    public Vector3 SampleOffset(float time, float length)
    {
        float u = time / length;
        return Kind switch
        {
            TrackKind.Move => Vector3.Lerp(Vector, To, Curve!.Evaluate(u)),
            TrackKind.MoveByCurve => Vector * Curve!.Evaluate(time),
            TrackKind.Bob => Vector * MathF.Sin(2f * MathF.PI * B * u + Phase),
            _ => Vector3.Zero,
        };
    }

    internal Quaternion SampleRotation(float time, float length) =>
        Quaternion.CreateFromAxisAngle(Vector, SampleAngle(time, length) * Rotations.DegToRad);
}
