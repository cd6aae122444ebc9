using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The 3D view's fraction of the window size until the player sets one in the settings.</summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>On: frames follow the display's rate. Off: as fast as they come, up to <see cref="MaxFps"/>.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame-rate cap without vsync; 0 for none.</summary>
    public int MaxFps { get; init; }

    /// <summary>Without a preference file in the host options, keep one that goes at shutdown (a scripted run).</summary>
    public bool ThrowAwayPreferences { get; init; }
}

/// <summary>The window cannot open here (no display, no GL, no native library); the message says why.</summary>
public sealed class WindowUnavailableException(string reason) : Exception(reason)
{
    public string Reason { get; } = reason;
}

/// <summary>
/// The game in a desktop window: each frame polls the pointers (and the devices), runs the engine's frame with
/// the real time that passed, feeds the audio device, and renders. F11 toggles full screen, F3 the debug
/// overlay, F12 writes a screenshot. The window is titled, and its folders named, by the program's identity.
/// Only one window can be open at a time.
/// </summary>
public sealed class DesktopHost : Host
{
    /// <summary>The preference key (percent of the window) the render scale was kept under before the settings file; read once.</summary>
    public const string RenderScalePref = "RenderScale";

    private static bool _windowOpen;
    private static readonly InputBindings DefaultBindings = InputBindings.CreateDefault();

    private readonly DesktopHostOptions _options;
    private readonly PointerInput _pointers = new();
    private readonly HostInput _input;
    private readonly DesktopAudio? _audio;
    private string? _playerShot;
    private readonly bool _muted;
    private int _appliedSettings = -1;
    private DisplayMode _displayMode;
    private int _targetFps = -1;
    private bool _vsync;
    private bool _rebound;

