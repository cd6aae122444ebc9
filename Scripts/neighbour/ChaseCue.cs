using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The chase seen as well as heard: a dark red edge round the view that comes up while any neighbour chases and
/// beats slowly, well under three times a second, so it never flashes. It only reads the neighbours' mode; it
/// fades in and out instead of switching, and holds still while the game is paused.
/// </summary>
[SceneNeeds(OnObject = typeof(Image))]
public class ChaseCue : Behaviour
{
    /// <summary>Beats per second of the edge; anything at or above 3 would count as flashing.</summary>
    public const float PulseHz = 1.2f;

    /// <summary>The edge's opacity between beats and at the top of one, with the chase fully up.</summary>
    public const float LowOpacity = 0.4f;
    public const float HighOpacity = 0.8f;

    public const float RiseSeconds = 0.5f;
    public const float FallSeconds = 0.8f;

    private Image edge = null!;
    private BehaviourList<Neighbor> neighbours = null!;
    private float level;
    private float phase;

    /// <summary>0 with no chase, 1 with one fully up.</summary>
    public float Level => level;

    /// <summary>What the edge shows now.</summary>
    public float Opacity => edge.Color.A;

    protected override void Start()
    {
        edge = Get<Image>()!;
        neighbours = SceneObject.Engine.BehavioursOf<Neighbor>();
        SetOpacity(0f);
    }

    /// <summary>Whether a live neighbour chases, by the mode its rules set.</summary>
    public bool AnyChase()
    {
        foreach (var n in neighbours)
            if (n.IsActiveAndEnabled && n.neighborMOD == Neighbor.modes.FOLLOW) return true;
        return false;
    }

    protected override void Frame()
    {
        float dt = GameTime.FrameTime;
        if (AnyChase()) level = Math.Min(1f, level + dt / RiseSeconds);
        else level = Math.Max(0f, level - dt / FallSeconds);
        if (level <= 0f)
        {
            // Each chase begins on the low of a beat, not wherever the last one stopped.
            phase = 0f;
            SetOpacity(0f);
            return;
        }
        phase = (phase + dt * PulseHz) % 1f;
        float beat = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        SetOpacity(level * (LowOpacity + (HighOpacity - LowOpacity) * beat));
    }

    private void SetOpacity(float a) => edge.Color = edge.Color with { A = a };
}
