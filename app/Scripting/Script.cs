using System.Globalization;
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Game.Scripting;

internal enum ButtonAction
{
    Press,
    Hold,
    Release,
}

internal enum PointerAction
{
    Down,
    Drag,
    Up,
}

/// <summary>One command of a scenario script, with the line it came from.</summary>
internal abstract record ScriptCommand(int Line)
{
    /// <summary>Whether the command runs frames, so the scene must be loaded by then.</summary>
    public virtual bool RunsFrames => false;
}

internal sealed record SceneCommand(int Line, string Name) : ScriptCommand(Line);

internal sealed record SeedCommand(int Line, int Seed) : ScriptCommand(Line);

internal sealed record FpsCommand(int Line, double Fps) : ScriptCommand(Line);

/// <summary>The real time each following frame is handed, in seconds, until the next step or fps.</summary>
internal sealed record StepCommand(int Line, double Seconds) : ScriptCommand(Line);

/// <summary>Steps the slot choice as a wheel notch or a shoulder button does: +1 next, -1 previous.</summary>
internal sealed record SlotStepCommand(int Line, int Steps) : ScriptCommand(Line);

internal sealed record FramesCommand(int Line, int Frames) : ScriptCommand(Line)
{
    public override bool RunsFrames => true;
}

internal sealed record SecondsCommand(int Line, double Seconds) : ScriptCommand(Line)
{
    public override bool RunsFrames => true;
}

internal sealed record ButtonCommand(int Line, ButtonAction Action, string Button) : ScriptCommand(Line);

internal sealed record AxisCommand(int Line, string Name, float Value) : ScriptCommand(Line);

internal sealed record KeyCommand(int Line, int Slot, bool Held) : ScriptCommand(Line);

/// <summary>A menu key at the next frame: the arrows, Enter or Esc as the keyboard and the pad give them.</summary>
internal sealed record NavCommand(int Line, UiCommand Command) : ScriptCommand(Line);

/// <summary>A drag without DX DY moves by the distance from the last pointer position. The mouse is pointer 0, touches 1 and up.</summary>
internal sealed record PointerCommand(int Line, PointerAction Action, float X, float Y, Vector2? Delta, int Id = 0) : ScriptCommand(Line);

internal sealed record ClickCommand(int Line, ObjectRef Target) : ScriptCommand(Line);

/// <summary>To a world position, or to another object's world position plus an offset.</summary>
internal sealed record TeleportCommand(int Line, ObjectRef Target, ObjectRef? To, Vector3 Position) : ScriptCommand(Line);

/// <summary>Turns "Player" (yaw) and "Main Camera" (pitch) so the view centre meets the object.</summary>
internal sealed record AimCommand(int Line, ObjectRef Target) : ScriptCommand(Line);

/// <summary>A clip of that name started playing (or, <paramref name="Absent"/>, did not) since the last such check.</summary>
internal sealed record ExpectSoundCommand(int Line, string Clip, bool Absent = false) : ScriptCommand(Line);

internal sealed record SetCommand(int Line, ScriptPath Path, ScriptValue Value) : ScriptCommand(Line);

internal sealed record ExpectCommand(int Line, ScriptPath Path, CompareOp Op, ScriptValue Value) : ScriptCommand(Line)
{
    public string Describe() => $"{Path} {ScriptCompare.Symbol(Op)} {Value}";
}

internal sealed record WaitCommand(int Line, ScriptPath Path, CompareOp Op, ScriptValue Value, double Seconds) : ScriptCommand(Line)
{
    public override bool RunsFrames => true;

    public string Describe() =>
        $"{Path} {ScriptCompare.Symbol(Op)} {Value} within {Seconds.ToString(CultureInfo.InvariantCulture)} s";
}

/// <summary>A log line with the text was written (or, <paramref name="Absent"/>, was not) since the last such check.</summary>
internal sealed record ExpectLogCommand(int Line, string Text, bool Absent = false) : ScriptCommand(Line);

internal sealed record DumpCommand(int Line, string File) : ScriptCommand(Line);

/// <summary>Saves the view as it stands as a PNG; only a run in the window draws, so headless it does nothing.</summary>
internal sealed record ShotCommand(int Line, string File) : ScriptCommand(Line);

