/*
 * Runs the game headless on files that are not proper scripts and checks the exit code and the
 * printed lines. A test writes its bytes with Write, or picks a folder, a FIFO or a device, and
 * hands the path to Run, which calls Program.Run and returns the code with stderr and stdout
 * merged into lines. Exit code 2 is expected throughout, since these inputs are refused rather
 * than played. xunit builds a new instance for each test case, so the constructor and Dispose give
 * each one its own temporary folder.
 */
using System.Runtime.InteropServices;
using System.Text;
using Stillhouse.Game;

namespace Stillhouse.Tests;

/// <summary>A test that needs Linux's special files (FIFOs, /dev/zero).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // A non-null Skip makes xunit report the test as skipped instead of running it, so other
        // systems neither fail nor call mkfifo.
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux's FIFOs and devices";
    }
}

/// <summary>What the headless runner makes of a file given as a script that is not a script, or not a sane one.</summary>
public sealed class ScriptFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-script-files", Guid.NewGuid().ToString("N"));

    public ScriptFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Puts stderr before stdout and drops empty lines. Comparing the whole array therefore also
    /// proves that nothing else was printed to either stream.
    /// </summary>
    private (int Code, string[] Lines) Run(string script)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", script, "--prefs", Path.Combine(_folder, "prefs.json")], stdout, stderr);
        return (code, (stderr.ToString() + stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private string Write(byte[] bytes)
    {
        string file = Path.Combine(_folder, "script.txt");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// A fixed pattern keeps the case repeatable. Index 0 gives 0, which is the NUL the message
    /// reports at byte 0. The largest product, 199999 * 7919, is about 1.58 billion and still fits
    /// an int.
    /// </summary>
    private static byte[] Binary()
    {
        var bytes = new byte[200_000];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7919 >> 3);
        return bytes;
    }

    /// <summary>
    /// Byte offsets count from zero over the whole file: "scene splash" and its newline fill 0 to
    /// 12, "frames 1" fills 13 to 20, so the NUL is byte 21. In the Latin-1 case 14 ASCII bytes
    /// follow the first line, which puts 0xE9 at 27. The last case passes the limit by the length
    /// of its first line.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "a NUL byte", Utf8("scene splash\nframes 1\0\n"), "has a NUL byte at byte 21: a script is UTF-8 text" },
        { "binary", Binary(), "has a NUL byte at byte 0: a script is UTF-8 text" },
        { "Latin-1", [.. Utf8("scene splash\nframes 1 # caf"), 0xE9, (byte)'\n'], "is not UTF-8 text (a bad byte at byte 27)" },
        { "over 1 MiB", Utf8("# a comment of a kind that adds up\n" + new string('#', 1024 * 1024)), "is larger than 1 MiB (1048576 bytes), the most a script may be" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_script_is_refused_in_one_line(string what, byte[] bytes, string message)
    {
        string file = Write(bytes);
        var (code, lines) = Run(file);
        Assert.True(code == 2, $"{what}: exit {code}");
        Assert.Equal([$"{file}: {message}"], lines);
    }

    [Fact]
    public void A_folder_given_as_a_script_is_named_as_one()
    {
        var (code, lines) = Run(_folder);
        Assert.Equal(2, code);
        Assert.Equal([$"{_folder}: is a folder, not a script file"], lines);
    }

    [LinuxFact]
    public void A_fifo_or_a_device_is_refused_without_opening_or_reading_it()
    {
        // Opening a FIFO for reading waits for a writer, and /dev/zero never ends: neither may be read.
        string fifo = Path.Combine(_folder, "fifo");
        // 0x1A4 is octal 0644, written in hex because C# has no octal literals. mkfifo returns 0
        // on success, so a failed setup stops the test here.
        Assert.Equal(0, MakeFifo(fifo, 0x1A4));
        var (code, lines) = Run(fifo);
        Assert.Equal(2, code);
        Assert.Equal([$"{fifo}: is a FIFO (named pipe), not a regular file; a script must be one"], lines);

        (code, lines) = Run("/dev/zero");
        Assert.Equal(2, code);
        Assert.Equal(["/dev/zero: is a character device, not a regular file; a script must be one"], lines);
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void A_line_over_1000_characters_is_malformed_and_one_of_1000_is_not()
    {
        string file = Write(Utf8("scene splash\nframes 1 #" + new string('x', 990) + "\nframes 1 #" + new string('x', 991) + "\n"));
        var (code, lines) = Run(file);
        Assert.Equal(2, code);
        Assert.Equal([$"{file}:3: the line is longer than 1000 characters"], lines);
    }

    [Fact]
    public void The_first_20_malformed_lines_are_listed_and_the_rest_counted()
    {
        string file = Write(Utf8(string.Concat(Enumerable.Range(1, 31).Select(i => $"bogus{i}\n"))));
        var (code, lines) = Run(file);
        Assert.Equal(2, code);
        Assert.Equal(21, lines.Length);
        Assert.Equal($"{file}:20: unknown command 'bogus20'", lines[19]);
        Assert.Equal($"{file}: 11 more malformed lines not listed", lines[20]);
    }

    [Fact]
    public void Control_characters_of_a_line_are_shown_escaped()
    {
        // ESC [2J clears a terminal, so echoing it raw would wipe the user's screen. The expected
        // text holds a literal backslash and u001B instead, and ends at the space that closes the
        // command word.
        string file = Write(Utf8("fly\u001b[2J away\n"));
        var (code, lines) = Run(file);
        Assert.Equal(2, code);
        Assert.Equal([$"{file}:1: unknown command 'fly\\u001B[2J'"], lines);
    }
}
