/*
 * Checks what becomes of the chase's breath and music when a chase ends, and that a second
 * neighbour's start leaves the music alone. The tests move the player by hand between near, where
 * the neighbour notices, and far, run the engine to a set clock time, and then read which clips
 * started or still play.
 */
using System.Numerics;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Tests;

/// <summary>The chase sounds once a chase is over: stopped once, with what plays on the source, and armed again.</summary>
public partial class NeighborSoundTests
{
    [Fact]
    public void A_chase_given_up_arms_the_sounds_again_so_the_next_chase_breathes_and_plays_the_music()
    {
        using var f = new Fixture(new Vector3(0, 0, 50));
        var fps = f.Player.Get<FpsRaycast>()!;
        // Past the re-arming 0.5 s after the start, so only the return to patrol can arm them.
        f.Engine.RunTo(1);
        f.Player.Transform.Position = new Vector3(0, 0, 5);
        f.Engine.RunTo(2);
        Assert.Single(f.Starts("breath"));
        Assert.True(f.Music.IsPlaying);

        // Into a cupboard beyond 10 m: given up without a restart.
        fps.playerInside = true;
        f.Player.Transform.Position = new Vector3(0, 0, 15);
        f.Engine.RunTo(2.5);
        Assert.Equal(Neighbor.modes.IDLE, f.Neighbor.neighborMOD);
        Assert.False(f.Music.IsPlaying);

        fps.playerInside = false;
        f.Player.Transform.Position = new Vector3(0, 0, 5);
        f.Engine.RunTo(3.5);
        Assert.Equal(Neighbor.modes.FOLLOW, f.Neighbor.neighborMOD);
        // The starts are counted from the beginning of the test, so 2 means one for each chase.
        Assert.Equal(2, f.Starts("breath").Count);
        Assert.Equal(2, f.Starts("chase").Count);
        Assert.True(f.Music.IsPlaying);
    }

    [Fact]
    public void Stopping_the_music_also_cuts_what_still_plays_on_the_sound_managers_source()
    {
        using var f = new Fixture(new Vector3(0, 0, 50));
        // Five seconds long, so the breath is still playing about a second into the chase, when it
        // has to be cut off.
        f.Sound.neighborBreath = Silence.Clip("breath", 5f);
        f.Engine.RunTo(1);
        f.Player.Transform.Position = new Vector3(0, 0, 5);
        f.Engine.RunTo(2);
        var mixer = AudioMixer.Of(f.Engine);
        Assert.True(mixer.IsClipPlaying("breath"));
        Assert.True(mixer.IsClipPlaying("chase"));

        // Moved away before Init, or the next frame could notice the player at 5 m and start the
        // chase anew.
        f.Player.Transform.Position = new Vector3(0, 0, 500);
        f.Neighbor.Init();
        f.Engine.RunFrame(TestEngine.Frame);
        Assert.False(mixer.IsClipPlaying("chase"));
        Assert.False(mixer.IsClipPlaying("breath"));
    }

    [Fact]
    public void A_neighbour_that_starts_while_the_music_plays_leaves_it_playing()
    {
        using var f = new Fixture(new Vector3(0, 0, 5));
        f.Engine.RunTo(2);
        Assert.True(f.Music.IsPlaying);

        // It stands 295 m from the player and so has no chase of its own; its start alone must not
        // stop the music.
        var late = NeighbourRig.Neighbour("Neighbor2", new Vector3(0, 0, 300), f.Player, NeighbourRig.Point("home2", NeighbourRig.FarAway),
            new Vector3(100, 0, 300), new Vector3(-100, 0, 300));
        f.Engine.RunTo(2.2);
        Assert.Equal(Neighbor.modes.IDLE, late.neighborMOD);
        Assert.True(f.Music.IsPlaying);
    }
}
