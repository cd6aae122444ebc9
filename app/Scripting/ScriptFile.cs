using System.Runtime.InteropServices;
using System.Text;

namespace Stillhouse.Game.Scripting;

/// <summary>
/// Reads and parses the file given as a script. Whatever cannot be a script is refused in one line before it is
/// parsed: a folder, a FIFO or device (opening a FIFO waits for a writer, and /dev/zero never ends), a file over
/// <see cref="MaxBytes"/> (read no further than that), one with a NUL byte, or one that is not UTF-8.
/// </summary>
internal static class ScriptFile
{
    /// <summary>The largest script: a hundred times the longest scenario, and still a moment to read.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Malformed lines listed; the rest are counted, as a file that is mostly wrong says enough by then.</summary>
    public const int MaxErrorsListed = 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The parsed script, or null once the reason it cannot run is written to <paramref name="stderr"/>.</summary>
    public static Script? Load(string file, IReadOnlyCollection<string> sceneNames, TextWriter stderr)
    {
        if (!TryRead(file, out string text, out string problem))
        {
            stderr.WriteLine(Printable($"{file}: {problem}"));
            return null;
        }
        var script = Script.Parse(file, text, sceneNames, out var errors);
        if (errors.Count == 0) return script;
        foreach (var error in errors.Take(MaxErrorsListed)) stderr.WriteLine(Printable($"{file}:{error.Line}: {error.Message}"));
        if (errors.Count > MaxErrorsListed) stderr.WriteLine(Printable($"{file}: {errors.Count - MaxErrorsListed} more malformed lines not listed"));
        return null;
    }

    /// <summary>The file's text, or what is wrong with it as a script file.</summary>
    public static bool TryRead(string file, out string text, out string problem)
    {
        text = "";
        if (file.Contains('\0'))
        {
            problem = "cannot read the script: its name has a NUL character";
            return false;
        }
        if (Directory.Exists(file))
        {
            problem = "is a folder, not a script file";
            return false;
        }
        if (SpecialFileKind(file) is string kind)
        {
            problem = $"is {kind}, not a regular file; a script must be one";
            return false;
        }

        byte[] bytes;
        int length;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            // One byte over the limit tells a file that is too large from one that just fits.
            bytes = new byte[(int)Math.Clamp(stream.CanSeek ? stream.Length + 1 : 4096, 1, MaxBytes + 1)];
            length = 0;
            while (true)
            {
                if (length == bytes.Length)
                {
                    if (length > MaxBytes) break;
                    Array.Resize(ref bytes, Math.Min(2 * bytes.Length, MaxBytes + 1));
                }
                int read = stream.Read(bytes, length, bytes.Length - length);
                if (read == 0) break;
                length += read;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read the script: {ex.Message}";
            return false;
        }

        if (length > MaxBytes)
        {
            problem = $"is larger than {MaxBytes / (1024 * 1024)} MiB ({MaxBytes} bytes), the most a script may be";
            return false;
        }
        int nul = Array.IndexOf(bytes, (byte)0, 0, length);
        if (nul >= 0)
        {
            problem = $"has a NUL byte at byte {nul}: a script is UTF-8 text";
            return false;
        }
        int start = length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            text = StrictUtf8.GetString(bytes, start, length - start);
        }
        catch (DecoderFallbackException ex)
        {
            problem = $"is not UTF-8 text (a bad byte at byte {start + Math.Max(0, ex.Index)})";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>Control characters written as \uXXXX, so that a line quoted from a strange file cannot drive the terminal.</summary>
    private static string Printable(string line)
    {
        if (!line.Any(char.IsControl)) return line;
        var sb = new StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// What the file is when it exists and is neither a regular file nor a folder ("a FIFO (named pipe)", ...), after
    /// following links; null otherwise. Asked of Linux before opening, as opening a FIFO would wait; elsewhere the
    /// bounded read is the guard.
    /// </summary>
    private static string? SpecialFileKind(string file)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int result;
        StatxHead head;
        try
        {
            result = Statx(AtCurrentFolder, file, 0, StatxType, out head);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        // A file that is not there, or cannot be looked at, is left to the open to report.
        if (result != 0 || (head.Mask & StatxType) == 0) return null;
        return (head.Mode & 0xF000) switch
        {
            0x8000 or 0x4000 => null,
            0x1000 => "a FIFO (named pipe)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;

    /// <summary>The head of Linux's struct statx, which has the same layout on every architecture; 256 bytes in all.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatxHead
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxHead buffer);
}
