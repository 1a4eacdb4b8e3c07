using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>How an environment's ground rises and what colours it takes by height and steepness.</summary>
/// <param name="Relief">Metres from the lowest hollow to the highest hill far from the track.</param>
/// <param name="Scale">Metres between neighbouring hills.</param>
/// <param name="Ridged">Sharp crests (dunes) instead of round hills.</param>
/// <param name="Ramp">Colours from low ground to high, spread evenly over <paramref name="Relief"/>.</param>
/// <param name="Steep">The colour slopes take as they steepen (rock, earth).</param>
/// <param name="Bank">The colour of the made ground of embankments and cuttings.</param>
/// <param name="Water">Rivers and lakes: water, or ice in the snow; transparent when null (a dry canyon).</param>
public sealed record TerrainStyle(float Relief, float Scale, bool Ridged, Color[] Ramp, Color Steep, Color Bank, Color? Water)
{
    /// <summary>The style of the environment with <paramref name="key"/>, its ground colour in the middle of the ramp.</summary>
    public static TerrainStyle For(string? key, Color ground) => key switch
    {
        "jungle" => new(18f, 150f, false, [Color.FromHex("#3d6a2a"), ground, Color.FromHex("#6d9440"), Color.FromHex("#8a9a58")], Color.FromHex("#6b5a3e"), Color.FromHex("#7a6446"), Color.FromHex("#3f7f8c")),
        "snow" => new(34f, 190f, false, [Color.FromHex("#c9d6e0"), ground, Color.FromHex("#f8fbff"), Color.FromHex("#ffffff")], Color.FromHex("#7d8590"), Color.FromHex("#9aa3ad"), Color.FromHex("#b8d8ec")),
        _ => new(22f, 130f, true, [Color.FromHex("#c99a62"), ground, Color.FromHex("#e6c58e"), Color.FromHex("#f0d8a8")], Color.FromHex("#b0643c"), Color.FromHex("#a57a52"), null),
    };

    /// <summary>The ground colour at <paramref name="height"/> above the low ground with <paramref name="steepness"/> from 0 (level) to 1 (a wall).</summary>
    public Color Shade(float height, float steepness)
    {
        var t = Math.Clamp(height / Relief, 0f, 1f) * (Ramp.Length - 1);
        var i = Math.Min((int)t, Ramp.Length - 2);
        var flat = Color.Lerp(Ramp[i], Ramp[i + 1], t - i);
        return Color.Lerp(flat, Steep, Math.Clamp((steepness - 0.18f) * 2.6f, 0f, 1f));
    }
}
