namespace Railhaul.Content;

/// <summary>One piece of a level's track.</summary>
/// <param name="Length">A straight's length along the rail; 0 for an arc.</param>
/// <param name="Radius">An arc's radius; 0 for a straight.</param>
/// <param name="Angle">How far an arc turns, in degrees; 0 for a straight.</param>
/// <param name="Grade">Rise per unit of run; a few hundredths at most.</param>
/// <param name="After">The piece whose end this one starts at; −1 for the first piece, which starts at the origin facing +z.</param>
/// <param name="Next">A piece this one leads on to although it was not laid after it (a loop's last piece); −1 for none.</param>
public sealed record TrackPieceDefinition(TrackPieceKind Kind, float Length, float Radius, float Angle, float Grade, int After, int Next)
{
    /// <summary>Length along the rail, slope included.</summary>
    public float RailLength => Kind == TrackPieceKind.Straight
        ? Length
        : Radius * Angle * MathF.PI / 180f * MathF.Sqrt(1f + (Grade * Grade));
}
