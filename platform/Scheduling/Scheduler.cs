using System.Collections.Concurrent;
using System.Reflection;

namespace Stillhouse.Platform;

/// <summary>
/// Calls of a behaviour's own parameterless operations by name after a delay of game time.
/// Calls due at the same time run in the order they were scheduled.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Invokers = new();

    private readonly Engine _engine;

    // Kept sorted latest-first so the next due call is popped from the end.
    private readonly List<Entry> _entries = [];
    private long _nextSeq;

    internal Scheduler(Engine engine) => _engine = engine;

    public int PendingCount => _entries.Count;

    public void Schedule(Behaviour target, string operation, float seconds)
    {
        var invoker = Resolve(target.GetType(), operation);
        if (invoker is null)
        {
            _engine.Log.Write($"{target}: no operation '{operation}' to schedule");
            return;
        }
        double delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        var entry = new Entry(target, operation, invoker, _engine.Clock.Now + delay, _nextSeq++);
        int index = _entries.BinarySearch(entry, EntryOrder.Instance);
        _entries.Insert(index < 0 ? ~index : index, entry);
    }

    public void Cancel(Behaviour target, string operation) =>
        _entries.RemoveAll(e => e.Target == target && e.Operation == operation);

    public void CancelAll(Behaviour target) => _entries.RemoveAll(e => e.Target == target);

    public bool IsScheduled(Behaviour target, string operation)
    {
        foreach (var e in _entries)
            if (e.Target == target && e.Operation == operation) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come; calls scheduled while running wait for the next frame.</summary>
    internal void RunDue()
    {
        long limit = _nextSeq;
        while (_entries.Count > 0)
        {
            int last = _entries.Count - 1;
            var entry = _entries[last];
            if (!_engine.Clock.HasCome(entry.Due)) break;
            if (entry.Seq >= limit)
            {
                // Scheduled during this pass with no delay: find an older due call behind it, if any.
                int i = last - 1;
                while (i >= 0 && (_entries[i].Seq >= limit || !_engine.Clock.HasCome(_entries[i].Due))) i--;
                if (i < 0 || !_engine.Clock.HasCome(_entries[i].Due)) break;
                entry = _entries[i];
                _entries.RemoveAt(i);
            }
            else
            {
                _entries.RemoveAt(last);
            }
            if (entry.Target.IsDestroyed) continue;
            _engine.Invoke(entry.Target, entry.Operation, entry.Invoker);
        }
    }

    internal void DropDestroyed() => _entries.RemoveAll(e => e.Target.IsDestroyed);

    internal static Action<Behaviour>? Resolve(Type type, string operation) =>
        Invokers.GetOrAdd((type, operation), static key =>
        {
            var (t, name) = key;
            for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            {
                var method = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method is null) continue;
                if (method.ReturnType == typeof(void))
                {
                    var make = typeof(Scheduler).GetMethod(nameof(MakeInvoker), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(method.DeclaringType!);
                    return (Action<Behaviour>)make.Invoke(null, [method])!;
                }
                return b =>
                {
                    try { method.Invoke(b, null); }
                    catch (TargetInvocationException ex) when (ex.InnerException is not null)
                    {
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                    }
                };
            }
            return null;
        });

    private static Action<Behaviour> MakeInvoker<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)(object)b);
    }

    private readonly record struct Entry(Behaviour Target, string Operation, Action<Behaviour> Invoker, double Due, long Seq);

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        // Latest first; among equal times, the later-scheduled first, so pops run in schedule order.
        public int Compare(Entry a, Entry b)
        {
            int byDue = b.Due.CompareTo(a.Due);
            return byDue != 0 ? byDue : b.Seq.CompareTo(a.Seq);
        }
    }
}
