/*
 * Turns the argument list into an immutable GameOptions, or throws UsageException at the first
 * thing it cannot accept. Parse walks the arguments once, and its local functions fetch or refuse
 * a value for the option in hand, while ParseInt and ParseFps convert and range-check numbers.
 * Each accepted option replaces the record with a copy that has one property changed, so a
 * repeated value option keeps its last value. Rules that span several options wait until the loop
 * ends, which lets them come in any order, except the window mode conflict, which is caught on the
 * spot.
 */
using System.Globalization;
using Stillhouse.Platform;

namespace Stillhouse.Game;

/// <summary>What the command line asked for.</summary>
internal sealed record GameOptions
{
    public const int DefaultFrames = 600;
    public const double DefaultFps = FixedStepClock.DefaultFps;

    public bool Help { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public string? PrefsPath { get; init; }
    public bool Log { get; init; }

    /// <summary>Null when neither --windowed nor --fullscreen was given.</summary>
    public bool? Fullscreen { get; init; }

    public bool Mute { get; init; }
    public bool NoAds { get; init; }

    /// <summary>A WAV file that gets what the mixer plays.</summary>
    public string? AudioOut { get; init; }
    /// <summary>
    /// Parse leaves this and Frames null when the option is absent and fills in no default, so a
    /// reader can tell an omitted option from one given with the default value.
    /// </summary>
    public double? Fps { get; init; }
    public int? Frames { get; init; }
}

/// <summary>A command line that cannot be carried out; the message names the culprit.</summary>
internal sealed class UsageException(string message) : Exception(message);

internal static class CommandLine
{
    /// <summary>Below this a frame would exceed the engine's frame-time cap and game time would fall behind.</summary>
    public const double MinFps = 3;

    public const double MaxFps = 1000;

    /// <summary>
    /// The defaults in this text are typed by hand: changing DefaultFrames means changing the 600
    /// here too.
    /// </summary>
    public const string Usage = """
        Usage: Stillhouse [options]

          --headless             run without a window (needs --script, or does a smoke run)
          --script FILE          run a scenario script (headless, or in the window without
                                 --headless, where 'shot FILE.png' saves the view); exit 0 when
                                 every expectation holds, 1 on the first failed one, 2 on a
                                 malformed script
          --frames N             frames of a headless smoke run without a script (default 600)
          --fps N                a script's or headless run's frame rate (default 60)
          --scene NAME           the scene to start on (default: the first of the build list)
          --seed N               seed of the game's random source (headless default: 1)
          --prefs PATH           preference file to use (headless default: a throw-away file)
          --log                  echo the debug log to the console
          --windowed             open in a window
          --fullscreen           open full screen
          --mute                 no sound
          --audio-out FILE.wav   write what the mixer plays to a WAV file (16-bit stereo),
                                 headless or in the window, with or without a sound card
          --no-ads               no house-ad overlays
          --help                 show this and exit

        In the window F9 restarts the scene and records its input as a scenario script in the
        data folder's recordings (~/.local/share/stillhouse/recordings on Linux) until F9 again;
        '--headless --script FILE' replays it. Recordings use three script commands of their
        own: 'step S' (each following frame is handed S seconds), 'slotstep N' (a wheel notch
        or shoulder button, +1 next slot) and 'pointer ... id N' (touch pointer N; the mouse is 0).

        Exit codes: 0 ok, 1 an expectation failed, 2 bad command line or script,
        3 no window could open here, 4 the game failed (the trace is in the error log),
        129, 130, 143 stopped by SIGHUP, Ctrl+C (SIGINT), SIGTERM after a clean shutdown.
        """;

    /// <summary>
    /// An empty list yields the record's defaults. A failure throws, so half-read options never
    /// reach the caller.
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so `--script=a=b` gives the value `a=b`. With nothing
            // between the dashes and the '=', as in `--=x`, the argument stays whole and ends up
            // in the default case.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Taking the next argument advances the loop's own index, so a case must call this
            // only once. A following argument that starts with two dashes counts as a missing
            // value, and such a value has to be given inline as `--script=--odd`. A single dash
            // passes, which is what lets `--seed -5` work.
            string Value()
            {
                if (inline is not null)
                {
                    if (inline.Length == 0) throw new UsageException($"'{name}' needs a value");
                    return Given(inline);
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"'{name}' needs a value");
                return Given(args[++i]);
            }