/// <summary>A malformed line of a script: where and what is wrong.</summary>
internal sealed record ScriptError(int Line, string Message);

/// <summary>A parsed scenario script. Parsing reads every line first, so a bad line anywhere stops the run before it starts.</summary>
internal sealed class Script
{
    /// <summary>Longer lines are malformed; no command needs a tenth of it, and a binary file's lines are not lexed.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>The most game time one <c>seconds</c> or <c>wait … within</c> may run: an hour.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames one <c>frames</c> may run: an hour at the default 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>
    /// The largest time scale a script may set. A frame's game time stops at a third of a second whatever the scale,
    /// so beyond that (20 at 60 frames a second) a larger one runs the game no faster.
    /// </summary>
    public const double MaxTimeScale = 100;

    /// <summary>The longest step a frame may be handed: past the engine's cap on a frame's time it changes nothing.</summary>
    public const double MaxStep = 1;

    /// <summary>
    /// The largest magnitude of a position (metres), an offset, a pointer position (pixels) or an axis value a script
    /// may write: a thousand kilometres is far past any level, and a float there still resolves 6 cm. Beyond a float's
    /// range a literal would become infinity, which the game cannot place or move.
    /// </summary>
    public const double MaxMagnitude = 1_000_000;

    private Script(string file, IReadOnlyList<ScriptCommand> commands)
    {
        File = file;
        Commands = commands;
    }

    /// <summary>The file as the messages name it.</summary>
    public string File { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public bool LoadsScene => Commands.Any(c => c is SceneCommand);

    /// <summary>Parses a script; <paramref name="errors"/> lists every malformed line (empty when it parsed).</summary>
    public static Script Parse(string file, string text, IReadOnlyCollection<string> sceneNames, out List<ScriptError> errors)
    {
        errors = [];
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            if (lines[i].TrimEnd('\r').Length > MaxLineLength)
            {
                errors.Add(new ScriptError(line, $"the line is longer than {MaxLineLength} characters"));
                continue;
            }
            try
            {
                var tokens = ScriptLexer.Split(lines[i].TrimEnd('\r'));
                if (tokens.Count == 0) continue;
                commands.Add(ParseCommand(line, tokens, sceneNames));
            }
            catch (ScriptSyntaxException ex)
            {
                errors.Add(new ScriptError(line, ex.Message));
            }
        }

        var firstScene = commands.FirstOrDefault(c => c is SceneCommand);
        var firstFrames = commands.FirstOrDefault(c => c.RunsFrames);
        if (firstScene is not null && firstFrames is not null && firstFrames.Line < firstScene.Line)
            errors.Add(new ScriptError(firstScene.Line, $"'scene' must come before the first command that runs frames (line {firstFrames.Line})"));
        errors.Sort((a, b) => a.Line.CompareTo(b.Line));
        return new Script(file, commands);
    }

