using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// A host that shows ads as a window does, without one: a fixed step, scripted input, and the player's close of
/// the ad as a flag. Counts the frames in which it showed an ad.
/// </summary>
internal sealed class AdHost : Host
{
    public AdHost(Action<Platform.Engine> build, bool showsAds = true, bool noAds = false)
        : base(new HostOptions
        {
            App = new AppIdentity("Stillhouse tests", "stillhouse-tests"),
            BuildList = [new SceneDefinition("fixture", build)],
            Strict = true,
            Seed = 1,
            NoAds = noAds,
            Errors = TextWriter.Null,
        }, new FixedStepClock(), throwAwayPrefs: true, showsAds: showsAds)
    {
        Engine.Input = Input;
        LoadScene();
    }

    public ScriptedInput Input { get; } = new();

    /// <summary>The player closes the ad in the next frame of one.</summary>
    public bool CloseNext { get; set; }

    public int AdFrames { get; private set; }

    protected override bool AdCloseRequested()
    {
        bool close = CloseNext;
        CloseNext = false;
        return close;
    }

    protected override void AfterAdFrame(double elapsed) => AdFrames++;
}
