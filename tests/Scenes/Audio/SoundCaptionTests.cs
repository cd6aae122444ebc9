/*
 * Checks the caption text of the bank's clips, then plays two sounds in the loaded level and reads
 * what Captions lists for them. The footstep goes through the neighbour's own audio source and
 * must show a side, while the door sound goes through AudioManager and must show none.
 */
using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The bank's captions, and the level's sounds as the caption list shows them.</summary>
public class SoundCaptionTests
{
    [Fact]
    public void Every_clip_of_the_bank_has_a_short_bracketed_caption_and_sets_of_one_sound_share_theirs()
    {
        Assert.All(SoundBank.All, clip =>
        {
            Assert.False(string.IsNullOrWhiteSpace(clip.Caption), $"{clip.Name} has no caption");
            // Lower-case words in square brackets, with only spaces, commas and apostrophes
            // between; a capital, digit or full stop fails.
            Assert.Matches(@"^\[[a-z][a-z ,']*\]$", clip.Caption!);
            Assert.True(clip.Caption!.Length <= 40, $"{clip.Name}: '{clip.Caption}' is too long to read at a glance");
            // Only the beds that loop for a whole scene step aside.
            Assert.Equal(clip.Name.StartsWith("nightWind", StringComparison.Ordinal), clip.CaptionOnlyAtStart);
        });
        Assert.Single(SoundBank.Footsteps.Select(c => c.Caption).Distinct());
        Assert.Single(SoundBank.GrassFootsteps.Select(c => c.Caption).Distinct());
        Assert.Single(SoundBank.NeighborSteps.Select(c => c.Caption).Distinct());
        // The caption belongs to the recipe, so another seed must not change it.
        Assert.Equal(SoundBank.Render("doorSound", 7).Caption, SoundBank.DoorSound.Caption);
    }

    [Fact]
    public void In_the_level_the_neighbours_steps_show_their_side_and_the_sound_managers_show_none()
    {
        var engine = MainLevel.Load();
        using var scope = engine.Enter();
        var captions = Captions.Of(engine);
        captions.Shown = true;
        var camera = Camera.Active(engine)!.Transform;
        var feet = engine.BehavioursOf<NeighborFootStep>().First(f => f.IsActiveAndEnabled);

        // A step from a neighbour 6 m to the left of the view, at the same height.
        var neighbour = feet.SceneObject;
        // This is the view's right made level, so subtracting six of it below puts the neighbour
        // on the left at camera height, even if the camera is pitched.
        var left = Vector3.Normalize(camera.Right with { Y = 0 });
        neighbour.Transform.Position = camera.Position - left * 6f;
        feet.audioSource.PlayOneShot(feet.foot1, 1f);
        AudioManager.Instance!.PlaySound(AudioManager.Instance.doorSound);
        // Both sounds start before the same run, so only their sources can explain the different
        // directions.
        engine.Run(2);

        var steps = captions.Find(feet.foot1.Caption!);
        Assert.NotNull(steps);
        Assert.Equal(CaptionDirection.Left, steps.Direction);
        var door = captions.Find(SoundBank.DoorSound.Caption!);
        Assert.NotNull(door);
        Assert.Equal(CaptionDirection.None, door.Direction);
    }
}
