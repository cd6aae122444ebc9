using System.Collections.Frozen;
using Stillhouse.Content.Audio.Dsp;
using Stillhouse.Platform;

namespace Stillhouse.Content.Audio;

/// <summary>A clip the bank makes: its name and whether it is meant to repeat seamlessly.</summary>
public readonly record struct SoundInfo(string Name, bool Looping);

/// <summary>
/// Every sound of the game, synthesized in code: mono float PCM at <see cref="SampleRate"/> Hz. The bank is built
/// once per process on first use (the clips in parallel, each from its own fixed seed, so the result is the same
/// bytes every time) and shared from then on.
/// </summary>
public static class SoundBank
{
    /// <summary>Enough for everything here (the brightest shards sit below 9 kHz) at half the cost of CD rate.</summary>
    public const int SampleRate = 22050;

    // Peaks after the final normalisation: one-shots near full scale, footsteps and beds lower so they sit under
    // the effects that matter.
    private const float Loud = 0.92f;
    private const float Effect = 0.85f;
    private const float Step = 0.6f;
    private const float Bed = 0.5f;

    private static readonly Recipe[] Recipes =
    [
        new("doorSound", "[door creaks]", Foley.Door, Effect),
        new("chestSound", "[chest lid creaks]", Foley.Chest, Effect),
        new("breakingGlassSound", "[glass shatters]", Foley.BreakingGlass, Loud),
        new("bearTrapSound", "[trap snaps shut]", Foley.BearTrap, Loud),
        new("FreakSound", "[sudden stinger]", Music.Stinger, Loud),
        new("valveSound", "[valve squeaks]", Foley.Valve, Effect),
        new("LockeddoorSound", "[locked door rattles]", Foley.LockedDoor, Effect),
        new("KeyOpenSound", "[key turns in the lock]", Foley.KeyOpen, Effect),
        new("CameraDetect", "[camera alarm]", Signals.CameraDetect, Effect),
        new("electricityON", "[power hums on]", Machines.ElectricityOn, Effect),
        new("electricityOFF", "[power cuts out]", Machines.ElectricityOff, Effect),
        new("elevatorMoveSound", "[elevator rumbles]", Machines.ElevatorMove, Bed, Looping: true),
        new("elevatorStartSound", "[elevator starts]", Machines.ElevatorStart, Effect),
        new("elevatorStopSound", "[elevator clanks to a stop]", Machines.ElevatorStop, Effect),
        new("leverSound", "[lever clanks]", Foley.Lever, Effect),
        new("neighborBreath", "[heavy breathing]", Voices.Breath, Effect),
        new("neighborHit", "[neighbour grunts]", Voices.Hit, Loud),
        new("neighborFallHit", "[body hits the floor]", Foley.BodyFall, Loud),
        new("chaseSound", "[chase music]", Music.Chase, Effect, Looping: true),
        new("impactWood", "[wooden thud]", Foley.ImpactWood, Loud),
        new("diggingSound", "[digging]", Foley.Digging, Effect),
        new("errorSound", "[error buzz]", Signals.Error, Effect),
        new("accessSound", "[access chime]", Signals.Access, Effect),
        new("keycardSound", "[keycard beeps]", Signals.Keycard, Effect),
        new("shipCome", "[spaceship approaches]", Machines.ShipCome, Loud),
        new("neighborDownSpaceShip", "[beam hisses down from the ship]", Machines.NeighborDown, Effect),
        new("spaceshipPass", "[spaceship roars past]", Machines.ShipPass, Loud),
        new("tensionStart", "[tense music]", Music.Tension, Effect),
        new("darktensionStart", "[dark music swells]", Music.DarkTension, Loud),
        new("button", "[button clicks]", Signals.Button, Effect),
        new("bell", "[bell rings]", Signals.Bell, Effect),
        new("footstep1", "[your footsteps]", s => Steps.Floor(s, 0), Step),
        new("footstep2", "[your footsteps]", s => Steps.Floor(s, 1), Step),
        new("footstep3", "[your footsteps]", s => Steps.Floor(s, 2), Step),
        new("footstep4", "[your footsteps]", s => Steps.Floor(s, 3), Step),
        new("grassFootstep1", "[your footsteps in grass]", s => Steps.Grass(s, 0), Step),
        new("grassFootstep2", "[your footsteps in grass]", s => Steps.Grass(s, 1), Step),
        new("grassFootstep3", "[your footsteps in grass]", s => Steps.Grass(s, 2), Step),
        new("grassFootstep4", "[your footsteps in grass]", s => Steps.Grass(s, 3), Step),
        new("jump", "[you jump]", Steps.Jump, Step),
        new("land", "[you land]", Steps.Land, Step),
        new("neighborFoot1", "[heavy footsteps]", s => Steps.Neighbour(s, 0), Effect),
        new("neighborFoot2", "[heavy footsteps]", s => Steps.Neighbour(s, 1), Effect),
        new("nightWindCrickets", "[wind, crickets]", Ambience.WindAndCrickets, Bed, Looping: true, CaptionOnlyAtStart: true),
        new("nightWindOwl", "[wind, an owl hoots]", Ambience.DeepWindAndOwl, Bed, Looping: true, CaptionOnlyAtStart: true),
        new("transition1", "[whoosh]", Music.Whoosh, Effect),
        new("transition2", "[rising boom]", Music.RiserAndHit, Loud),
        new("transition3", "[deep boom]", Music.Braam, Effect),
    ];

