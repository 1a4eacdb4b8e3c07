using Railhaul.Platform.Rendering;

namespace Railhaul.Scenes;

/// <summary>
/// A locomotive's two meshes. <see cref="Paint"/> is the shell in white and light greys, so its material's colour
/// is the train's livery; <see cref="Details"/> carries its own colours (trim, roof, glass, wheels) under a white material.
/// </summary>
public sealed record LocomotiveMeshes(Mesh Paint, Mesh Details);
