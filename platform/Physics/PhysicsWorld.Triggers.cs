/*
 * Finds which colliders overlap trigger volumes in the current step and queues enter, stay and
 * exit events. UpdateTriggers asks the tree for candidates near each trigger shape, confirms them
 * with an exact overlap test and stamps the pair with the step number. A second pass over
 * _triggerPairs compares those stamps with _step, so a pair that was not confirmed this time has
 * ended. TriggerFilter keeps the same colliders out of contact handling.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Stillhouse.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Two colliders that both fail this test form no trigger pair, so a trigger in the scenery
    /// ignores the scenery around it.
    /// </summary>
    private static bool Moves(Collider c) => c.Body is not null || c is CharacterController;

    private void UpdateTriggers()
    {
        var tree = _world!.DynamicTree;
        foreach (var trigger in _triggers)
        {
            // Pairs from earlier steps lie before this index, so the sort below touches only those
            // this trigger has just added.
            int firstNew = _triggerPairs.Count;
            foreach (var shape in trigger.Shapes)
            {
                _candidates.Clear();
                tree.Query(_candidates, shape.WorldBoundingBox);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other || !_byShape.TryGetValue(other.ShapeId, out var collider)) continue;
                    if (collider == trigger || !(Moves(trigger) || Moves(collider))) continue;
                    // Two triggers meet once, in the pass of the older one.
                    if (collider.IsTrigger && collider.Order < trigger.Order) continue;
                    int index = FindTriggerPair(trigger, collider);
                    // Another pair of shapes has already confirmed these two colliders in this
                    // step, so the costly test is skipped.
                    if (index >= 0 && _triggerPairs[index].Seen == _step) continue;
                    var a = shape.RigidBody;
                    var b = other.RigidBody;
                    // The tree compares bounding boxes only; this tests the shapes themselves.
                    if (!NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                    if (index >= 0) _triggerPairs[index] = _triggerPairs[index] with { Seen = _step };
                    else _triggerPairs.Add(new TriggerPair(trigger, collider, _step, IsNew: true));
                }
            }
            // The tree's order is not ours: new pairs of a trigger go in creation order.
            if (_triggerPairs.Count - firstNew > 1) _triggerPairs.Sort(firstNew, _triggerPairs.Count - firstNew, _pairOrder);
        }
        // Compacts the list in place: write never passes i, so no unread pair is overwritten, and
        // ended pairs fall off the tail. A pair seen in steps 5 and 6 but not in 7 yields Enter,
        // Stay and Exit.
        int write = 0;
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var pair = _triggerPairs[i];
            if (pair.Seen != _step)
            {
                AddTriggerEvents(PhysicsEventKind.TriggerExit, pair);
                continue;
            }
            AddTriggerEvents(pair.IsNew ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay, pair);
            _triggerPairs[write++] = pair with { IsNew = false };
        }
        _triggerPairs.RemoveRange(write, _triggerPairs.Count - write);
    }

    private void AddTriggerEvents(PhysicsEventKind kind, TriggerPair pair)
    {
        _events.Add(new PhysicsEvent(kind, pair.Trigger.SceneObject, pair.Other, default));
        _events.Add(new PhysicsEvent(kind, pair.Other.SceneObject, pair.Trigger, default));
    }

    /// <summary>
    /// Matches in the stored order only, which suffices because two triggers are recorded from one
    /// side.
    /// </summary>
    private int FindTriggerPair(Collider trigger, Collider other)
    {
        for (int i = 0; i < _triggerPairs.Count; i++)
            if (_triggerPairs[i].Trigger == trigger && _triggerPairs[i].Other == other) return i;
        return -1;
    }

    /// <summary>Pairs with a trigger never get contacts, so triggers never push anything.</summary>
    private sealed class TriggerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        /// <summary>
        /// A proxy without a collider passes, since null is not a trigger either.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            world.ColliderOf(a) is not { IsTrigger: true } && world.ColliderOf(b) is not { IsTrigger: true };
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Seen, bool IsNew);
}
