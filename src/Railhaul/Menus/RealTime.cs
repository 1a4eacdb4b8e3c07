using Railhaul.Platform.Engine;

namespace Railhaul.Menus;

/// <summary>Time that ignores the time scale, for code that must run on frozen panels.</summary>
public sealed class RealTime : Component
{
    /// <summary>Seconds since the application started.</summary>
    public float time => Game.Clock.UnscaledTime;

    /// <summary>Length of the last frame in seconds.</summary>
    public float deltaTime => Game.Clock.UnscaledDeltaTime;
}
