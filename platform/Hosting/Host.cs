using System.Runtime.ExceptionServices;

namespace Stillhouse.Platform;

/// <summary>What a host makes its engine from: the program, its scenes and what the command line asked for.</summary>
public sealed record HostOptions
{
    public required AppIdentity App { get; init; }
    public required IReadOnlyList<SceneDefinition> BuildList { get; init; }

    /// <summary>Tests run strict: an exception in a hook fails the frame instead of being logged.</summary>
    public bool Strict { get; init; }

    public int? Seed { get; init; }

    /// <summary>The preference file; null for the host's choice (the user's config folder, or a throw-away file).</summary>
    public string? PrefsPath { get; init; }

    /// <summary>
    /// The settings file; null for the host's choice: the user's config folder when the preferences are the user's
    /// too, else settings in memory only, so a test or a scripted run never reads or changes the player's.
    /// </summary>
    public string? SettingsPath { get; init; }

    /// <summary>Echo the debug log to <see cref="Output"/>.</summary>
    public bool EchoLog { get; init; }

    public bool Mute { get; init; }
    public bool NoAds { get; init; }

    /// <summary>A WAV file that gets everything the mixer mixes (what would reach the speakers); none when null.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Where the echoed log goes; the console when null.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>Where the host says what went wrong around the game (shutting down, clearing up); the console when null.</summary>
    public TextWriter? Errors { get; init; }

    /// <summary>
    /// A request to stop (Ctrl+C, a signal): no frame runs after it; the loop that runs frames ends and whoever made
    /// the host disposes it, so that the ordered shutdown runs as on any other way out.
    /// </summary>
    public CancellationToken Stop { get; init; }
}

/// <summary>
/// What every way of running the game shares: it makes the engine from the options, hands it each frame's time by
/// its clock policy, keeps the journal of the exceptions the engine logged, and shuts down in order. A host that
/// shows the game (a window) adds its front end around the engine's frame.
/// </summary>
public abstract class Host : IDisposable
{
    private readonly string? _throwAwayFolder;
    private readonly CancellationToken _stop;
    private bool _disposed;
    private Engine.Scope _scope;
    private WavWriter? _wav;

    /// <summary>Real seconds after which an ad nobody closed goes by itself.</summary>
    public const double AdSeconds = 6;

    private int _adSerial;
    private double _adShownFor;

    /// <param name="throwAwayPrefs">Without a preference file in the options, keep one in a temp folder that goes at shutdown.</param>
    /// <param name="showsAds">Whether this host shows ads (and suspends the game while one shows); without, requests show nothing.</param>
    protected Host(HostOptions options, IFrameClock clock, bool throwAwayPrefs = false, bool showsAds = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(clock);
        if (options.BuildList.Count == 0) throw new ArgumentException("The build list has no scenes.", nameof(options));
        App = options.App;
        Clock = clock;
        Errors = options.Errors ?? Console.Error;
        _stop = options.Stop;
        string prefs;
        if (options.PrefsPath is string given) prefs = given;
        else if (throwAwayPrefs)
        {
            _throwAwayFolder = App.TempFolder("prefs", Guid.NewGuid().ToString("N"));
            prefs = Path.Combine(_throwAwayFolder, AppIdentity.PreferencesFileName);
        }
        else prefs = App.PreferencesPath();

        Engine = new Engine(options.BuildList, new EngineOptions
        {
            Strict = options.Strict,
            Seed = options.Seed,
            PrefsPath = prefs,
            PrefsInOwnFolder = options.PrefsPath is null && !throwAwayPrefs,
            EchoLog = options.EchoLog,
            NoAds = options.NoAds,
        });
        string? settings = options.SettingsPath ?? (options.PrefsPath is null && !throwAwayPrefs ? App.SettingsPath() : null);
        Settings = new GameSettings(settings, Engine.Log);
        Engine.AddSystem(Settings);
        // Said once on screen too: the log alone is easily missed.
        if (Settings.Reports.Count > 0) Toasts.Show(Engine, "Some settings could not be read: defaults used (F3 shows the log)");
        Settings.Reported += _ => Toasts.Show(Engine, "Settings could not be saved: the change holds for this run (F3 shows the log)");
        AudioMixer.Of(Engine).Muted = options.Mute;
        if (options.AudioOut is string wav) _wav = WavWriter.Attach(AudioMixer.Of(Engine), wav);
        if (options.Output is { } output) Engine.Log.Echo = output;
        Journal = new ExceptionJournal(Engine);
        Ads = Advertising.Of(Engine);
        Ads.HostShowsAds = showsAds;
        // The host's thread reaches this engine through the static facades for as long as the host runs.
        _scope = Engine.Enter();
    }

