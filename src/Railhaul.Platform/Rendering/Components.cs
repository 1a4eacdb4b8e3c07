using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Rendering;

/// <summary>A named surface colour; the level vehicles' skins are materials swapped by name.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    /// <summary>Lit materials take the sun and ambient light; unlit ones (sky, glow) show their colour as is.</summary>
    public bool Lit { get; init; } = true;
}

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;

    protected internal override void Awake() => Game.Renderers.Add(this);
}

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

/// <summary>A directional light (the sun) with an ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Vector3 Direction => Transform.Forward;

    protected internal override void Awake() => Game.Lights.Add(this);
}
