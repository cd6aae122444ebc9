namespace Stillhouse.Platform;

/// <summary>Evaluates every live animator at <see cref="FrameStage.Systems"/>, in the order they were enabled.</summary>
public sealed class AnimationSystem(Engine engine) : IEngineSystem
{
    private readonly List<Animator?> _animators = [];
    private bool _walking;
    private bool _holes;

    public int Count => _animators.Count;

    /// <summary>The engine's animation system, added on first use if the host did not add one.</summary>
    public static AnimationSystem Of(Engine engine)
    {
        var system = engine.GetSystem<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    public void Advance(float frameTime)
    {
        _walking = true;
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                var animator = _animators[i];
                if (animator is null || !animator.IsLive) continue;
                // One faulty animator is reported with its object; the others still play.
                try { animator.Evaluate(frameTime); }
                catch (Exception ex) { engine.Report(animator, "Animate", ex); }
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _animators.RemoveAll(static a => a is null);
                _holes = false;
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        if (_walking)
        {
            _animators[i] = null;
            _holes = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }
}
