namespace Railhaul.Content;

/// <summary>A kind of scenery and how densely to place it, from just above 0 (sparse) to 1 (as dense as the track allows).</summary>
public sealed record SceneryHint(SceneryKind Kind, float Density);
