using System.Globalization;

namespace Stillhouse.Platform;

/// <summary>Collects the exceptions the engine logged (hooks, systems) while a host ran it.</summary>
public sealed class ExceptionJournal : IDisposable
{
    private const int MaxKept = 10;

    private readonly Engine _engine;
    private readonly List<(int Frame, string Text)> _kept = [];

    public ExceptionJournal(Engine engine)
    {
        _engine = engine;
        engine.ExceptionLogged += OnLogged;
    }

    public int Count { get; private set; }

    public void Dispose() => _engine.ExceptionLogged -= OnLogged;

    /// <summary>Writes a warning with the first few exceptions; nothing when there were none.</summary>
    public void Report(TextWriter writer, string source)
    {
        if (Count == 0) return;
        writer.WriteLine($"{source}: warning: the game logged {Count} exception(s) while it ran:");
        foreach (var (frame, text) in _kept)
            writer.WriteLine($"  frame {frame.ToString(CultureInfo.InvariantCulture)}: {text}");
        if (Count > _kept.Count) writer.WriteLine($"  ... and {Count - _kept.Count} more");
    }

    private void OnLogged(string line)
    {
        Count++;
        if (_kept.Count < MaxKept) _kept.Add((_engine.Clock.FrameCount, line));
    }
}
