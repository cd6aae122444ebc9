using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;

namespace Stillhouse.Content;

/// <summary>
/// Starts making what every scene shares (the synthesized sounds, the surface textures) on the thread pool, so
/// that it is done while the window opens rather than inside the first scene's build, which would wait for it.
/// </summary>
public static class Preload
{
    private static int _begun;

    /// <summary>Once per process; later calls do nothing. What a scene asks for before it is made is made then, on the asking thread or by waiting.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ => _ = SoundBank.All, null);
        ThreadPool.UnsafeQueueUserWorkItem(_ => Looks.MakeTextures(), null);
    }
}
