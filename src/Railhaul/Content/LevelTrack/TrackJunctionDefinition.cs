namespace Railhaul.Content;

/// <summary>Points on <paramref name="Piece"/> choosing between the two pieces laid after it; the left button picks <paramref name="Left"/>.</summary>
/// <param name="SwitchTime">Seconds the blades take across.</param>
/// <param name="StartsRight">The points are set for the right-hand line when the level starts.</param>
public sealed record TrackJunctionDefinition(int Piece, int Left, int Right, float SwitchTime, bool StartsRight);
