using Railhaul.Platform.Engine;

namespace Railhaul.State;

/// <summary>Scene helper whose one operation reloads the current scene; stored values and shared fields stay.</summary>
public sealed class GameValues : Component
{
    public void ClearData()
    {
        if (Game.Scenes.ActiveScene is { } scene)
        {
            Game.Scenes.LoadScene(scene.BuildIndex);
        }
    }
}
