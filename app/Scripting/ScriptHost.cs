using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Game.Scripting;

/// <summary>
/// What a scenario script runs on: a host whose frames last exactly 1 / <see cref="Fps"/> and whose input is the
/// script's. Headless nothing is drawn; in the window every frame is drawn too, and a shot saves the view.
/// </summary>
internal abstract class ScriptHost
{
    public abstract Host Host { get; }
    public abstract ScriptedInput Input { get; }
    public abstract double Fps { get; set; }

    /// <summary>The real time each frame is handed, in seconds, kept to the bit; setting it sets <see cref="Fps"/> to its inverse.</summary>
    public abstract double Step { get; set; }

    public abstract void Frame();

    /// <summary>Saves the view as it stands as a PNG; null when saved or when nothing is drawn here, else what went wrong.</summary>
    public abstract string? Shot(string path);

    public Engine Engine => Host.Engine;
    public ExceptionJournal Journal => Host.Journal;
    public bool StopRequested => Host.StopRequested;
    public void LoadScene(string name) => Host.LoadScene(name);
}

internal sealed class HeadlessScriptHost(HeadlessHost host) : ScriptHost
{
    public override Host Host => host;
    public override ScriptedInput Input => host.Input;

    public override double Fps
    {
        get => host.Fps;
        set => host.Fps = value;
    }

    public override double Step
    {
        get => host.Step;
        set => host.Step = value;
    }

    public override void Frame() => host.Frame();

    public override string? Shot(string path) => null;
}

/// <summary>A script in the game window: the devices are left out, so only the script moves the game.</summary>
internal sealed class WindowScriptHost : ScriptHost
{
    private readonly DesktopHost _host;

    private readonly FixedStepClock _clock = new();

    public WindowScriptHost(DesktopHost host, double fps)
    {
        _host = host;
        Fps = fps;
        host.Engine.Input = Input;
        // A script runs the same frames as headless: no ad suspends them.
        host.Ads.HostShowsAds = false;
    }

    public override Host Host => _host;
    public override ScriptedInput Input { get; } = new();

    public override double Fps
    {
        get => _clock.Fps;
        set => _clock.Fps = value;
    }

    public override double Step
    {
        get => _clock.Step;
        set => _clock.Step = value;
    }

    public override void Frame() => _host.Frame(_clock.NextFrame());

    public override string? Shot(string path) => _host.Screenshot(path);
}
