using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Rendering;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>A mesh this renderer may switch to; it is kept ready beside <see cref="Mesh"/> so the switch costs nothing.</summary>
    public Mesh? Standby { get; set; }

    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;
}