    private DesktopHost(HostOptions host, DesktopHostOptions options) : base(host, new RealTimeClock(), options.ThrowAwayPreferences, showsAds: true)
    {
        _options = options;
        _vsync = options.VSync;
        _displayMode = options.Fullscreen ? DisplayMode.Borderless : DisplayMode.Windowed;
        Renderer = new Renderer { RenderScale = options.RenderScale };
        TakeOldRenderScale();
        Renderer.ScreenshotTaken += (path, error) =>
        {
            Engine.Log.Write(error is null ? $"Screenshot saved to {path}" : $"Screenshot to {path} failed: {error}");
            // Only the player's own: a script's shots would find the toast of the one before in the picture.
            if (!string.Equals(path, _playerShot, StringComparison.Ordinal)) return;
            _playerShot = null;
            Toasts.Show(Engine, error is null ? $"Screenshot saved to {path}" : $"Screenshot failed: {error}");
        };
        // The batches and GPU copies of a new scene are made while it loads, not by its first drawn frame.
        Engine.SceneLoaded += _ =>
        {
            Renderer.Prepare(Engine);
            // Building a level leaves far more garbage than it keeps, much of it large arrays that only a full
            // collection frees: collected now, while it loads, and the memory handed back rather than held.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        };
        _input = new HostInput(this);
        Engine.Input = _input;

        // ---- devices and audio ---------------------------------------------------------------------
        // The one place where the keyboard/mouse/gamepad source and the audio output are made, once the
        // window exists: set Devices to the DesktopInput (it is polled right after the pointers, inside the
        // engine's input stage) and AudioPump to the DesktopAudio's Pump (called once per frame, after the
        // engine's frame). ShutDownFrontEnd() disposes Devices; the audio output must be closed there too,
        // before the window closes.
        var devices = new DesktopInput();
        Devices = devices;
        // Set now, not at the first poll: a scripted run in the window never polls the devices.
        Engine.Controls.Labels = devices.Labels;
        _audio = new DesktopAudio(AudioMixer.Of(Engine), Engine.Log);
        if (_audio.Silence is string silence && !AudioMixer.Of(Engine).Muted)
        {
            Errors.WriteLine($"{App.ShortName}: {silence}");
            Toasts.Show(Engine, "No sound device: playing silent");
        }
        AudioPump = _audio.Pump;
        _muted = AudioMixer.Of(Engine).Muted;
        // ----------------------------------------------------------------------------------------------
    }

    public Renderer Renderer { get; }

    /// <summary>Keyboard, mouse buttons for play, gamepad: polled in the engine's input stage after the pointers.</summary>
    public IInputSource? Devices { get; set; }

    /// <summary>Streams the mixer to the audio device; called once per frame.</summary>
    public Action? AudioPump { get; set; }

    public static bool IsWindowOpen => _windowOpen;

    public bool ShouldClose => Rl.WindowShouldClose();

    public bool IsFullscreen => _displayMode != DisplayMode.Windowed;

    /// <summary>Whether a window could open here; the reason when not.</summary>
    public static bool CanOpen(out string reason) => DisplayProbe.CanOpenWindow(out reason);

    /// <summary>Opens the window and makes the engine; throws <see cref="WindowUnavailableException"/> when no window can open.</summary>
    public static DesktopHost Open(HostOptions host, DesktopHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new DesktopHostOptions();
        if (_windowOpen) throw new InvalidOperationException("A game window is already open in this process.");
        if (!DisplayProbe.CanOpenWindow(out string why)) throw new WindowUnavailableException(why);
        try
        {
            Rl.SetTraceLogLevel(NativeLogs.RaylibLevel);
        }
        catch (DllNotFoundException)
        {
            throw new WindowUnavailableException($"raylib's native library is missing for {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}");
        }

        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        // raylib takes the folder its own captures go to from the working folder as the window opens.
        StrayCaptureFolder.Enter(host.App);
        Rl.InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), host.App.WindowTitle);
        if (!Rl.IsWindowReady())
        {
            Rl.CloseWindow();
            StrayCaptureFolder.Leave();
            throw new WindowUnavailableException("the window did not open (see the raylib log)");
        }
        _windowOpen = true;
        try
        {
            // Esc belongs to the game's pause, not to raylib's quit.
            Rl.SetExitKey(KeyboardKey.Null);
            Rl.SetWindowMinSize(320, 180);
            int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            Rl.SetTargetFPS(options.VSync ? (refresh > 0 ? refresh : 60) : Math.Max(0, options.MaxFps));
            if (options.Fullscreen) Rl.ToggleBorderlessWindowed();
            return new DesktopHost(host, options);
        }
        catch
        {
            Rl.CloseWindow();
            _windowOpen = false;
            StrayCaptureFolder.Leave();
            throw;
        }
    }

    /// <summary>The window's close button, or Alt+F4 turned into a close by the window manager.</summary>
    protected override bool WindowClosing() => Rl.WindowShouldClose();

    // The window manager usually turns Alt+F4 into a close of the window; where none does (a bare X server, a
    // kiosk), the chord is read here: in play from the keys the devices saw this frame, under an ad from the
    // queue the ad's own keys are read from.
    private static bool AltHeld() => Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);

    protected override void BeforeFrame()
    {
        var mixer = AudioMixer.Of(Engine);
        mixer.Muted = _muted || (Settings.MuteUnfocused && !Rl.IsWindowFocused());
        if (_appliedSettings == Settings.Version) return;
        _appliedSettings = Settings.Version;
        ApplySettings(mixer);
    }

    // A render scale the preference store held before there was a settings file becomes the setting, once.
    private void TakeOldRenderScale()
    {
        if (Settings.IsInFile(GameSettings.RenderScaleDef) || Settings.Path is null || !Engine.Prefs.HasKey(RenderScalePref)) return;
        int percent = Engine.Prefs.GetInt(RenderScalePref);
        if (percent > 0) Settings.RenderScale = percent / 100f;
        Engine.Prefs.DeleteKey(RenderScalePref);
    }

    private void ApplySettings(AudioMixer mixer)
    {
        Renderer.RenderScale = Settings.IsInFile(GameSettings.RenderScaleDef) ? Settings.RenderScale : _options.RenderScale;
        // Untouched, the renderer keeps the level it chose for this GL (or the one a benchmark gave it).
        if (Settings.IsInFile(GameSettings.AnisotropyDef)) Renderer.Anisotropy = Settings.Anisotropy > 0 ? Settings.Anisotropy : Renderer.DefaultAnisotropy;
        mixer.MasterVolume = Settings.MasterVolume;
        mixer.SetGroupVolume(AudioGroup.Music, Settings.MusicVolume);
        mixer.SetGroupVolume(AudioGroup.Effects, Settings.EffectsVolume);
        mixer.SetGroupVolume(AudioGroup.Ambience, Settings.AmbienceVolume);
        if (Devices is DesktopInput devices)
        {
            devices.Bindings.UseSettings(Settings);
            // Untouched until the player binds something: a table the host was handed stays as it was made.
            if (Settings.BindingOverrides.Count > 0 || _rebound)
            {
                devices.Bindings.UseBindings(Settings.BindingOverrides, DefaultBindings);
                _rebound = true;
            }
            Settings.PublishBindings(devices.Bindings.Describe());
        }

        // The command line's choice of display and frame pacing holds until the player picks one in the settings.
        if (Settings.IsInFile(GameSettings.DisplayModeDef)) SetDisplayMode(Settings.DisplayMode);
        bool vsync = Settings.IsInFile(GameSettings.VSyncDef) ? Settings.VSync : _options.VSync;
        int cap = Settings.IsInFile(GameSettings.FrameCapDef) ? Settings.FrameCap : _options.MaxFps;
        if (vsync != _vsync)
        {
            if (vsync) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        int fps = vsync ? (refresh > 0 ? refresh : 60) : Math.Max(0, cap);
        if (fps != _targetFps) Rl.SetTargetFPS(_targetFps = fps);
    }

    private void SetDisplayMode(DisplayMode mode)
    {
        if (mode == _displayMode) return;
        // Back to a window first: raylib's two full-screen kinds do not switch into each other.
        if (_displayMode == DisplayMode.Borderless) Rl.ToggleBorderlessWindowed();
        else if (_displayMode == DisplayMode.Fullscreen) Rl.ToggleFullscreen();
        if (mode == DisplayMode.Borderless) Rl.ToggleBorderlessWindowed();
        else if (mode == DisplayMode.Fullscreen)
        {
            int monitor = Rl.GetCurrentMonitor();
            Rl.SetWindowSize(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
            Rl.ToggleFullscreen();
        }
        else Rl.SetWindowSize(Math.Max(320, _options.Width), Math.Max(180, _options.Height));
        _displayMode = mode;
    }

    protected override void AfterFrame(double elapsed)
    {
        if (AltHeld() && HostKeyPressed(KeyboardKey.F4)) RequestClose();
        HostKeys();
        AudioPump?.Invoke();
        Renderer.Render(Engine, elapsed);
    }

    /// <summary>F11: borderless full screen and back to the window; the settings remember it.</summary>
    public void ToggleFullscreen()
    {
        var mode = _displayMode == DisplayMode.Windowed ? DisplayMode.Borderless : DisplayMode.Windowed;
        SetDisplayMode(mode);
        Settings.DisplayMode = mode;
    }

    /// <summary>
    /// Draws the game as it stands, without running a frame, and writes the picture as a PNG; null when it was
    /// written, else what went wrong.
    /// </summary>
    public string? Screenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? outcome = "no picture was taken";
        void Taken(string _, string? error) => outcome = error;
        Renderer.ScreenshotTaken += Taken;
        try
        {
            Renderer.ScreenshotNextFrame(path);
            Renderer.Render(Engine, 0);
        }
        finally
        {
            Renderer.ScreenshotTaken -= Taken;
        }
        return outcome;
    }

    // ---- while an ad shows --------------------------------------------------------------------------

    private static readonly KeyboardKey[] AdCloseKeys = [KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter];

    private static readonly GamepadButton[] AdClosePadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
    ];

    /// <summary>Esc, Enter, a click on the ad's close (anywhere on an ad without one) or a pad's face, Start or Back button.</summary>
    protected override bool AdCloseRequested()
    {
        if (!Rl.IsWindowFocused()) return false;
        // The queue, as the devices read it: a tap shorter than a frame shows only there. What else it holds is dropped.
        bool closed = false;
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            closed |= Array.IndexOf(AdCloseKeys, (KeyboardKey)key) >= 0;
            if ((KeyboardKey)key == KeyboardKey.F4 && AltHeld()) RequestClose();
        }
        if (closed) return true;
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            var at = UiLayout.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight()).ToReference(Rl.GetMousePosition());
            if (Ads.CloseRect is not UiRect close || close.Contains(at)) return true;
        }
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad)) continue;
            foreach (var button in AdClosePadButtons)
                if (Rl.IsGamepadButtonPressed(pad, button)) return true;
        }
        return false;
    }

    protected override void DropInput()
    {
        if (Devices is ISuspendableInput devices) devices.Drop();
    }

    // The cursor is free to reach the ad's close; the mixer stands still with the game, so the sound runs dry.
    protected override void AfterAdFrame(double elapsed)
    {
        (Devices as DesktopInput)?.FreeCursor();
        AudioPump?.Invoke();
        Renderer.Render(Engine, elapsed);
    }

    // After the engine's frame, so that the devices have read this frame's key queue, and before rendering, so
    // that a screenshot shows the frame in which the key was pressed.
    private void HostKeys()
    {
        if (HostKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (HostKeyPressed(KeyboardKey.F3)) Renderer.Overlay.Visible = !Renderer.Overlay.Visible;
        if (HostKeyPressed(KeyboardKey.F12))
        {
            _playerShot = Screenshots.NewPath(App, Screenshots.Folder(App), DateTime.Now);
            Renderer.ScreenshotNextFrame(_playerShot);
        }
        if (HostKeyPressed(KeyboardKey.F9)) ToggleRecording();
    }

    // The devices drain raylib's key queue, the only record of a tap shorter than a frame; without them, the
    // per-frame key state has to do.
    private bool HostKeyPressed(KeyboardKey key)
    {
        if (Devices is not IDeviceState devices) return Rl.IsKeyPressed(key);
        foreach (var pressed in devices.KeysPressed)
            if (pressed == key) return true;
        return false;
    }

    /// <summary>Frees every GPU resource, then closes the window (the other order crashes raylib).</summary>
    protected override void ShutDownFrontEnd()
    {
        if (ReferenceEquals(Engine.Input, _input)) Engine.Input = null;
        (Devices as IDisposable)?.Dispose();
        _audio?.Dispose();
        Renderer.Dispose();
        Rl.CloseWindow();
        _windowOpen = false;
        StrayCaptureFolder.Leave();
    }

    /// <summary>
    /// raylib's own F12 capture cannot be switched off: it writes screenshotNNN.png into the working directory,
    /// overwriting any file of that name. While the window is open the process works in an empty folder of its
    /// own, thrown away afterwards; the game's F12 writes its screenshot into the pictures folder.
    /// </summary>
    private static class StrayCaptureFolder
    {
        private static string? _previous;
        private static string? _folder;

        public static void Enter(AppIdentity app)
        {
            _previous = Directory.GetCurrentDirectory();
            _folder = app.TempFolder("window", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(_folder);
            Directory.SetCurrentDirectory(_folder);
        }

        public static void Leave()
        {
            if (_previous is null) return;
            try
            {
                Directory.SetCurrentDirectory(_previous);
                if (_folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
            }
            catch (IOException) { /* a folder in use or gone is left to the temp cleaner */ }
            catch (UnauthorizedAccessException) { }
            _previous = null;
            _folder = null;
        }
    }

    /// <summary>The engine's input stage: pointers to the UI first, then the devices.</summary>
    private sealed class HostInput(DesktopHost host) : IInputSource
    {
        public void Poll(Engine engine)
        {
            host._pointers.Poll(engine, UiLayout.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight()));
            host.Devices?.Poll(engine);
        }
    }
}
