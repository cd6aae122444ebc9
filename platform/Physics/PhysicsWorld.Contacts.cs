using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stillhouse.Platform;

public sealed partial class PhysicsWorld
{
    private void OnCollide(Arbiter a, JBody self, bool begin)
    {
        // Both bodies of a pair hear it; when both are ours the first one speaks for the pair.
        if (a.Body1 != self && a.Body1.Tag is RigidBody) return;
        ref ContactData cd = ref a.Handle.Data;
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        if (begin)
        {
            ref var contact = ref cd.Contact0;
            if ((cd.UsageMask & 1) == 0)
            {
                if ((cd.UsageMask & 2) != 0) contact = ref cd.Contact1;
                else if ((cd.UsageMask & 4) != 0) contact = ref cd.Contact2;
                else if ((cd.UsageMask & 8) != 0) contact = ref cd.Contact3;
            }
            point = a.Body1.Position + contact.RelativePosition1;
            normal = contact.Normal;
        }
        _pending.Add(new PendingContact(begin, cd.Key.Key1, cd.Key.Key2, a.Body1, point, normal));
    }

    private static JBody? BodyOf(Collider c) => c.OwnBody ?? c.Body?.Handle;

    private void ProcessContacts()
    {
        foreach (var p in _pending)
        {
            if (!_byShape.TryGetValue(p.Shape1, out var first) || !_byShape.TryGetValue(p.Shape2, out var second)) continue;
            if (first == second) continue;
            // Jitter's normal points from Body1 towards Body2.
            if (BodyOf(first) != p.Body1) (first, second) = (second, first);
            int index = FindTouch(first, second);
            if (p.Begin)
            {
                if (index >= 0)
                {
                    // Touching still, or again within the grace steps: the same touch.
                    _touching[index] = _touching[index] with { Count = _touching[index].Count + 1 };
                    continue;
                }
                _touching.Add(new TouchPair(first, second, 1, _step));
                _events.Add(PhysicsEvent.ForContact(first.SceneObject, new Contact(second, p.Point, -p.Normal)));
                _events.Add(PhysicsEvent.ForContact(second.SceneObject, new Contact(first, p.Point, p.Normal)));
            }
            else if (index >= 0)
            {
                _touching[index] = _touching[index] with { Count = Math.Max(0, _touching[index].Count - 1), Since = _step };
            }
        }
        _pending.Clear();
        for (int i = _touching.Count - 1; i >= 0; i--)
            if (_touching[i].Count == 0 && _step - _touching[i].Since > ContactGrace) _touching.RemoveAt(i);
    }

    private int FindTouch(Collider a, Collider b)
    {
        for (int i = 0; i < _touching.Count; i++)
        {
            var t = _touching[i];
            if ((t.A == a && t.B == b) || (t.A == b && t.B == a)) return i;
        }
        return -1;
    }

    /// <summary>Shapes removed from Jitter end their contacts silently: forget the touches with them.</summary>
    private void DropTouching(Collider c)
    {
        for (int i = _touching.Count - 1; i >= 0; i--)
            if (_touching[i].A == c || _touching[i].B == c) _touching.RemoveAt(i);
    }

    private readonly record struct PendingContact(bool Begin, ulong Shape1, ulong Shape2, JBody Body1, Vector3 Point, Vector3 Normal);

    /// <summary>Two colliders touching through <see cref="Count"/> shape pairs; <see cref="Since"/> is the step of the last end.</summary>
    private readonly record struct TouchPair(Collider A, Collider B, int Count, long Since);
}
