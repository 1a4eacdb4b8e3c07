using System.Collections.Immutable;
using Railhaul.Platform.Rendering;

namespace Railhaul.Content;

/// <summary>One of the three worlds levels are set in, and how the driving world should dress it.</summary>
/// <param name="Number">1 Desert, 2 Jungle, 3 Snow: the environment's place in environments.json.</param>
/// <param name="Key">The lower-case key levels name and their files start with ("desert").</param>
/// <param name="Name">The name shown to the player ("Desert").</param>
/// <param name="Sun">The colour of the light.</param>
/// <param name="Scenery">What stands beside the track, and how much of it.</param>
public sealed record EnvironmentDefinition(
    int Number,
    string Key,
    string Name,
    Color Ground,
    SkyColours Sky,
    Color Sun,
    FogSettings Fog,
    ImmutableArray<SceneryHint> Scenery);

/// <summary>The sky as a gradient from overhead to the horizon.</summary>
public sealed record SkyColours(Color Top, Color Horizon);

/// <summary>Distance fog: clear up to <paramref name="Near"/> metres, full colour from <paramref name="Far"/> metres.</summary>
public sealed record FogSettings(Color Colour, float Near, float Far);

/// <summary>A kind of scenery and how densely to place it, from just above 0 (sparse) to 1 (as dense as the track allows).</summary>
public sealed record SceneryHint(SceneryKind Kind, float Density);

/// <summary>The scenery the driving world knows how to build; content names them in lower case ("cactus").</summary>
public enum SceneryKind
{
    Rock,
    Dune,
    Cactus,
    Palm,
    Fern,
    Bush,
    Pine,
    Drift,
}
