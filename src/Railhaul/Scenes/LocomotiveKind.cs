namespace Railhaul.Scenes;

/// <summary>The six shapes of locomotive; a train's number picks one, so numbers past six repeat the line-up.</summary>
public enum LocomotiveKind
{
    Shunter,
    BoxDiesel,
    Streamliner,
    HeavyFreight,
    SnowPlough,
    ModernHauler,
}
