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
