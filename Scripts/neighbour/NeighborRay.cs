using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// A short ray ahead of a neighbour that opens the unlocked doors in its way. It never closes a door and never
/// opens one marked key-locked, even after its key has been used.
/// </summary>
[SceneTagged("Door", ParentCarries = [typeof(DoorStandard)])]
public class NeighborRay : Behaviour
{
    private const float Reach = 1.3f;

    private RayHit hit;
    private DoorStandard? myDoor;

    protected override void Frame()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, Reach, out hit)) return;
        if (hit.SceneObject.Tag != "Door") return;
        // A leaf without its door does nothing here; the scene lint reports it.
        myDoor = hit.SceneObject.Parent?.Get<DoorStandard>();
        if (myDoor is null) return;
        if (!myDoor.Lockeded) myDoor.NeighborDoorOpen();
    }
}
