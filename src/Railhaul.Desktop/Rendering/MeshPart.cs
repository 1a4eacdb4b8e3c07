using Railhaul.Platform.Rendering;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// One piece of a mesh as it goes to the GPU: the source vertices it uses (null: all of them, in order), its triangles
/// in those vertices' local numbering (null: the mesh's own), and the box round it in the mesh's space.
/// </summary>
public sealed record MeshPart(int[]? Vertices, int[]? Indices, BoundingBox Bounds);
