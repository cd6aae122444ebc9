namespace Stillhouse.Platform;

/// <summary>
/// Draws a mesh with a material at its object's transform. A static renderer (walls, floors, furniture that never
/// moves) is merged with others of the same look into a few large draws; if it moves or changes after all, the
/// renderer notices and draws it on its own from then on.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>A promise that the object will not move; lets the renderer batch it.</summary>
    public bool Static { get; set; }

    /// <summary>
    /// For a wide static receiver of many small triangles (the ground): each of its batch tiles is lit whole by every
    /// light that reaches it, rather than cut by which lights reach each triangle, which would make it many draws.
    /// Read when its batch is built.
    /// </summary>
    public bool LitWhole { get; set; }

    /// <summary>Kept for content that states it; the renderer draws no shadows.</summary>
    public bool CastsShadow { get; set; } = true;
}
