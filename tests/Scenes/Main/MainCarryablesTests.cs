using System.Numerics;
using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class MainCarryablesTests
{
    private static Platform.Engine LoadMain()
    {
        var engine = TestEngine.Create([.. BuildList.Scenes]);
        engine.Scenes.LoadNow(MainScene.Name);
        return engine;
    }

    /// <summary>What the level plan asks for by name, and the dozen things to throw.</summary>
    public static TheoryData<string> Named => new()
    {
        "RedKey", "GreenKey", "BlueKey", "YellowKey", "Crowbar", "Keycard", "Battery", "axe", "shovel",
        "Box1", "Box2", "Bottle1", "Bottle2", "Bottle3", "Can1", "Can2", "PaintCan", "Radio", "Book1", "Book2", "Book3",
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Every_carryable_of_the_level_is_there_once_with_a_body_a_collider_the_ray_hits_and_its_icon(string name)
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        engine.Run(2);
        var objects = engine.Objects.Where(o => o.Name == name).ToList();
        var obj = Assert.Single(objects);
        var carryable = obj.Get<Obj>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no Obj");
        var body = obj.Get<RigidBody>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no rigid body");
        Assert.False(body.IsKinematic);
        var collider = obj.Get<Collider>() ?? throw new Xunit.Sdk.XunitException($"'{name}' has no collider");
        Assert.False(collider.IsTrigger);
        Assert.Equal(Layer.Default, obj.Layer);

        // Its icon is among the inventory's, and no other carryable object shows the same one.
        var ray = engine.Objects.First(o => o.Name == "Player").Get<FpsRaycast>()!;
        Assert.Contains(ray.icons, s => s.Name == carryable.iconName);
        var others = engine.Objects.Where(o => o != obj).Select(o => o.Get<Obj>()).Where(o => o is not null);
        Assert.DoesNotContain(others, o => o!.iconName == carryable.iconName);

        // A ray dropped on it from above meets it first: nothing lies over it, and the ray can aim at it. What lies
        // in a chest is seen once the chest is open, what lies under the grave mound or the coffin's lid once they are gone.
        foreach (var chest in engine.Behaviours.OfType<DoorStandard>().Where(d => d.type == DoorStandard.TYPE.Chest).ToList())
            chest.Get<Animator>()!.SetBool("openDoor", true);
        foreach (var cover in engine.Objects.Where(o => o.Get<Graveyard>() is not null || o.Get<AxeCoffinOpen>() is not null).ToList())
            Scene.Destroy(cover);
        engine.Run(60);
        var top = collider.Bounds.Center + new Vector3(0, 1.2f, 0);
        Assert.True(Platform.Physics.Raycast(top, -Vector3.UnitY, 2f, out var hit), $"nothing under {top}");
        Assert.Same(obj, hit.SceneObject);
    }

    [Fact]
    public void The_carryables_rest_where_they_were_put_and_the_coffin_lids_icon_waits_among_the_icons()
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        var carried = engine.Objects.Where(o => o.Get<Obj>() is not null).ToList();
        var start = carried.ToDictionary(o => o, o => o.Transform.Position);
        engine.Run(180);
        foreach (var obj in carried)
        {
            // Set on a floor, a table or the ground, not in it or above it: nothing falls or sinks once it settles.
            float moved = Vector3.Distance(start[obj], obj.Transform.Position);
            Assert.True(moved < 0.03f, $"'{obj.Name}' moved {moved:0.000} m from where it was put, to {obj.Transform.Position}");
            Assert.True(obj.Get<RigidBody>()!.Velocity.Length() < 0.05f, $"'{obj.Name}' is still moving");
        }
        var ray = engine.Objects.First(o => o.Name == "Player").Get<FpsRaycast>()!;
        Assert.Contains(ray.icons, s => s.Name == ItemIcons.Wood);
        Assert.Equal(ray.icons.Length, ray.icons.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void The_screen_has_the_crosshair_and_four_slots_bound_to_the_slot_operations_and_the_view_rests()
    {
        var engine = LoadMain();
        using var scope = engine.Enter();
        engine.Run(3);
        var ray = engine.Objects.First(o => o.Name == "Player").Get<FpsRaycast>()!;
        for (int k = 1; k <= 4; k++)
        {
            var button = ray.SlotButton(k);
            Assert.Same(ray, button.BoundTarget);
            Assert.Equal($"ITEM{k}BTN", button.BoundOperation);
            Assert.Same(ray.emptyIcon, ray.SlotImage(k).Sprite);
        }
        // In the middle of the view, starting on the little cross.
        Assert.Same(ray.crossLittle, ray.crosshair.Sprite);
        Assert.Equal(new Vector2(640, 360), ray.crosshair.Rect.Center);

        var vignette = engine.Objects.First(o => o.Name == "Main Camera").Get<VignetteBlur>()!;
        Assert.True(vignette.IsAtRest);
        Assert.Equal((0f, 0f, 0f), (vignette.Intensity, vignette.Blur, vignette.BlurDistance));
        Assert.Single(engine.Objects, o => o.Get<BlurController>() is not null);
    }
}
