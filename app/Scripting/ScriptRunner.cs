/*
 * Plays a parsed script against a running engine and turns the outcome into an exit code. Run
 * marks the current ends of the log and the sound history, then RunCommands loads the default
 * scene if the script loads none and passes the commands to Execute in order. Handlers answer null
 * for success or a message for failure, and the first message ends the run through Fail. Commands
 * that let time pass go through Step, which plays one host frame; the rest act between frames. The
 * two marks and the last pointer positions carry over from one command to the next, so the order
 * of commands matters.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Stillhouse.Platform;

namespace Stillhouse.Game.Scripting;

/// <summary>Exit codes of the executable and of a script run.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>
    /// Covers more than the expect commands: a step that returns a message, such as a click on a
    /// missing object or a dump that cannot be written, ends with this code too.
    /// </summary>
    public const int ExpectationFailed = 1;
    public const int Malformed = 2;
    public const int NoWindow = 3;

    /// <summary>Something nobody expected failed; the trace is in the error log.</summary>
    public const int GameFailed = 4;

    /// <summary>Stopped by a signal, after a clean shutdown: 128 and the signal's number, as a shell reports it.</summary>
    public static int Interrupted(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 129,
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGQUIT => 131,
        PosixSignal.SIGTERM => 143,
        _ => 128,
    };
}

/// <summary>
/// Runs a parsed scenario script on a script host, frame by frame with its fixed frame time and scripted input.
/// Stops at the first expectation that fails, at a failure of the game itself (told in one line, the trace in the
/// error log) or at a request to stop; reports the exceptions the game logged on the way as a warning.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly ScriptHost _host;
    private readonly Engine _engine;
    private readonly ScriptedInput _input;
    private readonly Script _script;
    private readonly string _defaultScene;
    /// <summary>
    /// Folder of the script, the base for relative dump and shot paths, so output does not depend
    /// on the working directory.
    /// </summary>
    private readonly string _folder;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly RunContext _context;
    /// <summary>
    /// Log sequence number from which the next log expectation looks. It moves forward when an
    /// expectation is met or an absence is checked, so a line is not matched twice.
    /// </summary>
    private long _logMark;
    /// <summary>
    /// Counterpart of the log mark for started clips; the two move independently.
    /// </summary>
    private long _soundMark;
    /// <summary>
    /// Last position by pointer id, from which a drag without an explicit delta works out its
    /// movement.
    /// </summary>
    private readonly Dictionary<int, Vector2> _lastPointer = [];

    public ScriptRunner(ScriptHost host, Script script, string scriptPath, string defaultScene, TextWriter stdout, TextWriter stderr,
        RunContext context)
    {
        _host = host;
        _engine = host.Engine;
        _input = host.Input;
        _script = script;
        _defaultScene = defaultScene;
        // The path is made full first, so a bare file name yields the working directory and not an
        // empty string. GetDirectoryName gives null for a root path, hence the fallback.
        _folder = Path.GetDirectoryName(Path.GetFullPath(scriptPath)) ?? Directory.GetCurrentDirectory();
        _out = stdout;
        _err = stderr;
        _context = context;
    }

    /// <summary>
    /// Counts frames that completed: Step increments it after the host returns, so a frame that
    /// throws is left out.
    /// </summary>
    public int FramesRun { get; private set; }

    public int Run()
    {
        // Both marks are taken before any scene loads, so what is logged or played during loading
        // counts for the first expectation.
        _logMark = _engine.Log.Sequence;
        _soundMark = AudioMixer.Of(_engine).Mark;
        int code = RunCommands();
        if (code == ExitCodes.Ok)
            _out.WriteLine($"{_script.File}: all expectations held ({FramesRun} frames, scene '{_engine.Scenes.ActiveName}')");
        // Comes after a failed run as well as a good one, and leaves the exit code unchanged.
        _host.Journal.Report(_err, _script.File);
        return code;
    }

    private int RunCommands()
    {
        // Declared outside the try so the handlers can read it. It stays 0 while the default scene
        // loads, which makes Where name the script without a line.
        int line = 0;
        try
        {
            if (!_script.LoadsScene)
            {
                var failure = Attempt(() => LoadScene(_defaultScene));
                if (failure is not null) return Fail(0, failure);
            }
            foreach (var command in _script.Commands)
            {
                line = command.Line;
                string? failure = Attempt(() => Execute(command));
                if (failure is not null) return Fail(command.Line, failure);
            }
        }
        catch (NotAvailableException ex)
        {
            // Attempt does not catch this exception, so it arrives here and ends the run with a
            // different code than a failed expectation.
            _err.WriteLine($"{Where(line)}: {ex.Message}");
            return ExitCodes.Malformed;
        }
        catch (OperationCanceledException) when (_host.StopRequested)
        {
            // Reached only if a stop was requested. A cancellation without one fails the filter
            // and is handled below as a failure of the game.
            return _context.Interrupted(_err, Where(line), $"at frame {_engine.Clock.FrameCount}");
        }
        catch (Exception ex)
        {
            // The game itself failed outside a hook (a scene that cannot be built, say): that ends the run here.
            string what = $"running the script {_script.File}, line {line}, at frame {_engine.Clock.FrameCount} of scene '{_engine.Scenes.ActiveName}'";
            return _context.Failed(_err, Where(line), what, ex);
        }
        return ExitCodes.Ok;
    }

    /// <summary>Runs a step; a failure message, or null when it went through.</summary>
    private static string? Attempt(Func<string?> step)
    {
        try
        {
            return step();
        }
        catch (ScriptRuntimeException ex)
        {
            // Only this exception type becomes a failed expectation. Others pass through to
            // RunCommands, whose handlers choose the exit code.
            return ex.Message;
        }
    }

    private string Where(int line) => line > 0 ? $"{_script.File}:{line}" : _script.File;

    private int Fail(int line, string message)
    {
        // A message quoted from the game may span lines (an argument's "Actual value was ..."); a failure is one line.
        _err.WriteLine($"{Where(line)}: {message.ReplaceLineEndings(" ")}");
        return ExitCodes.ExpectationFailed;
    }

    /// <summary>
    /// Dispatches on the command's type and returns null or a failure message. A new command type
    /// needs a case here, or it falls to the throw at the end.
    /// </summary>
    private string? Execute(ScriptCommand command)
    {
        switch (command)
        {
            case SceneCommand c:
                return LoadScene(c.Name);
            case SeedCommand c:
                _engine.Random.Reseed(c.Seed);
                return null;
            case FpsCommand c:
                // Affects later commands only, since FramesFor reads the rate when a command runs:
                // two seconds are 120 frames at 60 and 60 frames at 30.
                _host.Fps = c.Fps;
                return null;
            case StepCommand c:
                _host.Step = c.Seconds;
                return null;
            case SlotStepCommand c:
                _input.StepSlot(c.Steps);
                return null;
            case FramesCommand c:
                RunFrames(c.Frames);
                return null;
            case SecondsCommand c:
                RunFrames(FramesFor(c.Seconds));
                return null;
            case ButtonCommand c:
                if (c.Action == ButtonAction.Press) _input.Press(c.Button);
                else if (c.Action == ButtonAction.Hold) _input.Hold(c.Button);
                else _input.Release(c.Button);
                return null;
            case AxisCommand c:
                // Only the scene knows its own axes, so a name is checked when the line runs.
                if (!VirtualControls.FixedAxisNames.Contains(c.Name) && !_engine.Controls.IsRegistered(c.Name))
                    return $"unknown axis '{c.Name}': not one of the fixed axes ({string.Join(", ", VirtualControls.FixedAxisNames)}) nor registered by the scene";
                _input.SetAxis(c.Name, c.Value);
                return null;
            case KeyCommand c:
                _input.Key(c.Slot, c.Held);
                return null;
            case NavCommand c:
                _input.Navigate(c.Command);
                return null;
            case PointerCommand c:
                Pointer(c);
                return null;
            case ClickCommand c:
                return Click(c);
            case TeleportCommand c:
                return Teleport(c);
            case AimCommand c:
                return Aim(c);
            case ExpectSoundCommand c:
                return ExpectSound(c);
            case SetCommand c:
                c.Path.Write(_engine, c.Value);
                return null;
            case ExpectCommand c:
                return Expect(c);
            case WaitCommand c:
                return Wait(c);
            case ExpectLogCommand c:
                return ExpectLog(c);
            case DumpCommand c:
                string path = Path.IsPathRooted(c.File) ? c.File : Path.Combine(_folder, c.File);
                if (Directory.Exists(path)) return $"cannot write the dump {path}: it is a folder";
                try
                {
                    // The three exception kinds caught below are treated as a failed step; any
                    // other thrown here ends the run as a failure of the game.
                    Snapshot.Write(_engine, path);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    return $"cannot write the dump {path}: {ex.Message}";
                }
                return null;
            case ShotCommand c:
                string picture = Path.IsPathRooted(c.File) ? c.File : Path.Combine(_folder, c.File);
                if (Directory.Exists(picture)) return $"cannot save the shot {picture}: it is a folder";
                // Shot answers with a problem text, or null when the picture was saved.
                return _host.Shot(picture) is string problem ? $"cannot save the shot {picture}: {problem}" : null;
            default:
                // Not a ScriptRuntimeException, so it bypasses Attempt and is reported with its
                // trace, not as a failed expectation.
                throw new InvalidOperationException($"no way to run {command.GetType().Name}");
        }
    }

    /// <summary>
    /// Returns null whenever it returns; a failed load shows itself as an exception. The string
    /// result lets it serve as a step for Attempt.
    /// </summary>
    private string? LoadScene(string name)
    {
        _host.LoadScene(name);
        return null;
    }

    /// <summary>
    /// Halves round up for positive times: 0.5 seconds at 25 frames a second is 12.5, so 13 frames,
    /// where the default rounding would give 12. A time under half a frame gives 0.
    /// </summary>
    private int FramesFor(double seconds) => (int)Math.Round(seconds * _host.Fps, MidpointRounding.AwayFromZero);

    private void RunFrames(int count)
    {
        // A count of zero or less runs no frame.
        for (int i = 0; i < count; i++) Step();
    }

    private void Step()
    {
        _host.Frame();
        FramesRun++;
    }

    private void Pointer(PointerCommand c)
    {
        var at = new Vector2(c.X, c.Y);
        switch (c.Action)
        {
            case PointerAction.Down:
                _input.PointerDown(c.X, c.Y, c.Id);
                break;
            case PointerAction.Drag:
                // An id not seen before starts from the origin, so its first drag has a delta
                // equal to its position.
                var last = _lastPointer.TryGetValue(c.Id, out var l) ? l : Vector2.Zero;
                // A delta given in the script wins. Otherwise a drag from (100, 50) to (130, 40)
                // yields (30, -10).
                var delta = c.Delta ?? at - last;
                _input.PointerDrag(c.X, c.Y, delta.X, delta.Y, c.Id);
                break;
            default:
                _input.PointerUp(c.X, c.Y, c.Id);
                break;
        }
        // Stored after the delta is computed, or each drag would measure zero. Releases are stored
        // too, so a later drag of the same id measures from where it was let go.
        _lastPointer[c.Id] = at;
    }

    private string? Click(ClickCommand c)
    {
        var obj = c.Target.Find(_engine);
        if (obj is null) return $"cannot click {c.Target}: {c.Target.Missing(_engine)}";
        var button = obj.Get<Button>();
        if (button is null) return $"cannot click {c.Target}: it has no Button";
        // Runs the button directly, without going through the scripted pointer.
        if (!button.Click())
        {
            // Tests the reasons in order and names the first that applies; the last one is reached
            // by elimination.
            string why = !button.IsLive ? "it is not live (inactive or disabled)"
                : !button.Interactable ? "it is not interactable"
                : "nothing is bound to it";
            return $"clicked {c.Target} but its button did not run: {why}";
        }
        return null;
    }

    private string? Teleport(TeleportCommand c)
    {
        var obj = c.Target.Find(_engine);
        if (obj is null) return $"cannot teleport {c.Target}: {c.Target.Missing(_engine)}";
        var position = c.Position;
        if (c.To is not null)
        {
            var to = c.To.Find(_engine);
            if (to is null) return $"cannot teleport {c.Target} to {c.To}: {c.To.Missing(_engine)}";
            // With a destination object the command's position acts as an offset: (0, 1, 0) to an
            // object at (4, 0, 2) gives (4, 1, 2).
            position += to.Transform.Position;
        }
        // Bodies and controllers take a moved transform as a teleport at the next physics step.
        obj.Transform.Position = position;
        if (obj.Get<RigidBody>() is { } body)
        {
            // Clears the motion from before the teleport, so the body does not carry it on at the
            // new place.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        return null;
    }

    private string? Aim(AimCommand c)
    {
        var target = c.Target.Find(_engine);
        if (target is null) return $"cannot aim at {c.Target}: {c.Target.Missing(_engine)}";
        var player = new ObjectRef("Player", 1, "Player").Find(_engine);
        var camera = new ObjectRef("Main Camera", 1, "\"Main Camera\"").Find(_engine);
        if (player is null || camera is null) return $"cannot aim at {c.Target}: the scene has no \"Player\" with a \"Main Camera\"";
        // Prefers the middle of the collider's bounds, as an object's own position may lie at its
        // edge or base.
        var point = target.Get<Collider>() is { } collider ? collider.Bounds.Center : target.Transform.Position;
        ViewAim.Aim(player.Transform, camera.Transform, point);
        foreach (var b in player.Behaviours)
            if (b is ILookState look && !b.IsDestroyed) look.SyncLook();
        return null;
    }

    private string? ExpectSound(ExpectSoundCommand c)
    {
        var mixer = AudioMixer.Of(_engine);
        bool started = mixer.StartedSince(_soundMark, c.Clip);
        if (c.Absent)
        {
            // Keeps the old mark for counting below, because the field moves before the result is
            // known.
            long since = _soundMark;
            _soundMark = mixer.Mark;
            if (!started) return null;
            int times = mixer.StartsSince(since).Count(s => s.ClipName == c.Clip);
            return $"expected no sound {c.Clip}, actual: it started {Times(times)}";
        }
        if (started)
        {
            // Skips everything started so far, not just the match. If A and then B have played,
            // expecting B and then A fails unless A starts again.
            _soundMark = mixer.Mark;
            return null;
        }
        var recent = mixer.StartsSince(_soundMark).TakeLast(5).Select(s => s.ClipName).ToList();
        string actual = recent.Count == 0 ? "no clip started" : $"the last clips started were {string.Join(", ", recent)}";
        return $"expected sound {c.Clip}, actual: {actual}";
    }

    private string? Expect(ExpectCommand c)
    {
        var read = c.Path.Read(_engine);
        if (!read.Found) return $"expected {c.Describe()}, but {read.Problem}";
        // Three outcomes: true, false, or null when the two values cannot be compared, which gets
        // its own message.
        bool? holds = ScriptCompare.Holds(read.Value, c.Op, c.Value, out string problem);
        if (holds is null) return $"expected {c.Describe()}, but {c.Path} cannot be compared with {c.Value}: {problem} (actual {ScriptCompare.Format(read.Value)})";
        return holds.Value ? null : $"expected {c.Describe()}, actual {ScriptCompare.Format(read.Value)}";
    }

    /// <summary>Checks before each frame; gives up once the frames of the allowed time have run.</summary>
    private string? Wait(WaitCommand c)
    {
        int frames = FramesFor(c.Seconds);
        PathRead read = default;
        // Checks come before steps, so there is one more check than frames: 0.1 seconds at 30
        // frames a second allows 3 frames and 4 checks. With 0 frames it checks once.
        for (int i = 0; ; i++)
        {
            read = c.Path.Read(_engine);
            if (read.Found)
            {
                bool? holds = ScriptCompare.Holds(read.Value, c.Op, c.Value, out string problem);
                if (holds is null) return $"expected {c.Describe()}, but {c.Path} cannot be compared with {c.Value}: {problem} (actual {ScriptCompare.Format(read.Value)})";
                if (holds.Value) return null;
            }
            else if (!read.ObjectMissing)
            {
                // A missing object may still appear, so that case keeps waiting; any other read
                // problem fails at once.
                return $"expected {c.Describe()}, but {read.Problem}";
            }
            if (i >= frames) break;
            Step();
        }
        // Describes the last check, made after the final frame.
        string actual = read.Found ? ScriptCompare.Format(read.Value) : read.Problem;
        return $"expected {c.Describe()}, actual {actual} after {frames} frames";
    }

    private string? ExpectLog(ExpectLogCommand c)
    {
        var log = _engine.Log;
        bool written = log.WrittenSince(_logMark, c.Text);
        if (c.Absent)
        {
            long since = _logMark;
            _logMark = log.Sequence;
            if (!written) return null;
            // Searches from the old mark, since the field has already moved. Last throws on an
            // empty result, so this filter has to accept whatever WrittenSince accepted.
            var line = log.Entries().Last(e => e.LastSequence > since && e.Text.Contains(c.Text, StringComparison.Ordinal));
            return $"expected no log {ScriptCompare.Quote(c.Text)}, actual: {ScriptCompare.Quote(line.Text)} was written";
        }
        if (written)
        {
            // Passes over every line written so far, so expectations must follow the order in
            // which the lines appear, unless they were written between two checks.
            _logMark = log.Sequence;
            return null;
        }
        // The mark is still where it was, so the message quotes up to three lines from the span
        // that was searched.
        var recent = log.Entries().Where(e => e.LastSequence > _logMark).TakeLast(3).Select(e => ScriptCompare.Quote(e.Text)).ToList();
        string actual = recent.Count == 0 ? "nothing was written" : $"the last lines written were {string.Join(", ", recent)}";
        return $"expected log {ScriptCompare.Quote(c.Text)}, actual: {actual}";
    }

    private static string Times(int n) => n == 1 ? "once" : $"{n} times";
}

/// <summary>A command whose subsystem the game does not have yet; the run ends with exit 2.</summary>
internal sealed class NotAvailableException(string message) : Exception(message);