    public AppIdentity App { get; }
    public Engine Engine { get; }
    public IFrameClock Clock { get; }

    /// <summary>The player's settings, read as the host was made.</summary>
    public GameSettings Settings { get; }

    public Advertising Ads { get; }

    /// <summary>Real seconds the showing ad has shown; 0 while none does.</summary>
    public double AdShownFor => Ads.IsShowing ? _adShownFor : 0;

    /// <summary>Every exception the engine logged since the host made it.</summary>
    public ExceptionJournal Journal { get; }

    protected TextWriter Errors { get; }

    protected bool IsDisposed => _disposed;

    /// <summary>Whether a stop was requested; the next frame throws <see cref="OperationCanceledException"/>.</summary>
    public bool StopRequested => _stop.IsCancellationRequested;

    /// <summary>
    /// The player asked to close the game from outside it (the window's close button, Alt+F4): whatever the game
    /// is doing, an ad or a cut-scene included, the loop that runs frames ends before the next one.
    /// </summary>
    public bool CloseRequested { get; private set; }

    public void RequestClose() => CloseRequested = true;

    /// <summary>For tests that go on with the same window after closing it.</summary>
    internal void ForgetClose() => CloseRequested = false;

    /// <summary>Loads a scene of the build list at once; the first when none is named.</summary>
    public void LoadScene(string? name = null) => Engine.Scenes.LoadNow(name ?? Engine.Scenes.BuildList[0].Name);

    /// <summary>One frame with the time the clock policy gives.</summary>
    public void Frame() => Frame(Clock.NextFrame());

    /// <summary>
    /// One frame with a given elapsed time (tests and benchmarks step a window at a fixed rate too). While an ad
    /// shows, the game is suspended as a covered phone app is: the engine runs no frame (no hook, no input, no
    /// clock; the time scale is left alone), the front end shows the ad and reads what closes it, input made
    /// meanwhile is dropped, and the frame after the ad counts only its own time, since the clock hands out the
    /// time between frames and every frame of the ad took its share.
    /// </summary>
    public void Frame(double elapsed)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Thrown, so that every loop of frames (a script's wait, a smoke run) ends here alike.
        _stop.ThrowIfCancellationRequested();
        if (Ads.IsShowing)
        {
            AdFrame(elapsed);
            return;
        }
        BeforeFrame();
        Engine.RunFrame(elapsed);
        if (Recording is { } recording)
        {
            try
            {
                recording.EndFrame();
            }
            catch (IOException ex)
            {
                // A full disk ends the recording, not the game.
                Engine.Log.Write($"Input recording to {recording.Path} stopped: {ex.Message}");
                Recording = null;
                recording.Abandon();
            }
        }
        AfterFrame(elapsed);
    }

    private void AdFrame(double elapsed)
    {
        if (_adSerial != Ads.ShownCount)
        {
            _adSerial = Ads.ShownCount;
            _adShownFor = 0;
        }
        // The ad's own timer is real time as it passes, stalls included: it is not the game's clock.
        if (double.IsFinite(elapsed) && elapsed > 0) _adShownFor += elapsed;
        bool closed = AdCloseRequested();
        DropInput();
        if (closed || _adShownFor + 1e-9 >= AdSeconds) Ads.Close();
        AfterAdFrame(elapsed);
    }

    /// <summary>In a frame of an ad: whether the player closed it (the front end's keys, click or pad).</summary>
    protected virtual bool AdCloseRequested() => false;

    /// <summary>In a frame of an ad: forget input made meanwhile, so none of it reaches the game afterwards.</summary>
    protected virtual void DropInput()
    {
        if (Engine.Input is ISuspendableInput input) input.Drop();
    }

    /// <summary>In a frame of an ad, after its close was read: the front end shows it.</summary>
    protected virtual void AfterAdFrame(double elapsed) { }

    // ---- input recording -------------------------------------------------------------------------

    /// <summary>The input recording under way; null when none is.</summary>
    public InputRecorder? Recording { get; private set; }

    /// <summary>
    /// Restarts the current scene with the game's seed and records its input from the first frame on, into
    /// <paramref name="path"/> or a new file in the recordings folder; call between frames. Returns the
    /// recording, or null when the file could not be made (the log says why).
    /// </summary>
    public InputRecorder? StartRecording(string? path = null)
    {
        if (Recording is not null) return Recording;
        path ??= Path.Combine(App.RecordingsFolder(), $"{App.ShortName}-{DateTime.Now:yyyyMMdd-HHmmss-fff}.txt");
        string scene = Engine.Scenes.ActiveIndex >= 0 ? Engine.Scenes.ActiveName : Engine.Scenes.BuildList[0].Name;
        try
        {
            Recording = InputRecorder.Start(Engine, path, scene, Engine.Random.Seed);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Engine.Log.Write($"Input recording to {path} could not start: {ex.Message}");
            Toasts.Show(Engine, $"Recording could not start: {ex.Message}");
            return null;
        }
        Engine.Log.Write($"Recording input to {path} (scene '{scene}' restarted; F9 stops)");
        Toasts.Show(Engine, "Recording input (F9 stops)");
        return Recording;
    }

