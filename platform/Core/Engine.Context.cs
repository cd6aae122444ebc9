using System.Runtime.CompilerServices;

namespace Stillhouse.Platform;

// Which engine the static facades reach. Each thread enters its engine with a scope (the hosts for the whole run,
// RunFrame for a frame, tests for their body), so that engines side by side on other threads keep to themselves.
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? _entered;

    // The facades are called thousands of times a frame, and on Linux a thread-static read is a call. The game runs
    // a single engine: while it is the only one ever made in the process and it is entered, they read it from here.
    // Then a thread that entered nothing reaches it too; a process with several engines (tests) keeps to threads.
    private static Engine? _sole;
    private static int _engines;
    private static int _entrances;
    private static readonly Lock Entering = new();

    private object?[] _classWide = [];

    /// <summary>The engine entered on this thread; behaviours reach it through the static facades.</summary>
    public static Engine Current => _sole ?? _entered ?? throw new InvalidOperationException("No engine is entered on this thread (Engine.Enter).");

    public static bool HasCurrent => (_sole ?? _entered) is not null;

    private static void CountEngine()
    {
        lock (Entering)
        {
            _engines++;
            _sole = null;
        }
    }

    /// <summary>Makes this engine the one the static facades reach on this thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _entered;
        if (previous == this) return default;
        _entered = this;
        lock (Entering)
        {
            _entrances++;
            _sole = _entrances == 1 && _engines == 1 ? this : null;
        }
        return new Scope(previous);
    }

    private static void Leave(Engine? previous)
    {
        _entered = previous;
        lock (Entering)
        {
            if (--_entrances == 0) _sole = null;
        }
    }

    /// <summary>An engine entered on one thread; disposing it (once, on that thread) restores the engine entered before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly Engine? _previous;
        private readonly bool _active;

        internal Scope(Engine? previous)
        {
            _previous = previous;
            _active = true;
        }

        public void Dispose()
        {
            if (_active) Leave(_previous);
        }
    }

    private static int _classWideSlots;

    internal static int NewClassWideSlot() => Interlocked.Increment(ref _classWideSlots) - 1;

    internal StrongBox<T> ClassWideCell<T>(int slot)
    {
        var cells = _classWide;
        if (slot < cells.Length && cells[slot] is StrongBox<T> cell) return cell;
        if (slot >= cells.Length) Array.Resize(ref _classWide, Math.Max(slot + 1, cells.Length * 2));
        var made = new StrongBox<T>();
        _classWide[slot] = made;
        return made;
    }
}

/// <summary>
/// A class-wide field of the game (a single instance, a flag) kept by the engine entered: every engine starts from
/// the default value, so with the one engine of the game it lives as long as the process.
/// </summary>
public sealed class ClassWide<T>
{
    private readonly int _slot = Engine.NewClassWideSlot();

    public T? Value
    {
        get => Engine.Current.ClassWideCell<T>(_slot).Value;
        set => Engine.Current.ClassWideCell<T>(_slot).Value = value!;
    }
}
