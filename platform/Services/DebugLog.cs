namespace Stillhouse.Platform;

/// <summary>One line of the debug log; a line written again right after itself is counted, not stored again.</summary>
public sealed class LogEntry
{
    internal LogEntry(string text, long sequence, int frame)
    {
        Text = text;
        FirstSequence = sequence;
        LastSequence = sequence;
        Frame = frame;
    }

    public string Text { get; }
    public int Count { get; internal set; } = 1;
    public int Frame { get; }
    public long FirstSequence { get; }
    public long LastSequence { get; internal set; }

    public override string ToString() => Count > 1 ? $"{Text} (×{Count})" : Text;
}

/// <summary>
/// The debug log: a ring buffer of recent lines for the in-game overlay, echoed to the console only when asked.
/// </summary>
public sealed class DebugLog
{
    private readonly LogEntry?[] _ring;
    private int _head;
    private int _count;

    public DebugLog(int capacity = 512) => _ring = new LogEntry?[Math.Max(1, capacity)];

    public bool EchoToConsole { get; set; }

    /// <summary>Where echoed lines go; the console unless a host says otherwise.</summary>
    public TextWriter Echo { get; set; } = Console.Out;

    /// <summary>Number of writes so far, repeats included; a mark for "written since".</summary>
    public long Sequence { get; private set; }

    /// <summary>Frame number stamped on new lines; the engine keeps it current.</summary>
    public Func<int>? FrameSource { get; set; }

    public int Count => _count;

    public void Write(string text)
    {
        text ??= "";
        Sequence++;
        var last = _count > 0 ? _ring[(_head - 1 + _ring.Length) % _ring.Length] : null;
        if (last is not null && last.Text == text)
        {
            last.Count++;
            last.LastSequence = Sequence;
            // Echo the first few repeats, then only every hundredth, so a line written every frame stays readable.
            if (EchoToConsole && (last.Count <= 3 || last.Count % 100 == 0)) Echo.WriteLine($"{text} (×{last.Count})");
            return;
        }
        _ring[_head] = new LogEntry(text, Sequence, FrameSource?.Invoke() ?? 0);
        _head = (_head + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        if (EchoToConsole) Echo.WriteLine(text);
    }

    /// <summary>Lines from oldest to newest that are still in the buffer.</summary>
    public IEnumerable<LogEntry> Entries()
    {
        int start = (_head - _count + _ring.Length) % _ring.Length;
        for (int i = 0; i < _count; i++) yield return _ring[(start + i) % _ring.Length]!;
    }

    /// <summary>The newest lines, at most <paramref name="max"/>, oldest first.</summary>
    public IEnumerable<LogEntry> Tail(int max) => Entries().Skip(Math.Max(0, _count - max));

    /// <summary>Whether a line containing the text was written after the mark.</summary>
    public bool WrittenSince(long mark, string text)
    {
        foreach (var e in Entries())
            if (e.LastSequence > mark && e.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>The debug log for behaviours.</summary>
public static class Log
{
    public static void Write(string text) => Engine.Current.Log.Write(text);
}
