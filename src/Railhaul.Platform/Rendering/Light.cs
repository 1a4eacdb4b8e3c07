using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Rendering;

/// <summary>A directional light (the sun) with an ambient term.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Vector3 Direction => Transform.Forward;

    protected internal override void Awake() => Game.Lights.Add(this);
}
