using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>
/// Things at a path that are not regular files, made in a test's own folder: a FIFO, a folder, a socket, a
/// character device (only as root, and with the numbers of the null device, so a write to it does nothing),
/// and links to them.
/// </summary>
internal static class NodeFiles
{
    public const string Fifo = "FIFO";
    public const string Folder = "folder";
    public const string Socket = "socket";
    public const string Device = "character device";
    public const string LinkToFifo = "link to a FIFO";
    public const string LinkToFolder = "link to a folder";

    /// <summary>Every kind this process can make; a device needs root.</summary>
    public static IEnumerable<string> Kinds()
    {
        yield return Fifo;
        yield return Folder;
        yield return Socket;
        yield return LinkToFifo;
        yield return LinkToFolder;
        if (OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess) yield return Device;
    }

    /// <summary>Makes one at <paramref name="path"/>; what it returns keeps a socket bound until disposed.</summary>
    public static IDisposable? Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                Run("mkfifo", path);
                return null;
            case Folder:
                Directory.CreateDirectory(path);
                return null;
            case Socket:
                var socket = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case Device:
                Run("mknod", path, "c", "1", "3");
                return null;
            case LinkToFifo:
                Run("mkfifo", path + ".fifo");
                File.CreateSymbolicLink(path, Path.GetFileName(path) + ".fifo");
                return null;
            case LinkToFolder:
                Directory.CreateDirectory(path + ".folder");
                File.CreateSymbolicLink(path, Path.GetFileName(path) + ".folder");
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>What a folder holds, each entry with its kind and, for a regular file, its bytes: a picture to compare before and after.</summary>
    public static string[] Picture(string folder) =>
        [.. Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal).Select(entry =>
        {
            var facts = FileProbe.Of(entry);
            string link = new FileInfo(entry).LinkTarget is string target ? $" -> {target}" : "";
            string bytes = facts.Kind == FileKind.Regular ? " " + Convert.ToHexString(File.ReadAllBytes(entry)) : "";
            return $"{Path.GetFileName(entry)}{link}: {facts.Kind} {facts.Mode}{bytes}";
        })];

    /// <summary>Runs <paramref name="action"/>, failing (instead of hanging the test run) when it is stuck opening the FIFO at <paramref name="fifo"/>.</summary>
    public static T WithoutHanging<T>(string fifo, Func<T> action)
    {
        var task = Task.Run(action);
        if (task.Wait(TimeSpan.FromSeconds(60))) return task.Result;
        // A reader stuck in open goes on once a writer opens the other end.
        using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
        throw new Xunit.Sdk.XunitException($"opened the FIFO {fifo} and waited on it");
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {error}");
    }
}

/// <summary>The game as a process of its own, for what only several processes (or a signal) can show.</summary>
internal static class GameProcess
{
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stillhouse.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public static void Signal(Process process, PosixSignal signal)
    {
        int number = signal switch
        {
            PosixSignal.SIGTERM => 15,
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGHUP => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        if (Kill(process.Id, number) != 0) throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
    }
}