            // An empty or blank value ("" from an unset shell variable) is a value left out, not a name.
            string Given(string value) =>
                string.IsNullOrWhiteSpace(value) ? throw new UsageException($"'{name}' needs a value, not a blank '{value}'") : value;

            // Refuses `--mute=1` instead of silently dropping the 1. Written as `--mute 1`, the 1
            // is read as the next argument and fails in the default case.
            void NoValue()
            {
                if (inline is not null) throw new UsageException($"'{name}' takes no value");
            }

            switch (name)
            {
                case "--help" or "-h":
                    NoValue();
                    options = options with { Help = true };
                    break;
                case "--headless":
                    NoValue();
                    options = options with { Headless = true };
                    break;
                case "--script":
                    options = options with { Script = Value() };
                    break;
                case "--scene":
                    options = options with { Scene = Value() };
                    break;
                case "--seed":
                    // The lowest int as minimum means no lower limit, so negative seeds are
                    // accepted.
                    options = options with { Seed = ParseInt(name, Value(), int.MinValue) };
                    break;
                case "--prefs":
                    options = options with { PrefsPath = Value() };
                    break;
                case "--log":
                    NoValue();
                    options = options with { Log = true };
                    break;
                case "--windowed":
                case "--fullscreen":
                    NoValue();
                    bool fullscreen = name == "--fullscreen";
                    // The pattern does not match null, so the first of the two options passes.
                    // Repeating the same one is harmless, and only a differing second one throws.
                    if (options.Fullscreen is bool chosen && chosen != fullscreen)
                        throw new UsageException("'--windowed' and '--fullscreen' exclude each other");
                    options = options with { Fullscreen = fullscreen };
                    break;
                case "--mute":
                    NoValue();
                    options = options with { Mute = true };
                    break;
                case "--no-ads":
                    NoValue();
                    options = options with { NoAds = true };
                    break;
                case "--audio-out":
                    string wav = Value();
                    if (!wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"'--audio-out' writes a WAV file: its name ends in .wav, not '{wav}'");
                    // A folder can also have a name ending in .wav, so the suffix test alone does
                    // not rule one out.
                    if (Directory.Exists(wav)) throw new UsageException($"'--audio-out' needs a file, and '{wav}' is a folder");
                    options = options with { AudioOut = wav };
                    break;
                case "--fps":
                    options = options with { Fps = ParseFps(name, Value()) };
                    break;
                case "--frames":
                    // Zero frames is accepted, while -1 is refused.
                    options = options with { Frames = ParseInt(name, Value(), 0) };
                    break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
        }

        // Help skips the check below, so `--help --frames 5` still returns. A malformed option on
        // either side of it has already thrown in the loop.
        if (options.Help) return options;
        if (options.Frames is not null && (options.Script is not null || !options.Headless))
            throw new UsageException("'--frames' applies only to a headless run without '--script'");
        return options;
    }

    public static int ParseInt(string what, string text, int min)
    {
        // Only a leading sign is allowed besides digits, so `1,000`, `5.0` and a padded ` 5` are
        // refused. A number too large for an int, such as 3000000000, fails here as well and gets
        // the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new UsageException($"'{what}' needs a whole number, not '{text}'");
        if (value < min) throw new UsageException($"'{what}' needs a number of at least {min}, not {value}");
        return value;
    }

    public static double ParseFps(string what, string text)
    {
        // The invariant culture makes the dot the decimal separator whatever the machine's locale,
        // and `6e1` reads as 60. The finite test is needed because NaN parses, and both range
        // comparisons below would be false for it.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double fps) || !double.IsFinite(fps))
            throw new UsageException($"'{what}' needs a number, not '{text}'");
        // Both limits are inclusive: 3 and 1000 pass, 2.9 does not.
        if (fps < MinFps || fps > MaxFps)
            throw new UsageException($"'{what}' must lie between {MinFps} and {MaxFps}, not {text}");
        return fps;
    }
}