    private static ScriptCommand ParseCommand(int line, List<Token> tokens, IReadOnlyCollection<string> sceneNames)
    {
        var head = tokens[0];
        var args = tokens.GetRange(1, tokens.Count - 1);
        if (head.Quoted) throw new ScriptSyntaxException($"a line starts with a command, not with {head.Raw}");
        switch (head.Raw)
        {
            case "scene":
                Count(head, args, 1, "scene NAME");
                if (!sceneNames.Contains(args[0].Text))
                    throw new ScriptSyntaxException($"unknown scene '{args[0].Text}' (the build list has: {string.Join(", ", sceneNames)})");
                return new SceneCommand(line, args[0].Text);
            case "seed":
                Count(head, args, 1, "seed N");
                return new SeedCommand(line, Integer(args[0], "a seed", int.MinValue, int.MaxValue));
            case "fps":
                Count(head, args, 1, "fps N");
                double fps = Number(args[0], "a frame rate");
                if (fps < CommandLine.MinFps || fps > CommandLine.MaxFps)
                    throw new ScriptSyntaxException($"fps must lie between {CommandLine.MinFps} and {CommandLine.MaxFps}, not {args[0].Raw}");
                return new FpsCommand(line, fps);
            case "step":
                Count(head, args, 1, "step SECONDS");
                double step = Number(args[0], "a frame's time in seconds");
                if (!(step >= InputRecorder.MinStep && step <= MaxStep))
                    throw new ScriptSyntaxException($"a frame's step must lie between {InputRecorder.MinStep} and {MaxStep} s, not {args[0].Raw}");
                return new StepCommand(line, step);
            case "slotstep":
                Count(head, args, 1, "slotstep N");
                int steps = Integer(args[0], "slot steps", -VirtualControls.SlotCount * 4, VirtualControls.SlotCount * 4);
                if (steps == 0) throw new ScriptSyntaxException("'slotstep' takes a number of steps other than 0 (+1 next, -1 previous)");
                return new SlotStepCommand(line, steps);
            case "frames":
                Count(head, args, 1, "frames N");
                return new FramesCommand(line, Integer(args[0], "a number of frames", 0, MaxFrames));
            case "seconds":
                Count(head, args, 1, "seconds S");
                return new SecondsCommand(line, Seconds(args[0]));
            case "press" or "hold" or "release":
                Count(head, args, 1, $"{head.Raw} BUTTON");
                if (args[0].Text.Length == 0) throw new ScriptSyntaxException($"'{head.Raw}' needs a button name");
                if (!VirtualControls.ButtonNames.Contains(args[0].Text))
                    throw new ScriptSyntaxException($"unknown button '{args[0].Text}' (the game's buttons: {string.Join(", ", VirtualControls.ButtonNames)})");
                var action = head.Raw switch { "press" => ButtonAction.Press, "hold" => ButtonAction.Hold, _ => ButtonAction.Release };
                return new ButtonCommand(line, action, args[0].Text);
            case "axis":
                Count(head, args, 2, "axis NAME VALUE");
                if (args[0].Text.Length == 0) throw new ScriptSyntaxException("'axis' needs an axis name");
                return new AxisCommand(line, args[0].Text, Bounded(args[1], "an axis value"));
            case "key":
                Count(head, args, 2, "key 1..4 hold|release");
                int slot = Integer(args[0], "a key slot", 1, 4);
                if (!args[1].Is("hold") && !args[1].Is("release"))
                    throw new ScriptSyntaxException($"'key' takes hold or release, not '{args[1].Raw}'");
                return new KeyCommand(line, slot, args[1].Is("hold"));
            case "nav":
                Count(head, args, 1, "nav up|down|left|right|submit|cancel");
                return new NavCommand(line, args[0].Raw switch
                {
                    "up" => UiCommand.Up,
                    "down" => UiCommand.Down,
                    "left" => UiCommand.Left,
                    "right" => UiCommand.Right,
                    "submit" => UiCommand.Submit,
                    "cancel" => UiCommand.Cancel,
                    _ => throw new ScriptSyntaxException($"'nav' takes up, down, left, right, submit or cancel, not '{args[0].Raw}'"),
                });
            case "pointer":
                return ParsePointer(line, args);
            case "click":
                Count(head, args, 1, "click OBJECT");
                return new ClickCommand(line, ObjectRef.Parse(args[0]));
            case "teleport":
                return ParseTeleport(line, args);
            case "aim":
                Count(head, args, 1, "aim OBJECT");
                return new AimCommand(line, ObjectRef.Parse(args[0]));
            case "set":
                return ParseSet(line, args);
            case "expect":
                return ParseExpect(line, args);
            case "wait":
                return ParseWait(line, args);
            case "dump":
                Count(head, args, 1, "dump FILE");
                if (args[0].Text.Length == 0) throw new ScriptSyntaxException("'dump' needs a file name");
                if (args[0].Text.Any(char.IsControl)) throw new ScriptSyntaxException("a dump's file name cannot hold control characters (a NUL, a tab, a line break)");
                return new DumpCommand(line, args[0].Text);
            case "shot":
                Count(head, args, 1, "shot FILE");
                if (args[0].Text.Length == 0) throw new ScriptSyntaxException("'shot' needs a file name");
                if (args[0].Text.Any(char.IsControl)) throw new ScriptSyntaxException("a shot's file name cannot hold control characters (a NUL, a tab, a line break)");
                if (!args[0].Text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ScriptSyntaxException($"a shot is saved as PNG: its file name ends in .png, not '{args[0].Raw}'");
                return new ShotCommand(line, args[0].Text);
            default:
                throw new ScriptSyntaxException($"unknown command '{head.Raw}'");
        }
    }

    private static PointerCommand ParsePointer(int line, List<Token> args)
    {
        const string usage = "pointer down|drag|up X Y [DX DY] [id N]";
        if (args.Count == 0) throw new ScriptSyntaxException($"'pointer' needs an action: {usage}");
        PointerAction action = args[0].Raw switch
        {
            "down" => PointerAction.Down,
            "drag" => PointerAction.Drag,
            "up" => PointerAction.Up,
            _ => throw new ScriptSyntaxException($"'pointer' takes down, drag or up, not '{args[0].Raw}'"),
        };
        int id = 0;
        if (args.Count >= 3 && args[^2].Is("id"))
        {
            id = Integer(args[^1], "a pointer id", 0, 64);
            args = args.GetRange(0, args.Count - 2);
        }
        bool withDelta = action == PointerAction.Drag && args.Count == 5;
        if (args.Count != 3 && !withDelta)
            throw new ScriptSyntaxException(action == PointerAction.Drag
                ? $"'pointer drag' takes X Y [DX DY] [id N], not {args.Count - 1} values"
                : $"'pointer {args[0].Raw}' takes X Y [id N], not {args.Count - 1} values");
        float x = Bounded(args[1], "an x position");
        float y = Bounded(args[2], "a y position");
        Vector2? delta = withDelta ? new Vector2(Bounded(args[3], "a dx"), Bounded(args[4], "a dy")) : null;
        return new PointerCommand(line, action, x, y, delta, id);
    }

    private static TeleportCommand ParseTeleport(int line, List<Token> args)
    {
        const string usage = "teleport OBJECT X Y Z | teleport OBJECT to OBJECT [DX DY DZ]";
        if (args.Count >= 2 && args[1].Is("to"))
        {
            if (args.Count is not (3 or 6)) throw new ScriptSyntaxException($"'teleport' takes {usage}");
            var offset = args.Count == 6 ? Vector(args, 3) : Vector3.Zero;
            return new TeleportCommand(line, ObjectRef.Parse(args[0]), ObjectRef.Parse(args[2]), offset);
        }
        if (args.Count != 4) throw new ScriptSyntaxException($"'teleport' takes {usage}");
        return new TeleportCommand(line, ObjectRef.Parse(args[0]), null, Vector(args, 1));
    }

    private static SetCommand ParseSet(int line, List<Token> args)
    {
        if (args.Count != 2) throw new ScriptSyntaxException("'set' takes PATH VALUE");
        var path = ScriptPath.Parse(args[0]);
        var value = ScriptValue.Parse(args[1]);
        if (path.ReadOnlyReason is string reason) throw new ScriptSyntaxException(reason);
        CheckKind(path, value);
        switch (path.Kind)
        {
            case PathKind.Pref when Math.Floor(value.Number) != value.Number || value.Number < int.MinValue || value.Number > int.MaxValue:
                throw new ScriptSyntaxException($"a preference holds a whole 32-bit number, not {value.Text}");
            case PathKind.TimeScale when value.Number < 0:
                throw new ScriptSyntaxException($"time.scale cannot be negative ({value.Text})");
            case PathKind.TimeScale when value.Number > MaxTimeScale:
                throw new ScriptSyntaxException($"time.scale must lie between 0 and {MaxTimeScale}, not {value.Text}");
            case PathKind.PositionAxis when Math.Abs(value.Number) > MaxMagnitude:
            case PathKind.Position when value.Vector.Any(v => Math.Abs(v) > MaxMagnitude):
                throw new ScriptSyntaxException($"{path.Text} must lie within ±{MaxMagnitude} m, not {value.Text}");
        }
        return new SetCommand(line, path, value);
    }

    private static ScriptCommand ParseExpect(int line, List<Token> args)
    {
        // "expect no log" and "expect no sound" check that nothing of the kind happened.
        bool absent = args.Count >= 2 && args[0].Is("no") && (args[1].Is("log") || args[1].Is("sound"));
        string no = absent ? "no " : "";
        if (absent) args = args.GetRange(1, args.Count - 1);
        if (args.Count >= 1 && args[0].Is("log"))
        {
            if (args.Count != 2 || !args[1].Quoted) throw new ScriptSyntaxException($"'expect {no}log' takes one quoted text: expect {no}log \"TEXT\"");
            return new ExpectLogCommand(line, args[1].Text, absent);
        }
        if (args.Count >= 1 && args[0].Is("sound"))
        {
            if (args.Count != 2) throw new ScriptSyntaxException($"'expect {no}sound' takes one clip name");
            return new ExpectSoundCommand(line, args[1].Text, absent);
        }
        if (args.Count != 3) throw new ScriptSyntaxException("'expect' takes PATH OP VALUE, expect [no] log \"TEXT\" or expect [no] sound CLIP");
        var (path, op, value) = Comparison(args);
        return new ExpectCommand(line, path, op, value);
    }

    private static WaitCommand ParseWait(int line, List<Token> args)
    {
        if (args.Count != 5 || !args[3].Is("within")) throw new ScriptSyntaxException("'wait' takes PATH OP VALUE within S");
        var (path, op, value) = Comparison(args);
        return new WaitCommand(line, path, op, value, Seconds(args[4]));
    }

    private static (ScriptPath, CompareOp, ScriptValue) Comparison(List<Token> args)
    {
        var path = ScriptPath.Parse(args[0]);
        var op = args[1].Quoted ? null : ScriptCompare.ParseOp(args[1].Raw);
        if (op is null) throw new ScriptSyntaxException($"unknown comparison '{args[1].Raw}' (==, !=, <, <=, >, >=)");
        var value = ScriptValue.Parse(args[2]);
        if (ScriptCompare.IsOrdering(op.Value) && value.Kind != ValueKind.Number)
            throw new ScriptSyntaxException($"'{args[1].Raw}' compares numbers, and {value.Text} is not one");
        CheckKind(path, value);
        return (path, op.Value, value);
    }

    /// <summary>A value that cannot fit a path whose kind is known is a mistake in the script.</summary>
    private static void CheckKind(ScriptPath path, ScriptValue value)
    {
        var kind = path.StaticKind;
        if (kind == ValueKind.Vector && value.Kind == ValueKind.Vector && value.Vector.Length != 3)
            throw new ScriptSyntaxException($"{path.Text} holds a vector x,y,z, not {value.Text}");
        if (kind == ValueKind.Unknown || kind == value.Kind) return;
        string what = kind switch
        {
            ValueKind.Number => "a number",
            ValueKind.Bool => "true or false",
            ValueKind.String => "a quoted text",
            ValueKind.Vector => "a vector x,y,z",
            _ => kind.ToString(),
        };
        throw new ScriptSyntaxException($"{path.Text} holds {what}, not {value.Text}");
    }

    private static void Count(Token head, List<Token> args, int count, string usage)
    {
        if (args.Count != count) throw new ScriptSyntaxException($"'{head.Raw}' takes {usage}");
    }

    private static double Number(Token token, string what)
    {
        if (token.Quoted || !ScriptValue.TryNumber(token.Raw, out double value))
            throw new ScriptSyntaxException($"bad number '{token.Raw}' ({what})");
        return value;
    }

    private static double Seconds(Token token)
    {
        const string what = "a number of seconds";
        double value = Number(token, what);
        if (value < 0) throw new ScriptSyntaxException($"{what} cannot be negative ({token.Raw})");
        if (value > MaxSeconds) throw new ScriptSyntaxException($"{what} must lie between 0 and {MaxSeconds}, not {token.Raw}");
        return value;
    }

    private static int Integer(Token token, string what, int min, int max)
    {
        if (token.Quoted || !int.TryParse(token.Raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new ScriptSyntaxException($"bad number '{token.Raw}' ({what}, a whole number)");
        if (value < min || value > max) throw new ScriptSyntaxException($"{what} must lie between {min} and {max}, not {value}");
        return value;
    }

    /// <summary>A number within <see cref="MaxMagnitude"/>, so that it stays finite and meaningful as a float.</summary>
    private static float Bounded(Token token, string what)
    {
        double value = Number(token, what);
        if (Math.Abs(value) > MaxMagnitude)
            throw new ScriptSyntaxException($"{what} must lie between -{MaxMagnitude} and {MaxMagnitude}, not {token.Raw}");
        return (float)value;
    }

    private static Vector3 Vector(List<Token> args, int start) =>
        new(Bounded(args[start], "the x coordinate"), Bounded(args[start + 1], "the y coordinate"), Bounded(args[start + 2], "the z coordinate"));
}
