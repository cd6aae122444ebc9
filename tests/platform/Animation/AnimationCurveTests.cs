/*
 * Checks AnimationCurve.Evaluate against values worked out by hand, for smooth keys, given
 * tangents, straight polylines and degenerate input.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// One full up-and-down cycle over two seconds. The keys give no tangents and the curve is flat
    /// at each, so it eases in and out between them.
    /// </summary>
    private static AnimationCurve Bob() => new(
        new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0), new Keyframe(1.5f, -1), new Keyframe(2, 0));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, -1f)]
    [InlineData(2f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1.25f, -0.5f)]
    [InlineData(0.125f, 0.15625f)] // 3s² − 2s³ at s = 0.25
    [InlineData(-1f, 0f)]
    [InlineData(7f, 0f)]
    public void Zero_tangent_keys_give_hermite_values_between_and_clamp_outside(float time, float expected)
    {
        var curve = Bob();
        Assert.Equal(expected, curve.Evaluate(time), 5);
        Assert.Equal(2f, curve.LastKeyTime);
    }

    [Fact]
    public void Tangents_shape_the_segment_and_keys_stay_in_time_order()
    {
        // Out of order on purpose: the curve sorts its keys.
        var curve = new AnimationCurve(new Keyframe(1, 1, 0, 0), new Keyframe(0, 0, 0, 2));
        // Key 0 leaves with slope 2: at the middle the Hermite terms are 0.125 * 2 from the
        // tangent and 0.5 * 1 from the end value, 0.75 in all. With flat tangents it would be 0.5.
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.LastKeyTime);

        // The numbers are time and value pairs: (0, 0), (1, 2), (3, 0). At 2.75 the last leg has
        // fallen to 0.25.
        var polyline = AnimationCurve.Polyline(0, 0, 1, 2, 3, 0);
        Assert.Equal(1f, polyline.Evaluate(0.5f), 5);
        Assert.Equal(1f, polyline.Evaluate(2f), 5);
        Assert.Equal(0.25f, polyline.Evaluate(2.75f), 5);

        // Two keys at time 0 leave a segment of no length, which is refused. A curve without keys
        // is allowed and gives 0.
        Assert.Throws<ArgumentException>(() => AnimationCurve.Polyline(0, 0, 0, 1));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }
}
