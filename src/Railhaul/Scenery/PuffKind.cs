namespace Railhaul.Scenery;

/// <summary>What a puff emitter gives off, and so when it does.</summary>
public enum PuffKind
{
    /// <summary>Exhaust: a little at rest, more as the train goes faster.</summary>
    Smoke,

    /// <summary>Dust or snow thrown up by the wheels at speed.</summary>
    Spray,

    /// <summary>Sparks at the wheels while the train brakes hard.</summary>
    Sparks,
}
