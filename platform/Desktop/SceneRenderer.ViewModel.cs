using Raylib_cs;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The view-model layer: what a camera that asks for it carries (the renderers on the objects below it) is drawn
/// after the world and its transparent surfaces, over them, in a depth buffer cleared for it. A held object pressed
/// against a wall shows whole, lit by the lights that reach it, and still hides its own far side.
/// </summary>
internal sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> _held = [];
    private readonly HashSet<MeshRenderer> _heldSet = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws of the view-model layer in the last frame.</summary>
    public int HeldDraws { get; private set; }

    /// <summary>The renderers the camera carries this frame; the world pass leaves them out.</summary>
    private void GatherHeld(Camera camera)
    {
        _held.Clear();
        _heldSet.Clear();
        if (camera.ViewModelLayer) GatherBelow(camera.Transform);
    }

    private void GatherBelow(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            var behaviours = obj.Behaviours;
            for (int j = 0; j < behaviours.Count; j++)
                if (behaviours[j] is MeshRenderer r && r.IsActiveAndEnabled && r.Mesh is not null && r.Material is not null && _heldSet.Add(r))
                    _held.Add(r);
            GatherBelow(child);
        }
    }

    private bool IsHeld(MeshRenderer r) => _heldSet.Count > 0 && _heldSet.Contains(r);

    private void DrawHeld()
    {
        HeldDraws = 0;
        if (_held.Count == 0) return;
        int before = DrawCalls;
        // The 3D pass leaves nothing in raylib's batch, and flushing it here would unbind the lit shaders behind
        // the material's back. Without glClear the layer is drawn over everything instead: whole, though its parts may then overlap wrongly.
        bool cleared = GlNative.ClearDepth();
        if (!cleared) Rlgl.DisableDepthTest();
        try
        {
            foreach (var r in _held)
                if (!r.Material!.Transparent && Placed(r) is { } placed) DrawRenderer(placed, transparent: false);
            Rlgl.DisableDepthMask();
            foreach (var r in _held)
                if (r.Material!.Transparent && Placed(r) is { } placed) DrawRenderer(placed, transparent: true);
            Rlgl.EnableDepthMask();
        }
        finally
        {
            if (!cleared) Rlgl.EnableDepthTest();
        }
        HeldDraws = DrawCalls - before;
    }
}
