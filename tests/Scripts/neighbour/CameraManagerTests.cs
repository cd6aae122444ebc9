using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

public class CameraManagerTests
{
    private static readonly float Y = HouseLevel.PlayerStart.Y;

    /// <summary>A level with a switch, an inactive camera template and <paramref name="points"/> turned candidate points.</summary>
    private static (HouseLevel, CameraManager, List<Transform>) Level(int points)
    {
        var f = new HouseLevel();
        PuzzleParts.Switch(f.Ray);
        var template = SecretCamTests.Camera("SecurityCamera", new Vector3(60, Y, 60));
        template.SceneObject.SetActive(false);
        var candidates = Enumerable.Range(0, points).Select(i =>
        {
            var point = NeighbourRig.Point($"camera point {i}", new Vector3(10 * i - 25, Y, 30));
            point.Transform.Rotation = Rotations.Euler(0, 45 * i, 0);
            return point.Transform;
        }).ToList();
        var manager = new SceneObject("CameraManager").Add<CameraManager>(m =>
        {
            m.cameraObj = template.SceneObject;
            m.cameraPoint = [.. candidates];
        });
        return (f, manager, candidates);
    }

    [Theory]
    // Three cameras at three different points, or one on every point when there are fewer.
    [InlineData(6, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_manager_places_three_cameras_at_different_random_points_in_its_first_frame(int points, int placed)
    {
        var (f, manager, candidates) = Level(points);
        using var entered = f; // the level keeps its engine entered until then
        using var level = f;
        f.Frame();

        var cams = Scene.FindAll<SecretCam>();
        Assert.Equal(placed, cams.Count);
        Assert.Equal(points - placed, manager.cameraPoint.Count);
        Assert.Equal(placed, cams.Select(c => c.Transform.Position).Distinct().Count());
        foreach (var cam in cams)
        {
            // Each with the position and the rotation of its point.
            var point = candidates.Single(p => p.Position == cam.Transform.Position);
            Assert.True(Rotations.Angle(point.Rotation, cam.Transform.Rotation) < 0.01f);
        }
        f.Frames(10);
        Assert.Equal(placed, Scene.FindAll<SecretCam>().Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void The_neighbours_chase_at_any_distance_once_a_placed_camera_sees_the_player(int points)
    {
        var (f, _, _) = Level(points);
        using var entered = f; // the level keeps its engine entered until then
        using var level = f;
        f.Frame();
        // The neighbours gather the cameras half a second after they start.
        f.RunTo(0.6);
        Assert.Equal(Neighbor.modes.IDLE, f.N1.neighborMOD);

        // Into the first camera's view, or where one would stand.
        f.PlayerAt(points > 0 ? Scene.FindAll<SecretCam>()[0].Transform.Position : new Vector3(-25, Y, 30));
        f.Frames(2);
        Assert.True(Vector3.Distance(f.N1.Transform.Position, f.Player.Transform.Position) > 300);
        Assert.Equal(points > 0 ? Neighbor.modes.FOLLOW : Neighbor.modes.IDLE, f.N1.neighborMOD);
    }
}
