using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// Moving renderers merged by the object that carries them: the parts of a door leaf, a lid or a lever that share a
/// look become one mesh in their parent's space, drawn with the parent's matrix. The parent can swing as it likes
/// without a rebuild; only a part that moves against its parent, or changes mesh or material, leaves its merge (its
/// own group is remade without it) and is drawn alone until it has kept still for a while.
/// </summary>
internal sealed partial class SceneRenderer
{
    private readonly Dictionary<MeshRenderer, MoverMember> _moverMembers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, MoverMember> _moverLoose = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Transform Anchor, BatchKey Key), MoverGroup> _moverGroups = [];
    private readonly List<MoverGroup> _moversThisFrame = [];
    private readonly List<MoverGroup> _dirtyMovers = [];

    /// <summary>Whether moving renderers are merged by their parent; off, each is drawn alone.</summary>
    public bool MergeMovers { get; set; } = true;

    /// <summary>Moving renderers drawn as part of a merge.</summary>
    public int MergedMovers => _moverMembers.Count;

    /// <summary>Merges of moving parts remade since the renderer was made (each is small: one parent's parts).</summary>
    public int MoverRebuilds { get; private set; }

    /// <summary>Puts a moving renderer where it belongs this frame; true when a merge draws it.</summary>
    private bool PlaceMover(MeshRenderer r)
    {
        if (!MergeMovers) return false;
        if (_moverMembers.TryGetValue(r, out var member))
        {
            if (member.Matches(r))
            {
                member.Seen = _stamp;
                MarkDrawn(member.Group!);
                return true;
            }
            LeaveMover(r, member);
            member.Group = null;
            member.Refresh(r);
            member.Seen = _stamp;
            member.StillSince = _stamp;
            _moverLoose[r] = member;
            return false;
        }
        if (_moverLoose.TryGetValue(r, out var loose))
        {
            loose.Seen = _stamp;
            if (!loose.Matches(r))
            {
                loose.Refresh(r);
                loose.StillSince = _stamp;
                return false;
            }
            if (_stamp - loose.StillSince < RebatchAfterFrames) return false;
            _moverLoose.Remove(r);
            return JoinMover(r, loose);
        }
        return JoinMover(r, new MoverMember());
    }

    private bool JoinMover(MeshRenderer r, MoverMember member)
    {
        var anchor = r.Transform.Parent;
        // A parent scaled unevenly would shear its rotated parts, which the engine's own placing ignores.
        if (anchor is null || !Even(anchor.LossyScale))
        {
            member.Refresh(r);
            member.Seen = _stamp;
            member.StillSince = int.MaxValue / 2;
            _moverLoose[r] = member;
            return false;
        }
        member.Refresh(r);
        member.Seen = _stamp;
        var key = (anchor, KeyOf(r.Material!));
        if (!_moverGroups.TryGetValue(key, out var group)) _moverGroups[key] = group = new MoverGroup(anchor, key.Item2);
        group.Members.Add(r);
        Dirty(group);
        member.Group = group;
        _moverMembers[r] = member;
        MarkDrawn(group);
        return true;
    }

    private static bool Even(Vector3 s) => MathF.Abs(s.X - s.Y) <= 1e-4f * MathF.Abs(s.X) && MathF.Abs(s.X - s.Z) <= 1e-4f * MathF.Abs(s.X);

    private void LeaveMover(MeshRenderer r, MoverMember member)
    {
        _moverMembers.Remove(r);
        if (member.Group is { } group)
        {
            group.Members.Remove(r);
            Dirty(group);
        }
    }

    private void Dirty(MoverGroup group)
    {
        if (group.Dirty) return;
        group.Dirty = true;
        _dirtyMovers.Add(group);
    }

    private void MarkDrawn(MoverGroup group)
    {
        if (group.Stamp == _stamp) return;
        group.Stamp = _stamp;
        _moversThisFrame.Add(group);
    }

    /// <summary>After the frame's collection: drops what was not seen, remakes the merges that changed.</summary>
    private void SettleMovers(int seen)
    {
        if (seen != _moverMembers.Count)
        {
            foreach (var (r, m) in _moverMembers)
                if (m.Seen != _stamp) _gone.Add(r);
            foreach (var r in _gone) LeaveMover(r, _moverMembers[r]);
            _gone.Clear();
        }
        if (_moverLoose.Count > 0)
        {
            foreach (var (r, m) in _moverLoose)
                if (m.Seen != _stamp) _gone.Add(r);
            foreach (var r in _gone) _moverLoose.Remove(r);
            _gone.Clear();
        }
        if (_dirtyMovers.Count == 0) return;
        foreach (var group in _dirtyMovers)
        {
            Rebuild(group);
            if (group.Members.Count > 0) continue;
            _moverGroups.Remove((group.Anchor, group.Key));
            _moversThisFrame.Remove(group);
        }
        _dirtyMovers.Clear();
    }

    private void Rebuild(MoverGroup group)
    {
        group.Dirty = false;
        group.Unload();
        if (group.Members.Count == 0) return;
        MoverRebuilds++;
        var anchor = group.Anchor;
        Matrix4x4.Invert(World(anchor), out var toAnchor);
        // One tile as large as the parts: a mover is small, and its lights are chosen by its bounds each frame.
        var grid = new CellGrid(float.MaxValue / 4);
        foreach (var r in group.Members)
            grid.Add(r.Mesh!, World(r.Transform) * toAnchor, r.Material!.Tiling, GlSpace.ToRaylib(r.Material.Color));
        foreach (var cell in grid.Finish())
            group.Chunks.Add(new Chunk(GpuCache.Upload(cell.Buffers), cell.Min, cell.Max, 0));
    }

    private static Matrix4x4 World(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>The frame's merged movers in view, as opaque draws.</summary>
    private void AddMovers()
    {
        foreach (var group in _moversThisFrame)
        {
            // The merge lives in the parent's space, mirrored like every vertex handed to GL.
            var model = GlSpace.Mirror * GlSpace.Model(group.Anchor);
            for (int i = 0; i < group.Chunks.Count; i++)
            {
                var c = group.Chunks[i];
                var (min, max) = Frustum.Transform(c.Min, c.Max, model);
                if (InView(min, max)) _opaque.Add(new Item(DistanceTo(min, max), null, i, default, new MoverDraw(group, model, min, max)));
            }
        }
    }

    private void DrawMover(in MoverDraw draw, int chunk)
    {
        var key = draw.Group.Key;
        var texture = key.Texture is null ? _lit.White : _cache.Texture(key.Texture);
        var surface = new Surface(texture, Raylib_cs.Color.White, draw.Group.Emission, key.Unlit, false, Vector2.One);
        var mesh = draw.Group.Chunks[chunk].Mesh;
        _lit.Draw(mesh, draw.Model, surface, Lights(surface, draw.Min, draw.Max));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private void DisposeMovers()
    {
        foreach (var group in _moverGroups.Values) group.Unload();
        _moverGroups.Clear();
        _moverMembers.Clear();
        _moverLoose.Clear();
        _moversThisFrame.Clear();
        _dirtyMovers.Clear();
    }

    private sealed class MoverGroup(Transform anchor, BatchKey key)
    {
        public readonly Transform Anchor = anchor;
        public readonly BatchKey Key = key;
        public readonly Vector3 Emission = LightSet.Linear(key.Emission);
        public readonly List<MeshRenderer> Members = [];
        public readonly List<Chunk> Chunks = [];
        public bool Dirty;
        public int Stamp = -1;

        public void Unload()
        {
            foreach (var c in Chunks) Rl.UnloadMesh(c.Mesh);
            Chunks.Clear();
        }
    }

    private readonly record struct MoverDraw(MoverGroup Group, Matrix4x4 Model, Vector3 Min, Vector3 Max);

    /// <summary>
    /// A moving part as it was merged. A change of its parent moves the part's and the parent's version alike, so
    /// only the gap between them tells that the part itself was moved.
    /// </summary>
    private sealed class MoverMember
    {
        private Transform? _parent;
        private int _versionGap;
        private Mesh _mesh = null!;
        private int _meshVersion;
        private Material _material = null!;
        private int _materialVersion;

        public MoverGroup? Group;
        public int Seen;
        public int StillSince;

        public void Refresh(MeshRenderer r)
        {
            var t = r.Transform;
            _parent = t.Parent;
            _versionGap = t.Version - (t.Parent?.Version ?? 0);
            _mesh = r.Mesh!;
            _meshVersion = r.Mesh!.Version;
            _material = r.Material!;
            _materialVersion = r.Material!.Version;
        }

        public bool Matches(MeshRenderer r)
        {
            var t = r.Transform;
            return ReferenceEquals(t.Parent, _parent) && t.Version - (t.Parent?.Version ?? 0) == _versionGap
                && ReferenceEquals(r.Mesh, _mesh) && r.Mesh!.Version == _meshVersion
                && ReferenceEquals(r.Material, _material) && r.Material!.Version == _materialVersion;
        }
    }
}
