/*
 * Checks in a real window how the renderer merges the moving parts of a hinged leaf into shared
 * draws. The test builds a panel and a knob under a hinge, swings the hinge, shifts the knob and
 * finally turns merging off. After each step it draws a new frame and compares the renderer's
 * counters with the first frame's, while IsRed confirms from the pixels where the leaf appears.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Platform.Desktop;

namespace Stillhouse.Tests;

public sealed partial class WindowSmokeTests
{
    [WindowFact]
    public void A_swinging_leaf_keeps_its_merge_and_draws_where_it_swung_and_a_part_moved_on_it_leaves()
    {
        using var scope = window.Engine.Enter();
        SceneObject hinge = null!, knob = null!;
        // Unlit paint keeps the pixel colour independent of the room's lights, so IsRed can use
        // fixed limits.
        var red = new Material("leaf paint") { Color = new Color(0.9f, 0.05f, 0.05f), Unlit = true };
        var frame = window.Render(WindowFixture.Room, frames: 3, before: e =>
        {
            hinge = new SceneObject(e, "Hinge");
            hinge.Transform.Position = new Vector3(-1, 0, 1);
            var leaf = new SceneObject(e, "Leaf", hinge);
            Part(leaf, "Panel", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.05f));
            knob = Part(leaf, "Knob", new Vector3(0.85f, 1, -0.06f), new Vector3(0.06f, 0.06f, 0.08f));
        });
        var renderer = window.Host.Renderer;
        Assert.Equal(2, renderer.MergedMovers);
        // The totals include the rest of the room, so later checks compare against these values
        // and not against fixed numbers.
        int draws = renderer.DrawCalls, rebuilds = renderer.MoverRebuilds;
        // The shut panel spans x -1 to 0 and z 0.975 to 1.025, so this point lies just in front of
        // its face.
        Assert.True(IsRed(frame, new Vector3(-0.3f, 1.4f, 0.97f)), "the shut leaf");

        // Swung open about its hinge: the same merge, drawn with the hinge's matrix, where the leaf now is.
        hinge.Transform.EulerAngles = new Vector3(0, -90, 0);
        frame = window.NextFrame();
        Assert.Equal((2, draws, rebuilds), (renderer.MergedMovers, renderer.DrawCalls, renderer.MoverRebuilds));
        Assert.False(IsRed(frame, new Vector3(-0.3f, 1.4f, 0.97f)), "where the shut leaf was");
        // A yaw of -90 turns the leaf's +X into +Z: the panel now spans z 1 to 2 around x -1, and
        // this point lies just off its middle.
        Assert.True(IsRed(frame, new Vector3(-0.97f, 1.4f, 1.5f)), "the open leaf");

        // A part moved on the leaf leaves the merge and is drawn alone, where it went.
        knob.Transform.LocalPosition += new Vector3(0, 0, 0.12f);
        window.NextFrame();
        // The knob costs one draw of its own and one rebuild of the merge, which now holds only
        // the panel.
        Assert.Equal((1, draws + 1, rebuilds + 1), (renderer.MergedMovers, renderer.DrawCalls, renderer.MoverRebuilds));

        // Turned off, the movers are drawn one by one and look the same.
        renderer.MergeMovers = false;
        try
        {
            frame = window.NextFrame();
            Assert.Equal(0, renderer.MergedMovers);
            Assert.True(IsRed(frame, new Vector3(-0.97f, 1.4f, 1.5f)), "the open leaf drawn alone");
        }
        finally
        {
            // The renderer belongs to the window's host, so merging is turned on again even if a
            // check fails.
            renderer.MergeMovers = true;
        }

        SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 size)
        {
            var part = new SceneObject(window.Engine, name, parent);
            part.Transform.LocalPosition = at;
            part.Add<MeshRenderer>(r =>
            {
                r.Mesh = MeshPrimitives.Box(size);
                r.Material = red;
            });
            return part;
        }

        bool IsRed(FrameCapture f, Vector3 point)
        {
            // Projects the world point with the active camera and the captured frame's own aspect,
            // then scales it from 0 to 1 up to pixels.
            var p = Camera.Active(window.Engine)!.WorldToViewport(point, f.Width / (float)f.Height);
            var (r, g, b) = f.Pixel((int)(p.X * f.Width), (int)(p.Y * f.Height));
            return r > 150 && g < 60 && b < 60;
        }
    }
}