    /// <summary>Ends the recording under way and says where it went; the file's path, or null when none was under way.</summary>
    public string? StopRecording()
    {
        if (Recording is not { } recording) return null;
        Recording = null;
        try
        {
            recording.Stop();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"Input recording to {recording.Path} could not be finished: {ex.Message}");
            Toasts.Show(Engine, $"Recording could not be finished: {ex.Message}");
            return recording.Path;
        }
        Engine.Log.Write($"Recording saved to {recording.Path} ({recording.Frames} frames; replay it with --headless --script)");
        Toasts.Show(Engine, $"Recording saved to {recording.Path}");
        return recording.Path;
    }

    /// <summary>F9: starts a recording, or stops the one under way.</summary>
    public void ToggleRecording()
    {
        if (Recording is null) StartRecording();
        else StopRecording();
    }

    /// <summary>
    /// Runs frames, each with the time the clock policy gives, until a close is requested (the window's close
    /// button, Alt+F4), the game quits, a stop is requested, or <paramref name="maxFrames"/> have run; returns how
    /// many ran. Nothing the game does (an ad, a cut-scene, a paused clock) holds a close back.
    /// </summary>
    public int Run(int maxFrames = int.MaxValue)
    {
        int frames = 0;
        while (frames < maxFrames && !StopRequested && !Engine.QuitRequested)
        {
            if (WindowClosing()) RequestClose();
            if (CloseRequested) break;
            Frame();
            frames++;
        }
        return frames;
    }

    /// <summary>Whether the front end's window is being closed; asked before every frame of <see cref="Run"/>.</summary>
    protected virtual bool WindowClosing() => false;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Before the engine's frame (read what the front end needs from preferences, say).</summary>
    protected virtual void BeforeFrame() { }

    /// <summary>After the engine's frame: the front end shows and plays it.</summary>
    protected virtual void AfterFrame(double elapsed) { }

    /// <summary>Closes what shows and plays the game (devices, sound, window); the first step of shutting down.</summary>
    protected virtual void ShutDownFrontEnd() { }

    /// <summary>
    /// Shuts down in order: the front end, which reads the engine to its last frame; the engine's systems that hold
    /// something, newest first; the preferences, a failed write tried once more, after the systems so that what
    /// they store on their way out is kept; the journal; and last the throw-away folder the preferences lived in.
    /// Every step runs even when one before it failed; strict, the first failure is thrown at the end.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GC.SuppressFinalize(this);
        ExceptionDispatchInfo? failure = null;
        void Step(string what, Action action)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                if (Engine.Strict) failure ??= ExceptionDispatchInfo.Capture(ex);
                else Errors.WriteLine($"{App.ShortName}: {what} failed while shutting down: {ex.GetType().Name}: {ex.Message}");
            }
        }

        Step("finishing the input recording", () => StopRecording());
        Step("closing the front end", ShutDownFrontEnd);
        var systems = Engine.Systems;
        for (int i = systems.Count - 1; i >= 0; i--)
            if (systems[i] is IDisposable system) Step(systems[i].GetType().Name, system.Dispose);
        Step("saving the preferences", () =>
        {
            if (!Engine.Prefs.Flush()) Errors.WriteLine($"{App.ShortName}: the preferences could not be saved to {Engine.Prefs.Path}");
        });
        Journal.Dispose();
        if (_wav is not null)
        {
            Step("finishing the audio file", _wav.Dispose);
            if (_wav.Problem is string problem) Errors.WriteLine($"{App.ShortName}: the audio file {_wav.Path} could not be written: {problem}");
        }
        if (_throwAwayFolder is not null) Step("removing the throw-away preference folder", RemoveThrowAwayFolder);
        _scope.Dispose();
        failure?.Throw();
    }

    private void RemoveThrowAwayFolder()
    {
        if (!Directory.Exists(_throwAwayFolder)) return;
        try
        {
            Directory.Delete(_throwAwayFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Errors.WriteLine($"{App.ShortName}: could not remove the throw-away preference folder {_throwAwayFolder}: {ex.Message}");
        }
    }
}
