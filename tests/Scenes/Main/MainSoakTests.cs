/*
 * Plays "Main" for 600 s of simulated time under scripted random input and collects what goes
 * wrong, so that one run can report several problems. In each pass of the loop Wanderer sets the
 * input, the engine runs one frame, and then SoakLevel checks the bodies and CatchLog follows the
 * catches, both adding to a shared problem list. That order matters: input set after the frame
 * would act one frame late, and the checks must see the frame's result. CatchLog also tells
 * Wanderer whether a restart is running, which holds back the next neighbour teleport. The asserts
 * come after the loop and after the run's figures are printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Stillhouse.Content;
using Stillhouse.Content.Main;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;
using Xunit.Abstractions;

namespace Stillhouse.Tests;

/// <summary>
/// Ten minutes of game time on the real level with a player who wanders under seeded random input: nothing
/// throws, nobody falls through the ground or leaves the land, and every catch ends in a respawn.
/// </summary>
public sealed class MainSoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// At this step the 600 s of Duration take about 36,000 frames.
    /// </summary>
    private const double FrameTime = 1.0 / 60.0;
    private const double Duration = 600;

    /// <summary>
    /// A new random folder for each test instance, so runs side by side do not share preferences
    /// and a run does not start from an earlier one's settings.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stillhouse-soak", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test does not create the folder itself, so it may not exist if no preferences were
        // written; deleting a missing folder would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Ten_minutes_of_wandering_on_Main_stay_in_the_level_and_every_catch_ends_in_a_respawn()
    {
        // Not strict: the game logs an exception and plays on, so the run counts them instead of stopping.
        var engine = new Platform.Engine([.. BuildList.Scenes], new EngineOptions
        {
            Strict = false,
            Seed = 1,
            PrefsPath = Path.Combine(_folder, "prefs.json"),
        });
        using var scope = engine.Enter();
        var exceptions = new List<string>();
        // Attached before the scene is loaded, so exceptions logged during loading are counted as
        // well.
        engine.ExceptionLogged += line => exceptions.Add($"{engine.Clock.Now:0.00} s: {line}");
        var input = new ScriptedInput();
        engine.Input = input;
        engine.Scenes.LoadNow(MainScene.Name);

        var level = new SoakLevel(engine);
        // With this seed and the engine's seed both fixed, the wanderer draws the same random
        // sequence on each run, which helps to repeat a failure.
        var wanderer = new Wanderer(input, seed: 20261223);
        var catches = new CatchLog(level);
        var problems = new List<string>();
        var watch = Stopwatch.StartNew();
        int frames = 0;

        while (engine.Clock.Now < Duration)
        {
            // The clock before the frame drives the input; Observe below is given the clock after
            // it.
            double now = engine.Clock.Now;
            wanderer.Drive(now, level, catches.RestartRunning(now));
            engine.RunFrame(FrameTime);
            frames++;
            level.CheckBodies(problems);
            catches.Observe(engine.Clock.Now, problems);
            // A lasting fault, such as a body under the ground, adds a line in each frame, so the
            // run ends at ten and does not pile up thousands.
            if (problems.Count >= 10) break;
        }
        watch.Stop();

        // Printed before the asserts, so a failing run shows its figures too.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames ({engine.Clock.Now:0.0} s of game time at {1 / FrameTime:0} fps) in {watch.Elapsed.TotalSeconds:0.0} s"));
        output.WriteLine($"{catches.Count} catches, {wanderer.Teleports} neighbour teleports, {wanderer.Jumps} jumps, {wanderer.Drags} look drags");
        output.WriteLine(level.Extents());

        Assert.True(exceptions.Count == 0, $"the game logged {exceptions.Count} exception(s):\n{string.Join("\n", exceptions.Take(10))}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(engine.Clock.Now >= Duration - 1e-6, $"the run stopped early at {engine.Clock.Now:0.00} s");
        // Guards against an empty success: without catches CatchLog would have nothing to check
        // and would report no problem.
        Assert.True(catches.Count >= 2, $"only {catches.Count} catch(es) in ten minutes: the restart loop was not exercised");
        // The wanderer really moved about: the player covered ground in both directions.
        Assert.True(level.PlayerSpan.X > 15 && level.PlayerSpan.Y > 15, level.Extents());
    }

    /// <summary>The level's bodies and the land they must stay on.</summary>
    private sealed class SoakLevel
    {
        private readonly Terrain _terrain;
        /// <summary>
        /// Both start inside out, at the largest and the smallest float, so the first position sets
        /// them without a special case.
        /// </summary>
        private Vector2 _min = new(float.MaxValue), _max = new(float.MinValue);

        public SoakLevel(Platform.Engine engine)
        {
            SceneObject Find(string name) =>
                engine.Objects.FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"'Main' has no object named '{name}'.");

            Engine = engine;
            Player = Find(PlayerRig.PlayerName);
            Controller = Player.Get<FirstPersonController>()!;
            First = Find("Neighbor");
            Second = Find("Neighbor2");
            Manager = Find("GameManager").Get<GameManager>()!;
            Fader = Find("Fader");
            CaughtPanel = Find("CaughtPanel");
            // Start positions are copied before the first frame, so later checks compare with the
            // points as the scene placed them.
            PlayerStart = Find("PlayerStart").Transform.Position;
            NeighbourStarts = [.. Manager.neighborStartPoint.Select(p => p.Position)];
            // The mesh vertices are later compared directly with world positions and no transform
            // is applied, so this relies on the terrain object sitting at the origin, unrotated
            // and at scale one.
            _terrain = new Terrain(Find(MainScene.TerrainName).Get<MeshCollider>()!.Mesh!);
        }

        public Platform.Engine Engine { get; }
        public SceneObject Player { get; }
        public FirstPersonController Controller { get; }
        public SceneObject First { get; }
        public SceneObject Second { get; }
        public Neighbor FirstScript => First.Get<Neighbor>()!;
        public Neighbor SecondScript => Second.Get<Neighbor>()!;
        public GameManager Manager { get; }
        public SceneObject Fader { get; }
        public SceneObject CaughtPanel { get; }
        public Vector3 PlayerStart { get; }
        public Vector3[] NeighbourStarts { get; }

        public Vector2 PlayerSpan => _max - _min;

        /// <summary>Feet above the ground and inside the land, for the player and both neighbours.</summary>
        public void CheckBodies(List<string> problems)
        {
            // Runs after each frame, and the extents are widened before the checks, so a position
            // reported as a problem is also part of the printed range.
            var p = Player.Transform.Position;
            _min = Vector2.Min(_min, new Vector2(p.X, p.Z));
            _max = Vector2.Max(_max, new Vector2(p.X, p.Z));
            // The player's origin is the capsule's centre; the neighbours stand on theirs.
            Check(Player, p - new Vector3(0, PlayerRig.OriginAboveGround, 0), problems);
            Check(First, First.Transform.Position, problems);
            Check(Second, Second.Transform.Position, problems);
        }

        private void Check(SceneObject body, Vector3 feet, List<string> problems)
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{Engine.Clock.Now:0.00} s");
            // Must come first: a NaN fails the comparisons in Covers and would be reported as
            // having left the level. Each return also keeps a body to one line per frame.
            if (!float.IsFinite(feet.X) || !float.IsFinite(feet.Y) || !float.IsFinite(feet.Z))
            {
                problems.Add($"{at}: {body.Name} is at {feet}");
                return;
            }
            // Has to precede the height lookup, which clamps to the edge cell and would give a
            // ground height even for a point outside the land.
            if (!_terrain.Covers(feet.X, feet.Z))
            {
                problems.Add($"{at}: {body.Name} left the level at {feet}");
                return;
            }
            // Floors and paths sit a little above the land, never below it; 0.3 m covers the contact skin.
            float ground = _terrain.LowestAround(feet.X, feet.Z);
            // With a lowest corner at 1.0 the limit is 0.7: feet at 0.75 pass and feet at 0.6 are
            // reported.
            if (feet.Y < ground - 0.3f) problems.Add($"{at}: {body.Name} fell below the terrain: feet at {feet}, ground at {ground:0.00}");
        }

        public string Extents() => string.Create(CultureInfo.InvariantCulture,
            $"the player went from x {_min.X:0.0} to {_max.X:0.0} and z {_min.Y:0.0} to {_max.Y:0.0}; the land spans {_terrain.Describe()}");
    }

    /// <summary>The land's height field: a regular grid of vertices, row after row along +z.</summary>
    private sealed class Terrain
    {
        /// <summary>
        /// Stored row by row: column i of row j is at j * _columns + i.
        /// </summary>
        private readonly float[] _heights;
        private readonly int _columns, _rows;
        private readonly float _x0, _z0, _step;

        public Terrain(Mesh mesh)
        {
            var v = mesh.Vertices;
            // The grid's origin and spacing are read from the first two vertices, so the mesh must
            // start at its lowest x and z and run along x first. The checks below reject other
            // layouts.
            _x0 = v[0].X;
            _z0 = v[0].Z;
            _step = v[1].X - v[0].X;
            // Counts the leading vertices that share the first one's z exactly. Twelve vertices
            // whose first four have the same z give 4 columns and 3 rows.
            _columns = 1;
            while (_columns < v.Length && v[_columns].Z == _z0) _columns++;
            _rows = v.Length / _columns;
            // The division above drops a remainder, so the product is compared with the vertex
            // count: 13 vertices in 4 columns give 3 rows, and 12 is not 13.
            Assert.True(_step > 0 && _rows > 1 && _columns * _rows == v.Length, $"the terrain mesh '{mesh.Name}' is not a height-field grid");
            _heights = new float[v.Length];
            for (int j = 0; j < _rows; j++)
                for (int i = 0; i < _columns; i++)
                {
                    var vertex = v[j * _columns + i];
                    // Tests each vertex against its place in the grid, with the same step along x
                    // and z, because LowestAround finds a cell by arithmetic alone and would
                    // silently read wrong heights from an uneven mesh.
                    Assert.True(MathF.Abs(vertex.X - (_x0 + i * _step)) < 1e-3f && MathF.Abs(vertex.Z - (_z0 + j * _step)) < 1e-3f,
                        $"the terrain mesh '{mesh.Name}' is not a height-field grid at vertex {j * _columns + i}");
                    _heights[j * _columns + i] = vertex.Y;
                }
        }

        /// <summary>
        /// The last column has index _columns - 1: four columns 2 m apart from x 0 end at 6, not 8.
        /// </summary>
        private float MaxX => _x0 + (_columns - 1) * _step;
        private float MaxZ => _z0 + (_rows - 1) * _step;

        public bool Covers(float x, float z) => x >= _x0 && x <= MaxX && z >= _z0 && z <= MaxZ;

        /// <summary>The lowest corner of the grid cell under the point: the surface never dips below it.</summary>
        public float LowestAround(float x, float z)
        {
            // The index stops at _columns - 2 because a cell needs a column on its far side. With
            // four columns 2 m apart, x = 6 on the far edge gives 3, which is clamped to 2, so
            // columns 2 and 3 are read.
            int i = Math.Clamp((int)((x - _x0) / _step), 0, _columns - 2);
            int j = Math.Clamp((int)((z - _z0) / _step), 0, _rows - 2);
            int a = j * _columns + i;
            // The four corners are a, its neighbour along x, and the same two one row further
            // along z.
            return MathF.Min(MathF.Min(_heights[a], _heights[a + 1]), MathF.Min(_heights[a + _columns], _heights[a + _columns + 1]));
        }

        public string Describe() => string.Create(CultureInfo.InvariantCulture, $"x {_x0:0} to {MaxX:0}, z {_z0:0} to {MaxZ:0}");
    }

    /// <summary>
    /// Watches the catches: each one must be followed by the respawn (player and neighbours on their start
    /// points, movement back on) within 3 s, and the manager's guard must be up through the restart and clear by 6 s.
    /// </summary>
    private sealed class CatchLog(SoakLevel level)
    {
        private const double RespawnWithin = 3.0;
        /// <summary>
        /// The manager's guard is read once, at the first frame this long after the catch.
        /// </summary>
        private const double GuardClearBy = 6.2;

        /// <summary>
        /// The guard is private and read by reflection, so renaming gameEnd in GameManager still
        /// compiles and shows up here when the test runs.
        /// </summary>
        private static readonly FieldInfo Guard = typeof(GameManager).GetField("gameEnd", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("GameManager has no private field 'gameEnd' for the soak to watch.");

        /// <summary>
        /// The starting values mean that no catch is pending. With _caughtAt at negative infinity
        /// the time since the last catch is infinite, so RestartRunning is false until a first
        /// catch is seen.
        /// </summary>
        private bool _wasEnabled = true;
        private int _unanswered;
        private double _caughtAt = double.NegativeInfinity;
        private bool _respawned = true;
        private bool _guardChecked = true;

        public int Count { get; private set; }

        /// <summary>
        /// Lasts half a second beyond the guard check: after a catch at 100 s it stays true until
        /// 106.7 s, so the guard has been read before the wanderer may set up another catch.
        /// </summary>
        public bool RestartRunning(double now) => now - _caughtAt < GuardClearBy + 0.5;

        public void Observe(double now, List<string> problems)
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{now:0.00} s");
            bool enabled = level.Controller.Enabled;
            // A catch switches the movement off: the manager does, and so does the caught camera.
            if (_wasEnabled && !enabled)
            {
                if (!level.FirstScript.cathed && !level.SecondScript.cathed) problems.Add($"{at}: the movement was switched off without a catch");
                // _guardChecked stays false until the previous catch has passed its 6.2 s check,
                // so a false value here means two restarts overlap.
                if (!_guardChecked) problems.Add($"{at}: a catch while the restart of the catch at {_caughtAt:0.00} s was still running");
                Count++;
                _caughtAt = now;
                _respawned = false;
                _guardChecked = false;
            }
            _wasEnabled = enabled;

            // Only the nearer neighbour's catch counts, and the manager answers it in the frame it sees it.
            if (enabled && level.Manager.neighborScript is { cathed: true } && !RestartRunning(now))
            {
                // The first sighting is let pass, as the neighbour may set its flag after the
                // manager has run in that frame. Testing for exactly 2 reports the case once, not
                // in each later frame; the count returns to 0 when the condition ends.
                if (++_unanswered == 2) problems.Add($"{at}: {level.Manager.neighborScript.SceneObject.Name}, the nearer neighbour, caught the player and no restart began");
            }
            else
            {
                _unanswered = 0;
            }

            // Movement coming back on is taken as the sign of the respawn, and the positions and
            // flags are checked in that same frame.
            if (!_respawned && level.Controller.Enabled)
            {
                _respawned = true;
                CheckRespawn(now, at, problems);
            }
            else if (!_respawned && now - _caughtAt > RespawnWithin)
            {
                // Marked as done although no respawn came, so the timeout is reported once;
                // CheckRespawn is then not run for this catch.
                _respawned = true;
                problems.Add($"{at}: no respawn within {RespawnWithin} s of the catch at {_caughtAt:0.00} s");
            }

            if (!_guardChecked && now - _caughtAt >= GuardClearBy)
            {
                _guardChecked = true;
                if ((bool)Guard.GetValue(level.Manager)!) problems.Add($"{at}: the manager's guard is still up {GuardClearBy} s after the catch at {_caughtAt:0.00} s");
                // By now the fader object must be active again and the caught panel hidden.
                if (!level.Fader.ActiveSelf || level.CaughtPanel.ActiveSelf)
                    problems.Add($"{at}: after the catch at {_caughtAt:0.00} s the view was not restored (fader {level.Fader.ActiveSelf}, caught panel {level.CaughtPanel.ActiveSelf})");
            }
        }

        private void CheckRespawn(double now, string at, List<string> problems)
        {
            double after = now - _caughtAt;
            // A lower limit to go with the 3 s upper one: a catch at 100 s with movement back at
            // 101.5 s is reported as too early.
            if (after < 1.9) problems.Add($"{at}: the movement came back {after:0.00} s after the catch, before the respawn");
            var p = level.Player.Transform.Position;
            // Compared across the ground only, as the player's origin is at its capsule's centre
            // and need not share the start point's height.
            if (Vector2.Distance(new(p.X, p.Z), new(level.PlayerStart.X, level.PlayerStart.Z)) > 0.3f)
                problems.Add($"{at}: respawned, but the player is at {p}, not on its start point {level.PlayerStart}");
            // The second neighbour is measured against the first, and the first against the start
            // points, so both must be together and at a known start.
            var first = level.First.Transform.Position;
            var second = level.Second.Transform.Position;
            // Both stand on one start point; their agents have had one navigation step since.
            if (Vector3.Distance(first, second) > 0.5f || !level.NeighbourStarts.Any(s => Vector3.Distance(s, first) < 0.6f))
                problems.Add($"{at}: respawned, but the neighbours are at {first} and {second}, not together on a start point");
            if (level.FirstScript.endGame || level.SecondScript.endGame || level.FirstScript.cathed || level.SecondScript.cathed)
                problems.Add($"{at}: respawned, but a neighbour still holds its catch flags");
            // The guard must still be up when movement returns and down at the 6.2 s check, which
            // pins its release between the two.
            if (!(bool)Guard.GetValue(level.Manager)!) problems.Add($"{at}: the manager's guard came down before the restart was over");
        }
    }

    /// <summary>
    /// The player's hands: the stick pushed a new way every second or so, now and then a jump or a look drag on the
    /// pad, 12 s of every 40 spent walking at the nearer neighbour, and a neighbour set right in front of the player
    /// every minute (but never while a restart runs).
    /// </summary>
    private sealed class Wanderer(ScriptedInput input, int seed)
    {
        /// <summary>
        /// The down, drag and up calls must use the same id to be read as one finger.
        /// </summary>
        private const int Pointer = 7;

        private readonly Random _random = new(seed);
        private double _nextStick;
        private double _nextTeleport = 30;
        private bool _firstNext = true;
        /// <summary>
        /// Zero means no finger is down, and a new drag may begin only then.
        /// </summary>
        private int _dragFramesLeft;
        private Vector2 _pointer;

        public int Teleports { get; private set; }
        public int Jumps { get; private set; }
        public int Drags { get; private set; }

        public void Drive(double now, SoakLevel level, bool restartRunning)
        {
            // Runs before a new drag can begin below, so the frame that puts the finger down does
            // not move it as well.
            Look();
            // True from 28 s up to 40 s, from 68 s up to 80 s, and so on.
            bool seeking = now % 40 >= 28;
            if (seeking) Seek(level);
            if (now >= _nextStick)
            {
                // The next change comes 0.6 to 1.6 s from now. The timer also runs while seeking,
                // so jumps and drags go on, but the axes are then left to Seek.
                _nextStick = now + 0.6 + _random.NextDouble();
                if (!seeking)
                {
                    bool still = _random.NextDouble() < 0.15;
                    input.SetAxis("Horizontal", still ? 0 : Next(-1, 1));
                    // The range leans forward, from -0.4 to 1, so the player travels more than it
                    // backs up.
                    input.SetAxis("Vertical", still ? 0 : Next(-0.4f, 1));
                }
                if (_random.NextDouble() < 0.2)
                {
                    input.Press("Jump");
                    Jumps++;
                }
                if (_dragFramesLeft == 0 && _random.NextDouble() < 0.35) BeginDrag();
            }
            // A teleport that falls due during a restart is put off, not dropped, and the next is
            // counted from when it happens: due at 90 s but made at 93 s, it is followed by one at
            // 153 s.
            if (now >= _nextTeleport && !restartRunning)
            {
                _nextTeleport = now + 60;
                var neighbour = _firstNext ? level.First : level.Second;
                _firstNext = !_firstNext;
                var player = level.Player.Transform;
                // Flattened and then normalised, so the neighbour lands a full 2 m away along the
                // ground.
                var ahead = Vector3.Normalize(player.Forward with { Y = 0 });
                // Its agent puts it on the nearest point of the walkable surface.
                neighbour.Transform.Position = player.Position + ahead * 2f - new Vector3(0, PlayerRig.OriginAboveGround, 0);
                Teleports++;
            }
        }

        // The stick toward the nearer neighbour, in the player's own frame.
        private void Seek(SoakLevel level)
        {
            var player = level.Player.Transform;
            var p = player.Position;
            var target = Vector3.DistanceSquared(p, level.First.Transform.Position) <= Vector3.DistanceSquared(p, level.Second.Transform.Position)
                ? level.First.Transform.Position
                : level.Second.Transform.Position;
            var way = target - p;
            way.Y = 0;
            // Within 1 cm there is no usable direction, and normalising a zero vector gives NaN.
            // The axes keep their last values.
            if (way.LengthSquared() < 1e-4f) return;
            way = Vector3.Normalize(way);
            // The dot products split the direction into the stick's two axes: a target straight to
            // the right gives (1, 0), one halfway between right and ahead about (0.71, 0.71).
            input.SetAxis("Horizontal", Vector3.Dot(way, player.Right));
            input.SetAxis("Vertical", Vector3.Dot(way, player.Forward));
        }

        private void BeginDrag()
        {
            _pointer = new Vector2(Next(700, 1000), Next(140, 360));
            input.PointerDown(_pointer.X, _pointer.Y, Pointer);
            // The upper bound is exclusive, so 3 to 11 frames follow. The last one lifts the
            // finger: a value of 3 gives two moves and then the release.
            _dragFramesLeft = _random.Next(3, 12);
            Drags++;
        }

        private void Look()
        {
            if (_dragFramesLeft == 0) return;
            if (--_dragFramesLeft == 0)
            {
                input.PointerUp(_pointer.X, _pointer.Y, Pointer);
                return;
            }
            var delta = new Vector2(Next(-30, 30), Next(-8, 8));
            // The position is carried along, so each drag's place and delta agree and the finger
            // is lifted where it last was.
            _pointer += delta;
            input.PointerDrag(_pointer.X, _pointer.Y, delta.X, delta.Y, Pointer);
        }

        /// <summary>
        /// Scales one random draw: 0.25 between -0.4 and 1 gives -0.05. Each call uses up a draw,
        /// so adding or moving a call changes the rest of the run for the same seed.
        /// </summary>
        private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    }
}
