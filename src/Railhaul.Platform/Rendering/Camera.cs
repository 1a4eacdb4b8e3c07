using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Rendering;

/// <summary>A perspective camera; the enabled camera with the highest depth draws the world.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 600f;

    public float Depth { get; set; }

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>Fog colour and distance at which the world fades into it; 0 turns fog off.</summary>
    public float FogDistance { get; set; }

    protected internal override void Awake() => Game.Cameras.Add(this);

    /// <summary>The camera that draws now: enabled, active, highest depth.</summary>
    public static Camera? Main(Game game)
    {
        Camera? best = null;
        foreach (var c in game.Cameras)
        {
            if (c.IsActiveAndEnabled && (best is null || c.Depth >= best.Depth))
            {
                best = c;
            }
        }

        return best;
    }
}