    private static readonly FrozenDictionary<string, Recipe> ByName = Recipes.ToFrozenDictionary(r => r.Name, StringComparer.Ordinal);

    private static readonly Lazy<FrozenDictionary<string, AudioClip>> Bank = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip the bank makes, in catalogue order.</summary>
    public static IReadOnlyList<SoundInfo> Catalogue { get; } = Recipes.Select(r => new SoundInfo(r.Name, r.Looping)).ToArray();

    /// <summary>Seconds the first build of the bank took in this process (0 until it has been built).</summary>
    public static double BuildSeconds { get; private set; }

    /// <summary>A clip by its catalogue name (case matters: "FreakSound", "doorSound").</summary>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Bank.Value.TryGetValue(name, out var clip)) return clip;
        throw new KeyNotFoundException($"The sound bank has no clip '{name}'. Known clips: {string.Join(", ", Recipes.Select(r => r.Name))}.");
    }

    public static bool Contains(string name) => name is not null && ByName.ContainsKey(name);

    public static bool IsLooping(string name) =>
        ByName.TryGetValue(name, out var r) ? r.Looping : throw new KeyNotFoundException($"The sound bank has no clip '{name}'.");

    /// <summary>Every clip, in catalogue order (builds the bank if it has not been built).</summary>
    public static IReadOnlyList<AudioClip> All => Recipes.Select(r => Bank.Value[r.Name]).ToArray();

    /// <summary>
    /// Synthesizes a clip afresh, outside the cache: with no seed exactly the bank's clip, with another seed the
    /// same sound with different random detail (other shards, other grains of gravel).
    /// </summary>
    public static AudioClip Render(string name, ulong? seed = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ByName.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"The sound bank has no clip '{name}'.");
        return Make(recipe, seed ?? Rng.SeedOf(name));
    }

    /// <summary>
    /// Writes every clip as a 16-bit mono WAV file named after it into <paramref name="directory"/> (created if
    /// missing), for listening and inspection. Returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> ExportWav(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        var paths = new List<string>(Recipes.Length);
        foreach (var clip in All)
        {
            string path = Path.Combine(directory, clip.Name + ".wav");
            WavFile.Write(path, clip.Samples, clip.SampleRate);
            paths.Add(path);
        }
        return paths;
    }

    // ---- the catalogue ---------------------------------------------------------------------------

    public static AudioClip DoorSound => Get("doorSound");
    public static AudioClip ChestSound => Get("chestSound");
    public static AudioClip BreakingGlassSound => Get("breakingGlassSound");
    public static AudioClip BearTrapSound => Get("bearTrapSound");
    public static AudioClip FreakSound => Get("FreakSound");
    public static AudioClip ValveSound => Get("valveSound");
    public static AudioClip LockeddoorSound => Get("LockeddoorSound");
    public static AudioClip KeyOpenSound => Get("KeyOpenSound");
    public static AudioClip CameraDetect => Get("CameraDetect");
    public static AudioClip ElectricityOn => Get("electricityON");
    public static AudioClip ElectricityOff => Get("electricityOFF");
    public static AudioClip ElevatorMoveSound => Get("elevatorMoveSound");
    public static AudioClip ElevatorStartSound => Get("elevatorStartSound");
    public static AudioClip ElevatorStopSound => Get("elevatorStopSound");
    public static AudioClip LeverSound => Get("leverSound");
    public static AudioClip NeighborBreath => Get("neighborBreath");
    public static AudioClip NeighborHit => Get("neighborHit");
    public static AudioClip NeighborFallHit => Get("neighborFallHit");
    public static AudioClip ChaseSound => Get("chaseSound");
    public static AudioClip ImpactWood => Get("impactWood");
    public static AudioClip DiggingSound => Get("diggingSound");
    public static AudioClip ErrorSound => Get("errorSound");
    public static AudioClip AccessSound => Get("accessSound");
    public static AudioClip KeycardSound => Get("keycardSound");
    public static AudioClip ShipCome => Get("shipCome");
    public static AudioClip NeighborDownSpaceShip => Get("neighborDownSpaceShip");
    public static AudioClip SpaceshipPass => Get("spaceshipPass");
    public static AudioClip TensionStart => Get("tensionStart");
    public static AudioClip DarkTensionStart => Get("darktensionStart");
    public static AudioClip Button => Get("button");
    public static AudioClip Bell => Get("bell");

    /// <summary>The player's steps on boards and stone.</summary>
    public static IReadOnlyList<AudioClip> Footsteps => [Get("footstep1"), Get("footstep2"), Get("footstep3"), Get("footstep4")];

    /// <summary>The player's steps on the terrain's grass.</summary>
    public static IReadOnlyList<AudioClip> GrassFootsteps => [Get("grassFootstep1"), Get("grassFootstep2"), Get("grassFootstep3"), Get("grassFootstep4")];

    public static AudioClip Jump => Get("jump");
    public static AudioClip Land => Get("land");

    /// <summary>The neighbour's pair of heavy boot steps (first and second of a pair).</summary>
    public static IReadOnlyList<AudioClip> NeighborSteps => [Get("neighborFoot1"), Get("neighborFoot2")];

    /// <summary>Looping night outside: distant wind in the grass with crickets.</summary>
    public static AudioClip NightWindCrickets => Get("nightWindCrickets");

    /// <summary>Looping night around the house: deeper wind, creaking wood, an owl far off.</summary>
    public static AudioClip NightWindOwl => Get("nightWindOwl");

    public static AudioClip Transition1 => Get("transition1");
    public static AudioClip Transition2 => Get("transition2");
    public static AudioClip Transition3 => Get("transition3");

    // ---- building --------------------------------------------------------------------------------

    private static FrozenDictionary<string, AudioClip> BuildAll()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var clips = new AudioClip[Recipes.Length];
        // Each clip depends only on its own seed, so building them side by side changes nothing in the result.
        Parallel.For(0, Recipes.Length, i => clips[i] = Make(Recipes[i], Rng.SeedOf(Recipes[i].Name)));
        BuildSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        return clips.ToFrozenDictionary(c => c.Name, StringComparer.Ordinal);
    }

    private static AudioClip Make(Recipe recipe, ulong seed)
    {
        var synth = new Synth(SampleRate, seed);
        float[] samples;
        try
        {
            samples = recipe.Render(synth);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"Synthesizing the sound '{recipe.Name}' failed: {e.Message}", e);
        }
        Finish(samples, recipe);
        // The score plays on the effects' source too; its own group lets the player turn it down apart.
        return new AudioClip(recipe.Name, samples, SampleRate)
        {
            Group = recipe.Render.Method.DeclaringType == typeof(Music) ? AudioGroup.Music : null,
            Caption = recipe.Caption,
            CaptionOnlyAtStart = recipe.CaptionOnlyAtStart,
        };
    }

    /// <summary>The same last steps for every clip: no offset, no click at either end, a set peak.</summary>
    private static void Finish(float[] x, Recipe recipe)
    {
        for (int i = 0; i < x.Length; i++)
            if (!float.IsFinite(x[i]))
                throw new InvalidOperationException($"The sound '{recipe.Name}' came out with a non-finite sample at {i}.");
        if (recipe.Looping)
        {
            // A constant offset is all that can be taken out of a loop without changing its seam.
            float mean = Pcm.Mean(x);
            for (int i = 0; i < x.Length; i++) x[i] -= mean;
        }
        else
        {
            Pcm.HighPass(x, 28f, SampleRate);
            Pcm.FadeEdges(x, Pcm.Samples(0.0015f, SampleRate), Math.Min(Pcm.Samples(0.12f, SampleRate), x.Length / 10));
        }
        if (Pcm.Peak(x) < 1e-6f) throw new InvalidOperationException($"The sound '{recipe.Name}' came out silent.");
        Pcm.NormalizePeak(x, recipe.Level);
    }

    // The caption is what a player who cannot hear it reads while it plays; ambience beds show theirs only as they start.
    private sealed record Recipe(string Name, string Caption, Func<Synth, float[]> Render, float Level, bool Looping = false, bool CaptionOnlyAtStart = false);
}
