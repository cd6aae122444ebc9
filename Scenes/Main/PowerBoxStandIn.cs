using System.Numerics;
using Stillhouse.Content.Geometry;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// A bare power box on the house's east wall, where the garage will stand, so that the elevator has one to ask
/// until the garage with its own box is built; then this file and its call go.
/// </summary>
internal static class PowerBoxStandIn
{
    public static void Build(Engine engine)
    {
        var b = new Build(engine);
        var at = NeighboursHouse.Origin + new Vector3(NeighboursHouse.HalfWidth + 0.1f, 1.4f, 5f);
        var box = b.Box(null, "PowerBox", at, new Vector3(0.16f, 0.5f, 0.4f), Looks.Plain("power box", new Color(0.4f, 0.42f, 0.4f)));
        var inside = b.Box(box, "PowerBoxBattery", new Vector3(0.1f, 0, 0), new Vector3(0.05f, 0.2f, 0.26f), Looks.Plain("battery", new Color(0.1f, 0.1f, 0.11f)), collide: false);
        box.Add<PowerBox>(p =>
        {
            p.normalBattery = engine.Objects.First(o => o.Name == PowerBox.BatteryName);
            p.showBattery = inside;
        });
    }
}
