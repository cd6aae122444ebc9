/*
 * Extends the engine fixture with builders for boxes, balls and a player, all created in this
 * fixture's own engine. A test places the objects, advances time with Run, and reads results from
 * the objects or from a PhysicsJournal added to one of them. The journal only appends, so its
 * lists hold events in arrival order until a test clears them.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Tests;

/// <summary>A strict engine and the pieces of tiny physics scenes; one frame of 0.02 s is one physics step.</summary>
internal sealed class PhysicsFixture() : EngineFixture(TestEngine.Create())
{
    public const double Step = 0.02;

    public PhysicsWorld World => PhysicsWorld.Of(Engine);

    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++) Engine.RunFrame(Step);
    }

    /// <summary>
    /// Adds a collider and no RigidBody. Rotation is nullable because a default Quaternion is all
    /// zeros, which is not the identity.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        obj.Add<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return obj;
    }

    /// <summary>A 40 × 40 m floor whose top is at <paramref name="top"/>.</summary>
    public SceneObject Floor(float top = 0, float thickness = 1) =>
        Box("Floor", new Vector3(0, top - thickness / 2, 0), new Vector3(40, thickness, 40));

    public RigidBody Ball(string name, Vector3 position, float radius = 0.25f, float mass = 1)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.Position = position;
        obj.Add<SphereCollider>(c => c.Radius = radius);
        return obj.Add<RigidBody>(b => b.Mass = mass);
    }

    /// <summary>A player-sized controller standing with its feet at <paramref name="feet"/>.</summary>
    public CharacterController Player(Vector3 feet, float radius = 0.3f, float height = 1.8f)
    {
        var obj = new SceneObject(Engine, "Player") { Tag = "Player" };
        obj.Transform.Position = feet;
        return obj.Add<CharacterController>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            // Raises the capsule by half its height so that the object's position is at the feet:
            // 1.8 m high gives a centre at 0.9 and a span from 0 to 1.8.
            c.Center = new Vector3(0, height / 2, 0);
        });
    }
}

/// <summary>Writes every physics event it gets, with the physics step it came in.</summary>
internal sealed class PhysicsJournal : Behaviour
{
    public List<string> Lines = [];
    public List<Contact> Contacts = [];
    public List<ControllerHit> Hits = [];

    /// <summary>
    /// Only Enter and Exit lines carry the step, as in "Enter Floor@3"; repeated Stay lines for one
    /// collider are therefore identical text.
    /// </summary>
    private string At => $"@{SceneObject.Engine.Clock.PhysicsStepCount}";

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"Enter {other.Name}{At}");
    protected override void OnTriggerStay(Collider other) => Lines.Add($"Stay {other.Name}");
    protected override void OnTriggerExit(Collider other) => Lines.Add($"Exit {other.Name}{At}");

    protected override void OnContact(Contact contact)
    {
        Contacts.Add(contact);
        // Other can be null, which leaves nothing after "Contact "; the full contact is kept in
        // Contacts.
        Lines.Add($"Contact {contact.Other?.Name}");
    }

    /// <summary>
    /// Controller hits go to Hits alone and leave no entry in Lines.
    /// </summary>
    protected override void OnControllerHit(ControllerHit hit) => Hits.Add(hit);
}
