using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The 3D pass: static renderers merged by look and cut into cells of a grid, the rest drawn one by one, all of them
/// near to far so that hidden pixels fail the depth test before they are shaded; then transparent surfaces and
/// world sprites far to near. Every draw whose bounds lie outside the view is skipped, and every draw is lit only by
/// the lights whose range reaches its bounds; a batch's parts, split by the lights of the scene that can light their
/// faces, only by those of them. A static renderer that moves or changes leaves its batch and is drawn
/// alone; once it has kept still for a while it is merged again.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    /// <summary>Frames a renderer that left its batch must keep still before it is merged again.</summary>
    public const int RebatchAfterFrames = 120;

    /// <summary>
    /// Largest side of a batch tile in metres. Smaller tiles are lit by fewer lights each and cull closer to the
    /// view, but every tile is a draw of its own.
    /// </summary>
    public const float MaxTileSize = 16f;

    /// <summary>
    /// What one more batch draw is worth, in square metres lit by one more light: the higher, the fewer and the
    /// more broadly lit the parts a tile is split into. Changing it remakes every batch.
    /// </summary>
    public float BatchDrawCost
    {
        get => _batchDrawCost;
        set
        {
            if (value == _batchDrawCost) return;
            _batchDrawCost = value;
            foreach (var group in _groups.Values) group.Dirty = true;
        }
    }

    /// <summary>
    /// Measured at 1920 x 1080 in software GL: facing the house and in the hall a draw costs about as much as
    /// lighting 32 square metres once more, and splitting finer than that lost more in draws than it saved.
    /// </summary>
    public const float DefaultBatchDrawCost = 32f;

    private float _batchDrawCost = DefaultBatchDrawCost;

    /// <summary>Whether renderers that ask to be lit whole are; off, they are split by lights like the rest. Changing it remakes every batch.</summary>
    public bool LightWhole
    {
        get => _lightWhole;
        set
        {
            if (value == _lightWhole) return;
            _lightWhole = value;
            foreach (var group in _groups.Values) group.Dirty = true;
        }
    }

    private bool _lightWhole = true;

    /// <summary>Whether lights are held to their bounds; off, each reaches its whole range. Changing it remakes every batch.</summary>
    public bool HoldLights
    {
        get => _holdLights;
        set
        {
            if (value == _holdLights) return;
            _holdLights = value;
            foreach (var group in _groups.Values) group.Dirty = true;
        }
    }

    private bool _holdLights = true;

    /// <summary>Opaque draws sent between two flushes.</summary>
    public const int FlushEvery = 32;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuCache _cache;
    private readonly LitMaterial _lit;
    private readonly LightSet _lights = new();
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Member> _loose = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, Group> _groups = [];
    private readonly List<MeshRenderer> _dynamic = [];
    private readonly List<(float Distance, Behaviour Item)> _blended = [];
    private readonly List<MeshRenderer> _gone = [];
    private readonly List<BatchKey> _emptyGroups = [];
    private readonly List<Item> _opaque = [];
    // Every light of the scene, on or off, gathered when a batch is built: it is split by them.
    private readonly List<Light> _sceneLights = [];
    private readonly int[] _reaching = new int[Shaders.MaxLights];
    private readonly Mesh _spriteQuad = MeshPrimitives.Quad(1, 1, "sprite-quad");
    private Frustum _frustum;
    private Vector3 _glEye;
    private int _stamp;

    private static readonly Comparison<(float Distance, Behaviour Item)> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<Item> NearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);

    public SceneRenderer(GpuCache cache, LitMaterial lit)
    {
        _cache = cache;
        _lit = lit;
    }

    public int DrawCalls { get; private set; }
    public int BatchDraws { get; private set; }

    /// <summary>Batch draws of the last frame whose look has this texture.</summary>
    public int BatchDrawsOf(Texture texture)
    {
        int n = 0;
        foreach (var group in _groups.Values)
            if (ReferenceEquals(group.Key.Texture, texture) && group.DrawnStamp == _stamp) n += group.Drawn;
        return n;
    }

    /// <summary>Draws skipped this frame because their bounds lay outside the view.</summary>
    public int Culled { get; private set; }

    // Lights summed over the lit draws of the frame, and those draws.
    private int _drawLights, _litDraws;

    /// <summary>Lights a lit draw of the frame was shaded with, on average: what a lit pixel pays for.</summary>
    public double LightsPerLitDraw => _litDraws > 0 ? _drawLights / (double)_litDraws : 0;
    public int Triangles { get; private set; }
    public int LightCount => _lights.Count;
    public int LightCandidates => _lights.Candidates;
    public int BatchedRenderers => _members.Count;
    public int GroupCount => _groups.Count;

    /// <summary>Behaviours the last frame's collection looked at: the renderers, sprites and lights, and nothing else.</summary>
    public int Visited { get; private set; }

    /// <summary>Debug drawing in world space, called inside the 3D pass when the overlay asks for it.</summary>
    public Action<DebugLines>? DebugWorld { get; set; }

    /// <summary>
    /// Draws the scene as the camera sees it into the current target (already cleared), whose width over height is
    /// <paramref name="aspect"/>.
    /// </summary>
    public void Draw(Engine engine, Camera camera, float aspect)
    {
        ClearCounts();
        // One eye for the view, the fog, the draw order and the choice of lights: where the camera is drawn from.
        var view = GlSpace.Camera(camera);
        _glEye = view.Position;
        GatherHeld(camera);
        Collect(engine, GlSpace.Point(_glEye));

        var env = engine.Environment;
        _lights.Pack(_holdLights);
        _lit.BeginFrame(_lights, GlSpace.Rgb(env.Ambient), LightSet.Linear(env.FogColor), env.FogDensity, _glEye);
        _frustum = Frustum.Of(view, camera, aspect);

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Rl.BeginMode3D(view);
        // Front faces reach the screen clockwise (see GlSpace), so what GL calls the front is our back.
        Rlgl.SetCullFace(CullFront);
        try
        {
            _lit.BeginPass();
            DrawOpaque();
            DrawBlended();
            DrawHeld();
            _lit.EndPass();
            if (DebugWorld is { } debug)
            {
                Rlgl.DisableDepthTest();
                debug(new DebugLines());
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }
        finally
        {
            Rlgl.SetCullFace(CullBack);
            Rl.EndMode3D();
        }
    }

    /// <summary>A frame without a 3D view: what the overlay and tests read is zero, not the last view's.</summary>
    public void ClearCounts()
    {
        DrawCalls = 0;
        BatchDraws = 0;
        Culled = 0;
        _drawLights = 0;
        _litDraws = 0;
        Triangles = 0;
        Visited = 0;
        HeldDraws = 0;
        _lights.Clear();
    }

    /// <summary>
    /// What a scene's first frame would do before it draws: its batches and merges made, the meshes and textures
    /// of what is drawn alone uploaded. Whatever this frame lists is listed anew by the next.
    /// </summary>
    public void Prepare(Engine engine)
    {
        _held.Clear();
        _heldSet.Clear();
        Collect(engine, Vector3.Zero);
        foreach (var r in _dynamic) Upload(r.Material!, r.Mesh!);
        foreach (var (_, item) in _blended)
            if (item is MeshRenderer r) Upload(r.Material!, r.Mesh!);
            else if (item is SpriteRenderer s) _cache.Sprite(s.Sprite!);
        foreach (var group in _groups.Values)
            if (group.Key.Texture is { } texture) _cache.Texture(texture);
        foreach (var group in _moverGroups.Values)
            if (group.Key.Texture is { } texture) _cache.Texture(texture);
        _dynamic.Clear();
        _blended.Clear();
        _lights.Clear();
        _moversThisFrame.Clear();
    }

    private void Upload(Material material, Mesh mesh)
    {
        _cache.Mesh(mesh);
        if (material.Texture is { } texture) _cache.Texture(texture);
    }

    private void Collect(Engine engine, Vector3 eye)
    {
        _stamp++;
        _dynamic.Clear();
        _blended.Clear();
        _lights.Clear();
        int seen = 0, movers = 0;
        _moversThisFrame.Clear();
        // The engine keeps a list of each kind: nothing else in the scene is looked at.
        var renderers = engine.BehavioursOf<MeshRenderer>();
        var sprites = engine.BehavioursOf<SpriteRenderer>();
        var lights = engine.BehavioursOf<Light>();
        Visited = renderers.Count + sprites.Count + lights.Count;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Material is null || IsHeld(r)) continue;
            if (r.Material.Transparent) _blended.Add((Vector3.DistanceSquared(r.Transform.Position, eye), r));
            else if (!r.Static)
            {
                if (PlaceMover(r)) movers++;
                else _dynamic.Add(r);
            }
            else if (Place(r)) seen++;
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.IsActiveAndEnabled && s.Sprite is not null && s.Color.A > 0)
                _blended.Add((Vector3.DistanceSquared(s.Transform.Position, eye), s));
        }
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsActiveAndEnabled) _lights.Consider(l, eye);
        }
        if (seen != _members.Count)
        {
            // Some batched renderers were switched off, lost their static flag or were destroyed.
            foreach (var (r, m) in _members)
                if (m.Seen != _stamp) _gone.Add(r);
            foreach (var r in _gone) Leave(r);
            _gone.Clear();
        }
        foreach (var r in _loose.Keys)
            if (_loose[r].Seen != _stamp) _gone.Add(r);
        foreach (var r in _gone) _loose.Remove(r);
        _gone.Clear();
        SettleMovers(movers);
        RebuildDirtyGroups(engine);
    }

    /// <summary>Puts a static renderer where it belongs this frame; true when it is (still) in a batch.</summary>
    private bool Place(MeshRenderer r)
    {
        if (_members.TryGetValue(r, out var member))
        {
            if (member.Matches(r))
            {
                member.Seen = _stamp;
                return true;
            }
            Leave(r);
            _loose[r] = new Member(r, KeyOf(r.Material!)) { Seen = _stamp, StillSince = _stamp };
            _dynamic.Add(r);
            return false;
        }
        if (_loose.TryGetValue(r, out var loose))
        {
            loose.Seen = _stamp;
            if (!loose.Matches(r))
            {
                loose.Refresh(r, KeyOf(r.Material!));
                loose.StillSince = _stamp;
            }
            else if (_stamp - loose.StillSince >= RebatchAfterFrames)
            {
                _loose.Remove(r);
                Join(r);
                return true;
            }
            _dynamic.Add(r);
            return false;
        }
        Join(r);
        return true;
    }

    private void Join(MeshRenderer r)
    {
        var key = KeyOf(r.Material!);
        var member = new Member(r, key) { Seen = _stamp };
        _members[r] = member;
        if (!_groups.TryGetValue(key, out var group)) _groups[key] = group = new Group(key);
        group.Members.Add(r);
        group.Dirty = true;
    }

    private void Leave(MeshRenderer r)
    {
        if (!_members.Remove(r, out var member)) return;
        if (_groups.TryGetValue(member.Key, out var group))
        {
            group.Members.Remove(r);
            group.Dirty = true;
        }
    }

    private static BatchKey KeyOf(Material m) => new(m.Texture, m.Emission, m.Unlit);

    private void RebuildDirtyGroups(Engine engine)
    {
        bool gathered = false;
        foreach (var (key, group) in _groups)
        {
            if (!group.Dirty) continue;
            if (!gathered)
            {
                gathered = true;
                _sceneLights.Clear();
                foreach (var l in engine.BehavioursOf<Light>()) _sceneLights.Add(l);
            }
            group.Dirty = false;
            group.Unload();
            if (group.Members.Count == 0)
            {
                _emptyGroups.Add(key);
                continue;
            }
            group.Know(_sceneLights, _holdLights);
            var grid = new CellGrid(MaxTileSize, group.KnownPlaces, _batchDrawCost, group.KnownBounds);
            foreach (var r in group.Members)
            {
                var t = r.Transform;
                var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
                grid.Add(r.Mesh!, world, r.Material!.Tiling, GlSpace.ToRaylib(r.Material.Color), _lightWhole && r.LitWhole);
            }
            group.TriangleCount = 0;
            foreach (var cell in grid.Finish())
            {
                group.Chunks.Add(new Chunk(GpuCache.Upload(cell.Buffers), cell.Min, cell.Max, cell.Lights));
                group.TriangleCount += cell.Buffers.TriangleCount;
            }
        }
        foreach (var key in _emptyGroups) _groups.Remove(key);
        _emptyGroups.Clear();
    }

    private bool InView(Vector3 min, Vector3 max)
    {
        if (_frustum.Intersects(min, max)) return true;
        Culled++;
        return false;
    }

    private void DrawOpaque()
    {
        _opaque.Clear();
        foreach (var group in _groups.Values)
        {
            var chunks = group.Chunks;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (InView(c.Min, c.Max)) _opaque.Add(new Item(DistanceTo(c.Min, c.Max), group, i, default, default));
            }
        }
        foreach (var r in _dynamic)
            if (Placed(r) is { } placed) _opaque.Add(new Item(DistanceTo(placed.Min, placed.Max), null, 0, placed, default));
        AddMovers();
        _opaque.Sort(NearToFar);
        for (int i = 0; i < _opaque.Count; i++)
        {
            DrawItem(_opaque[i]);
            // A software rasterizer starts on a frame's draws only when they are flushed to it; handed over in
            // parts, its threads shade the near draws while the far ones are still being sent.
            if ((i + 1) % FlushEvery == 0) GlNative.Flush();
        }
    }

    private void DrawItem(Item item)
    {
        if (item.Group is not { } group)
        {
            if (item.Mover.Group is not null) DrawMover(item.Mover, item.Chunk);
            else DrawRenderer(item.Renderer, transparent: false);
            return;
        }
        var key = group.Key;
        var texture = key.Texture is null ? _lit.White : _cache.Texture(key.Texture);
        var surface = new Surface(texture, Raylib_cs.Color.White, group.Emission, key.Unlit, false, Vector2.One);
        var chunk = group.Chunks[item.Chunk];
        if (group.DrawnStamp != _stamp) (group.DrawnStamp, group.Drawn) = (_stamp, 0);
        group.Drawn++;
        _lit.Draw(chunk.Mesh, Matrix4x4.Identity, surface, Lights(surface, chunk.Min, chunk.Max, chunk.Lights, group.SlotsFor(_lights, _stamp)));
        DrawCalls++;
        BatchDraws++;
        Triangles += chunk.Mesh.TriangleCount;
    }

    /// <summary>
    /// The lights that reach a draw's bounds (none for an unlit surface), counted for the overlay; of those a batch
    /// was split by, only the ones that can light its triangles.
    /// </summary>
    private ReadOnlySpan<int> Lights(in Surface surface, Vector3 min, Vector3 max, ulong known = 0, ReadOnlySpan<sbyte> slots = default)
    {
        if (surface.Unlit) return default;
        int n = _lights.Reaching(min, max, _reaching, known, slots);
        _litDraws++;
        _drawLights += n;
        return _reaching.AsSpan(0, n);
    }

    /// <summary>Squared distance from the eye to the nearest point of a box (0 inside it).</summary>
    private float DistanceTo(Vector3 min, Vector3 max) => Vector3.DistanceSquared(Vector3.Clamp(_glEye, min, max), _glEye);

    /// <summary>A renderer with its model matrix and its bounds in GL space; none when they lie outside the view.</summary>
    private PlacedRenderer? Placed(MeshRenderer r)
    {
        var model = GlSpace.Model(r.Transform);
        var gpu = _cache.Mesh(r.Mesh!);
        var (min, max) = Frustum.Transform(gpu.Min, gpu.Max, model);
        return InView(min, max) ? new PlacedRenderer(r, gpu, model, min, max) : null;
    }

    private void DrawRenderer(in PlacedRenderer placed, bool transparent)
    {
        var m = placed.Renderer.Material!;
        var texture = m.Texture is null ? _lit.White : _cache.Texture(m.Texture);
        var surface = new Surface(texture, GlSpace.ToRaylib(m.Color), LightSet.Linear(m.Emission), m.Unlit, transparent, m.Tiling);
        var lights = Lights(surface, placed.Min, placed.Max);
        foreach (var chunk in placed.Gpu.Chunks)
        {
            _lit.Draw(chunk, placed.Model, surface, lights);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    private void DrawBlended()
    {
        if (_blended.Count == 0) return;
        _blended.Sort(FarToNear);
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var (_, item) in _blended)
            {
                if (item is MeshRenderer r)
                {
                    if (Placed(r) is { } placed) DrawRenderer(placed, transparent: true);
                }
                else if (item is SpriteRenderer s)
                {
                    DrawSprite(s);
                }
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var t = s.Transform;
        var size = s.Size;
        var scale = t.LossyScale;
        var model = Matrix4x4.CreateScale(size.X * scale.X, size.Y * scale.Y, scale.Z) * Matrix4x4.CreateFromQuaternion(t.Rotation)
            * Matrix4x4.CreateTranslation(t.Position) * GlSpace.Mirror;
        var gpu = _cache.Mesh(_spriteQuad);
        var (min, max) = Frustum.Transform(gpu.Min, gpu.Max, model);
        if (!InView(min, max)) return;
        var surface = new Surface(_cache.Sprite(s.Sprite!), GlSpace.ToRaylib(s.Color), Vector3.Zero, Unlit: true, Transparent: true, Vector2.One);
        // Sprites show from both sides.
        Rlgl.DisableBackfaceCulling();
        foreach (var chunk in gpu.Chunks)
        {
            _lit.Draw(chunk, model, surface, default);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var group in _groups.Values) group.Unload();
        _groups.Clear();
        _members.Clear();
        _loose.Clear();
        DisposeMovers();
    }

    private readonly record struct BatchKey(Texture? Texture, Color Emission, bool Unlit);

    private sealed class Group(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public readonly Vector3 Emission = LightSet.Linear(key.Emission);
        public readonly List<MeshRenderer> Members = [];
        public readonly List<Chunk> Chunks = [];
        public bool Dirty;
        public int TriangleCount;
        public int Drawn, DrawnStamp = -1;

        // The lights the chunks were split by, where they stood then; and for each of this frame's lights which
        // of them it is, or -1 when it is none of them or has moved or grown since.
        private Light[] _known = [];
        private Vector4[] _knownPlaces = [];
        private readonly sbyte[] _slots = new sbyte[LightSet.MaxFrameLights];
        private int _slotsStamp = -1;

        public ReadOnlySpan<Vector4> KnownPlaces => _knownPlaces;
        public ReadOnlySpan<(Vector3 Min, Vector3 Max)> KnownBounds => _knownBounds;
        private (Vector3 Min, Vector3 Max)[] _knownBounds = [];

        public void Know(List<Light> lights, bool held)
        {
            int n = Math.Min(lights.Count, CellGrid.MaxLights);
            _known = new Light[n];
            _knownPlaces = new Vector4[n];
            _knownBounds = new (Vector3, Vector3)[n];
            for (int i = 0; i < n; i++)
            {
                _known[i] = lights[i];
                _knownPlaces[i] = new Vector4(GlSpace.Point(lights[i].Transform.Position), lights[i].Range);
                _knownBounds[i] = LightBounds.Of(lights[i], held);
            }
            _slotsStamp = -1;
        }

        public ReadOnlySpan<sbyte> SlotsFor(LightSet frame, int stamp)
        {
            if (_slotsStamp != stamp)
            {
                _slotsStamp = stamp;
                for (int i = 0; i < frame.Count; i++)
                {
                    var light = frame.Chosen(i);
                    var now = frame.PosRange[i];
                    _slots[i] = -1;
                    for (int k = 0; k < _known.Length; k++)
                    {
                        if (!ReferenceEquals(_known[k], light)) continue;
                        var then = _knownPlaces[k];
                        // Bounds that changed since are no longer what the split was made with.
                        if (now.X == then.X && now.Y == then.Y && now.Z == then.Z && now.W <= then.W && frame.Bounds[i] == _knownBounds[k]) _slots[i] = (sbyte)k;
                        break;
                    }
                }
            }
            return _slots.AsSpan(0, frame.Count);
        }

        public void Unload()
        {
            foreach (var c in Chunks) Rl.UnloadMesh(c.Mesh);
            Chunks.Clear();
        }
    }

    /// <summary>One cell of a group on the GPU, with its bounds in mirrored GL space.</summary>
    private readonly record struct Chunk(Raylib_cs.Mesh Mesh, Vector3 Min, Vector3 Max, ulong Lights);

    /// <summary>An opaque draw of the frame: a cell of a group, a placed renderer, or a chunk of a merge of movers.</summary>
    private readonly record struct Item(float Distance, Group? Group, int Chunk, PlacedRenderer Renderer, MoverDraw Mover);

    private readonly record struct PlacedRenderer(MeshRenderer Renderer, GpuMesh Gpu, Matrix4x4 Model, Vector3 Min, Vector3 Max);

    /// <summary>What a batched renderer looked like when it was merged; any difference takes it out.</summary>
    private sealed class Member
    {
        private int _transformVersion;
        private Mesh _mesh = null!;
        private int _meshVersion;
        private Material _material = null!;
        private int _materialVersion;

        public Member(MeshRenderer r, BatchKey key) => Refresh(r, key);

        public BatchKey Key { get; private set; }
        public int Seen;
        public int StillSince;

        public void Refresh(MeshRenderer r, BatchKey key)
        {
            Key = key;
            _transformVersion = r.Transform.Version;
            _mesh = r.Mesh!;
            _meshVersion = r.Mesh!.Version;
            _material = r.Material!;
            _materialVersion = r.Material!.Version;
        }

        public bool Matches(MeshRenderer r) =>
            r.Transform.Version == _transformVersion && ReferenceEquals(r.Mesh, _mesh) && r.Mesh!.Version == _meshVersion
            && ReferenceEquals(r.Material, _material) && r.Material!.Version == _materialVersion;
    }
}

/// <summary>Lines in the engine's world space for debug views (navigation mesh, paths).</summary>
public readonly struct DebugLines
{
    public void Line(Vector3 from, Vector3 to, Color color) =>
        Rl.DrawLine3D(GlSpace.Point(from), GlSpace.Point(to), GlSpace.ToRaylib(color));
}
