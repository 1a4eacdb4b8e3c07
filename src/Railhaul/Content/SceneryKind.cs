namespace Railhaul.Content;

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
