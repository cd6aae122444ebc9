using System.Collections;
using System.Runtime.CompilerServices;

namespace Stillhouse.Platform;

/// <summary>
/// The behaviours of one type that are not yet destroyed, in creation order, enabled or not: the engine's own list,
/// not a copy. A destroyed behaviour stays in it, marked <see cref="Behaviour.IsDestroyed"/>, until the end of the
/// frame in which it was destroyed; then the list closes up, keeping the order. A walk sees what was there when it
/// began: behaviours added during it are left for the next one.
/// </summary>
public abstract class BehaviourList
{
    private protected Behaviour[] _items = [];
    private protected int _count;

    public int Count => _count;

    /// <summary>The entry at that index as a behaviour, whatever the list's type.</summary>
    internal Behaviour BehaviourAt(int index) => _items[index];

    /// <summary>Destroyed entries waiting for the end of the frame.</summary>
    internal int Removed { get; private set; }

    internal void Append(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(16, _count * 2));
        _items[_count++] = b;
    }

    /// <summary>Counts one more destroyed entry; true for the first, when the list needs closing up.</summary>
    internal bool MarkRemoved() => ++Removed == 1;

    /// <summary>Drops the destroyed entries in one pass, the others keeping their order.</summary>
    internal void Compact()
    {
        var items = _items;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var b = items[i];
            if (!b.IsDestroyed) items[kept++] = b;
        }
        Array.Clear(items, kept, _count - kept);
        _count = kept;
        Removed = 0;
    }
}

/// <inheritdoc cref="BehaviourList"/>
public sealed class BehaviourList<T> : BehaviourList, IReadOnlyList<T> where T : class
{
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            // Only behaviours of type T are ever appended to this list.
            return Unsafe.As<T>(_items[index]);
        }
    }

    public Enumerator GetEnumerator() => new(_items, _count);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly Behaviour[] _items;
        private readonly int _count;
        private int _index;

        internal Enumerator(Behaviour[] items, int count)
        {
            _items = items;
            _count = count;
            _index = -1;
        }

        public readonly T Current => Unsafe.As<T>(_items[_index]);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}

/// <summary>
/// One list per behaviour type, each in creation order. A behaviour joins the list of its own type, of every base
/// type up to <see cref="Behaviour"/> and of every interface it implements, so a query by any of them walks only
/// what matches; which lists a type joins is worked out once per type. Adding is a few appends; a destroy marks the
/// lists, and only marked lists are closed up at the end of the frame.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly Dictionary<Type, BehaviourList> _byType = [];
    private readonly Dictionary<Type, BehaviourList[]> _listsOf = [];
    private readonly List<BehaviourList> _marked = [];

    public BehaviourRegistry()
    {
        All = Of<Behaviour>();
    }

    /// <summary>Every behaviour.</summary>
    public BehaviourList<Behaviour> All { get; }

    /// <summary>Those whose type overrides Frame, and those whose type overrides PhysicsStep.</summary>
    public BehaviourList<Behaviour> FrameHooks { get; } = new();
    public BehaviourList<Behaviour> PhysicsHooks { get; } = new();

    /// <summary>Whether a destroy left entries to drop.</summary>
    public bool HasRemovals => _marked.Count > 0;

    /// <summary>Times the lists were closed up, for tests and the overlay.</summary>
    public int Compactions { get; private set; }

    /// <summary>The list of a type; one that no behaviour has joined yet is made empty and kept.</summary>
    public BehaviourList<T> Of<T>() where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            list = new BehaviourList<T>();
            _byType.Add(typeof(T), list);
        }
        return (BehaviourList<T>)list;
    }

    public void Add(Behaviour b)
    {
        var type = b.GetType();
        if (!_listsOf.TryGetValue(type, out var lists))
        {
            lists = ListsFor(type);
            _listsOf.Add(type, lists);
        }
        b.Lists = lists;
        for (int i = 0; i < lists.Length; i++) lists[i].Append(b);
    }

    /// <summary>Marks the lists a destroyed behaviour is in; it leaves them at <see cref="Compact"/>.</summary>
    public void MarkRemoved(Behaviour b)
    {
        var lists = b.Lists;
        for (int i = 0; i < lists.Length; i++)
            if (lists[i].MarkRemoved()) _marked.Add(lists[i]);
    }

    public void Compact()
    {
        if (_marked.Count == 0) return;
        foreach (var list in _marked) list.Compact();
        _marked.Clear();
        Compactions++;
    }

    private BehaviourList[] ListsFor(Type type)
    {
        var lists = new List<BehaviourList>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) lists.Add(ListOf(t));
        foreach (var i in type.GetInterfaces()) lists.Add(ListOf(i));
        var hooks = HookTable.Of(type);
        if ((hooks & Hook.Frame) != 0) lists.Add(FrameHooks);
        if ((hooks & Hook.PhysicsStep) != 0) lists.Add(PhysicsHooks);
        return [.. lists];
    }

    private BehaviourList ListOf(Type type)
    {
        if (!_byType.TryGetValue(type, out var list))
        {
            list = (BehaviourList)Activator.CreateInstance(typeof(BehaviourList<>).MakeGenericType(type))!;
            _byType.Add(type, list);
        }
        return list;
    }
}
