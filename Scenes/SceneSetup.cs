using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content;

/// <summary>The set-up every night scene starts from: its sky and fog, and the ambience bed that loops under it.</summary>
internal static class SceneSetup
{
    public static void Night(Engine engine, Color clear, Color fog, float fogDensity, Color ambient)
    {
        var env = engine.Environment;
        env.ClearColor = clear;
        env.FogColor = fog;
        env.FogDensity = fogDensity;
        env.Ambient = ambient;
    }

    /// <summary>"Ambience": the manager picks one of the clips and loops it on the object's own source.</summary>
    public static SceneObject Ambience(Engine engine, float volume, AudioClip[] clips)
    {
        var ambience = new SceneObject(engine, "Ambience");
        var bed = ambience.Add<AudioSource>(s =>
        {
            s.Volume = volume;
            s.Group = AudioGroup.Ambience;
        });
        ambience.Add<AmbianceManager>(a =>
        {
            a.myAudio = bed;
            a.clips = clips;
        });
        return ambience;
    }

    /// <summary>A cut-scene's lens: the camera drawn over the player's own, and the ears that go with it.</summary>
    public static void CutSceneLens(SceneObject lens, float fieldOfView, float far)
    {
        lens.Add<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.Far = far;
            c.Depth = Prefabs.Visitors.CutSceneDepth;
        });
        lens.Add<AudioListener>();
    }

    /// <summary>An animator on the object that plays the one clip from the start.</summary>
    public static Animator PlayOnly(SceneObject on, string controllerName, string state, AnimationClip clip)
    {
        var moves = new AnimatorController(controllerName);
        moves.AddState(state, clip);
        moves.SetDefaultState(state);
        return on.Add<Animator>(a => a.Controller = moves);
    }

    /// <summary>A root object at a place in the world with a trigger box round it, for a behaviour that waits for the player.</summary>
    public static SceneObject Trigger(Engine engine, string name, Vector3 at, Vector3 size)
    {
        var trigger = new SceneObject(engine, name);
        trigger.Transform.Position = at;
        trigger.Add<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
        return trigger;
    }
}
