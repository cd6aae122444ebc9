/*
 * Checks two camera motions against exact numbers: a walking bob stepped by calls, and a landing
 * dip stepped as an enumerator. Both tests first run one engine frame through ExactFrames, so the
 * motions work from a known frame time. The expected offsets are then worked out step by step and
 * compared.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The walking bob and the landing dip on their own, at frames of 1/64 s so their sums are exact.</summary>
public class HeadBobTests
{
    [Fact]
    public void The_walking_bob_follows_its_curve_from_the_cameras_place_and_repeats_every_cycle()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        var camera = new SceneObject("Main Camera").Add<Camera>();
        var origin = new Vector3(0.2f, 0.7f, 0.3f);
        camera.Transform.LocalPosition = origin;
        var bob = new CurveControlledBob { HorizontalBobRange = 0.1f, VerticalBobRange = 0.05f, VerticaltoHorizontalRatio = 2 };
        bob.Setup(camera, 2f);
        ExactFrames.Run(engine, 1);

        // 32 × 1/64 ÷ 2 = a quarter of a unit a call sideways, half a unit up and down; the curve repeats every 2.
        for (int n = 0; n < 24; n++)
        {
            var at = bob.DoHeadBob(32f);
            // The product is taken before the remainder, so n = 10 gives 2.5 % 2 = 0.5 sideways.
            // Call 0 evaluates at 0: the position is used before it moves on.
            float x = origin.X + bob.Bobcurve.Evaluate(0.25f * n % 2) * 0.1f;
            float y = origin.Y + bob.Bobcurve.Evaluate(0.5f * n % 2) * 0.05f;
            Assert.Equal(x, at.X, 5);
            Assert.Equal(y, at.Y, 5);
            Assert.Equal(0f, at.Z);
        }
    }

    [Fact]
    public void The_landing_dip_sinks_by_its_amount_over_its_duration_and_rises_back_over_the_same()
    {
        var engine = TestEngine.Create();
        using var scope = engine.Enter();
        ExactFrames.Run(engine, 1);
        var dip = new LerpControlledBob { BobDuration = 4 * ExactFrames.Frame, BobAmount = 0.2f };

        var offsets = new List<float>();
        using var cycle = dip.DoBobCycle();
        while (cycle.MoveNext()) offsets.Add(dip.Offset());

        float[] expected = [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.15f, 0.1f, 0.05f];
        Assert.Equal(expected.Length, offsets.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], offsets[i], 5);
        // The ninth MoveNext ends the cycle and must leave exactly 0, or the camera would stay
        // sunk.
        Assert.Equal(0f, dip.Offset());
    }
}
