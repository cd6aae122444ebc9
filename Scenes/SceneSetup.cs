using Stillhouse.Platform;

namespace Stillhouse.Content;

/// <summary>The set-up every night scene starts from: its sky and fog.</summary>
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
}
