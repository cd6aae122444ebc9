namespace Stillhouse.Platform;

/// <summary>Evaluates every live animator in the frame's <see cref="FrameStage.Systems"/> stage, in creation order.</summary>
public sealed class AnimationSystem(Engine engine) : IEngineSystem
{
    private readonly BehaviourList<Animator> _animators = engine.BehavioursOf<Animator>();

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
        // Animators destroyed meanwhile leave the list only at the end of the frame, so the walk is never disturbed.
        var animators = _animators;
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = animators[i];
            if (!animator.IsLive) continue;
            // One faulty animator is reported with its object; the others still play.
            try { animator.Evaluate(frameTime); }
            catch (Exception ex) { engine.Report(animator, "Animate", ex); }
        }
    }
}
