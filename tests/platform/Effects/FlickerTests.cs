/*
 * Runs a flickering lamp on an engine without a window and checks how often it flashes, that light
 * and glow dim together and recover, and that it leaves the game's random numbers alone. Bulb
 * supplies the engine and the lamp; the tests step it frame by frame and read the flash counter
 * after each step.
 */
using Stillhouse.Platform;

namespace Stillhouse.Tests;

public class FlickerTests
{
    /// <summary>A lit bulb with its own glowing material and a flicker on its light.</summary>
    private sealed class Bulb : EngineFixture
    {
        public readonly Light Light;
        public readonly Material Glow = new("bulb") { Emission = new Color(1f, 0.8f, 0.5f) };
        public readonly Flicker Flicker;

        public Bulb(int seed) : base(new SceneDefinition("room", _ => { }))
        {
            var obj = new SceneObject(Engine, "Bulb");
            Light = obj.Add<Light>(l => l.Intensity = 1.2f);
            Flicker = obj.Add<Flicker>(f =>
            {
                f.Glow = Glow;
                f.Seed = seed;
            });
        }
    }

    [Theory]
    [InlineData(1, 1.0 / 60)]
    [InlineData(2, 1.0 / 60)]
    [InlineData(3, 1.0 / 144)]
    [InlineData(4, 0.2)]
    public void It_flashes_now_and_then_never_more_than_three_times_in_a_second_and_comes_back_to_full(int seed, double frame)
    {
        using var bulb = new Bulb(seed);
        var starts = new List<double>();
        int seen = 0;
        // Two minutes of engine time: 7200 frames at 1 / 60 s, 600 at 0.2 s.
        while (bulb.Engine.Clock.Now < 120)
        {
            bulb.Engine.RunFrame(frame);
            if (bulb.Flicker.Flashes > seen)
            {
                seen = bulb.Flicker.Flashes;
                starts.Add(bulb.Engine.Clock.Now);
                Assert.Equal(1.2f * bulb.Flicker.Dip, bulb.Light.Intensity, 4);
                Assert.Equal(bulb.Flicker.Dip, bulb.Glow.Emission.R, 4);
            }
            else if (!bulb.Flicker.IsDark)
            {
                // Checked when the bulb is neither starting a flash nor still dark; later frames
                // of a flash are passed over.
                Assert.Equal(1.2f, bulb.Light.Intensity, 4);
                Assert.Equal(1f, bulb.Glow.Emission.R, 4);
            }
        }
        // A failing bulb, not a steady one nor a strobe.
        Assert.InRange(starts.Count, 20, 120);
        // Compares each start with the one three before it: 10.0, 10.3, 10.6 and 11.1 pass, while
        // 10.9 as the last would fail.
        for (int i = Flicker.MaxFlashesPerSecond; i < starts.Count; i++)
            Assert.True(starts[i] - starts[i - Flicker.MaxFlashesPerSecond] > 1.0,
                $"flashes {i - Flicker.MaxFlashesPerSecond + 1} to {i + 1} fall within a second, from {starts[i - Flicker.MaxFlashesPerSecond]:0.000} s");
    }

    [Fact]
    public void The_games_random_draws_are_the_same_with_a_flickering_bulb_in_the_scene()
    {
        using var bulb = new Bulb(5);
        using var plain = new Bulb(5);
        plain.Flicker.Enabled = false;
        for (int i = 0; i < 600; i++)
        {
            bulb.Engine.RunFrame(TestEngine.Frame);
            plain.Engine.RunFrame(TestEngine.Frame);
        }
        // Without a flash the comparison below would prove nothing.
        Assert.True(bulb.Flicker.Flashes > 0);
        // The next draw agrees if both engines have used up equally many numbers.
        Assert.Equal(plain.Engine.Random.Range(0, 1_000_000), bulb.Engine.Random.Range(0, 1_000_000));
    }
}
