using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Stillhouse.Platform;

public enum PointerKind
{
    Down,
    Drag,
    Up,
}

/// <summary>Hears the pointer events an event system is given.</summary>
public interface IPointerObserver
{
    void Pointer(PointerKind kind, int pointerId, Vector2 position, Vector2 delta);
}

/// <summary>
/// Routes pointer events (mouse or touch, in reference-resolution pixels) to the topmost UI element. The element a
/// pointer goes down on becomes its target: its drags and its up go there wherever the pointer is, until the target
/// is destroyed or stops being live. Pointers are told apart by id, so several fingers work at once.
/// The handlers are the live behaviours on the target's object; an element whose object has none (a label on a
/// button) hands the pointer to its nearest ancestor that has one, and blocks what lies below it either way.
/// </summary>
public sealed class EventSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The mouse's pointer id; every other id is a touch.</summary>
    public const int MousePointer = 0;

    private static readonly Action<IPointerDownHandler, PointerEvent> DownCall = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IDragHandler, PointerEvent> DragCall = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEvent> UpCall = static (h, e) => h.OnPointerUp(e);

    private readonly Engine _engine;
    private readonly List<UiElement> _drawList = new(64);
    private readonly List<SceneObject> _roots = new(8);
    private int _drawMark;
    private readonly Dictionary<int, Capture> _pointers = new(10);

    internal EventSystem(Engine engine)
    {
        _engine = engine;
        Navigation = new UiNavigation(engine, this);
    }

    /// <summary>Menus by keyboard and pad, and whether a menu shows.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>Told every pointer event as it comes in, before it is routed (an input recording listens here).</summary>
    public IPointerObserver? Observer { get; set; }

    /// <summary>Pointers that are down, each with or without a target.</summary>
    public int PointerCount => _pointers.Count;

    public bool IsPointerDown(int pointerId) => _pointers.ContainsKey(pointerId);

    /// <summary>The object that receives the pointer's events; null when it went down on nothing or lost its target.</summary>
    public SceneObject? TargetOf(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var c) && c.IsAlive ? c.Target : null;

    /// <summary>
    /// Every live UI element in draw order: a depth-first walk from the roots in creation order, each object's
    /// elements in the order they were added, then its children. The span is reused by the next call.
    /// </summary>
    public ReadOnlySpan<UiElement> ElementsInDrawOrder()
    {
        // Only the elements and the objects above them are visited: the elements are marked up to their roots,
        // the marked part of the tree is ranked depth first, and the elements are sorted by rank.
        _drawList.Clear();
        _roots.Clear();
        int mark = ++_drawMark;
        var elements = _engine.BehavioursOf<UiElement>();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsLive) continue;
            _drawList.Add(e);
            for (var o = e.SceneObject; o.DrawMark != mark; o = o.Parent!)
            {
                o.DrawMark = mark;
                if (o.Parent is null)
                {
                    _roots.Add(o);
                    break;
                }
            }
        }
        if (_drawList.Count > 1)
        {
            _roots.Sort(CreationOrder);
            int rank = 0;
            foreach (var root in _roots) Rank(root, mark, ref rank);
            _drawList.Sort(DrawOrder);
        }
        return CollectionsMarshal.AsSpan(_drawList);
    }

    private static readonly Comparison<SceneObject> CreationOrder = static (a, b) => a.Order.CompareTo(b.Order);

    // An object's own elements were added in creation order, so that order stands within one object.
    private static readonly Comparison<UiElement> DrawOrder = static (a, b) =>
        a.SceneObject.DrawRank != b.SceneObject.DrawRank ? a.SceneObject.DrawRank.CompareTo(b.SceneObject.DrawRank) : a.Order.CompareTo(b.Order);

    private static void Rank(SceneObject obj, int mark, ref int rank)
    {
        obj.DrawRank = rank++;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.DrawMark == mark) Rank(child, mark, ref rank);
        }
    }

    /// <summary>The topmost live element that catches the pointer at that point.</summary>
    public UiElement? ElementAt(Vector2 position)
    {
        var elements = ElementsInDrawOrder();
        for (int i = elements.Length - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.RaycastTarget && e.Rect.Contains(position)) return e;
        }
        return null;
    }

    /// <summary>
    /// Whether the player last played by touch: set by a touch going down, cleared by the mouse's button and by
    /// <see cref="NoteDeviceInput"/>. Touch controls show by it.
    /// </summary>
    public bool TouchLastUsed { get; private set; }

    /// <summary>The keyboard, the mouse or a pad was used: the player is not on a touch screen now.</summary>
    public void NoteDeviceInput() => TouchLastUsed = false;

    public void PointerDown(int pointerId, Vector2 position)
    {
        TouchLastUsed = pointerId != MousePointer;
        Observer?.Pointer(PointerKind.Down, pointerId, position, Vector2.Zero);
        // A down on a pointer that is already down means its up was lost: end the old press without a click.
        if (_pointers.ContainsKey(pointerId)) Up(pointerId, position, overTargetCounts: false);

        var element = ElementAt(position);
        var capture = element is null ? default : new Capture(element, HandlerObject(element.SceneObject));
        _pointers[pointerId] = capture;
        if (!capture.Holds) return;
        Dispatch(capture.Target, new PointerEvent(pointerId, position, Vector2.Zero, true), DownCall, nameof(IPointerDownHandler.OnPointerDown));
    }

    public void PointerDrag(int pointerId, Vector2 position, Vector2 delta)
    {
        Observer?.Pointer(PointerKind.Drag, pointerId, position, delta);
        ref var capture = ref CollectionsMarshal.GetValueRefOrNullRef(_pointers, pointerId);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref capture) || !capture.Holds) return;
        if (!capture.IsAlive)
        {
            // Lost for good: coming back to life mid-drag must not resume the drag.
            capture = default;
            return;
        }
        var target = capture.Target;
        Dispatch(target, new PointerEvent(pointerId, position, delta, IsOver(target, position)), DragCall, nameof(IDragHandler.OnDrag));
    }

    public void PointerUp(int pointerId, Vector2 position)
    {
        Observer?.Pointer(PointerKind.Up, pointerId, position, Vector2.Zero);
        Up(pointerId, position, overTargetCounts: true);
    }

    private void Up(int pointerId, Vector2 position, bool overTargetCounts)
    {
        if (!_pointers.Remove(pointerId, out var capture) || !capture.IsAlive) return;
        var target = capture.Target;
        bool over = overTargetCounts && IsOver(target, position);
        Dispatch(target, new PointerEvent(pointerId, position, Vector2.Zero, over), UpCall, nameof(IPointerUpHandler.OnPointerUp));
    }

    private bool IsOver(SceneObject target, Vector2 position)
    {
        var top = ElementAt(position);
        return top is not null && HandlerObject(top.SceneObject) == target;
    }

    // A destroy asked for this frame already counts: the object only goes at the end of the frame.
    private static bool DestroyAsked(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.IsDestroyed || o.IsDestroyPending) return true;
        return false;
    }

    private static SceneObject HandlerObject(SceneObject hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (HasHandler(o)) return o;
        return hit;
    }

    private static bool HasHandler(SceneObject obj)
    {
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsLive && b is IPointerDownHandler or IDragHandler or IPointerUpHandler) return true;
        }
        return false;
    }

    private void Dispatch<THandler>(SceneObject target, PointerEvent e, Action<THandler, PointerEvent> call, string hook)
        where THandler : class
    {
        var behaviours = target.Behaviours;
        // Behaviours added by a handler wait for the next event.
        int count = behaviours.Count;
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is not THandler handler || !b.IsLive) continue;
            try { call(handler, e); }
            catch (Exception ex) { _engine.Report(b, hook, ex); }
        }
    }

    private readonly record struct Capture(UiElement? Element, SceneObject? Target)
    {
        /// <summary>A press that found an element; the default capture holds none.</summary>
        [MemberNotNullWhen(true, nameof(Element), nameof(Target))]
        public bool Holds => Element is not null && Target is not null;

        [MemberNotNullWhen(true, nameof(Element), nameof(Target))]
        public bool IsAlive => Holds && Element.IsLive && Target.ActiveInHierarchy && !DestroyAsked(Element.SceneObject);
    }
}
