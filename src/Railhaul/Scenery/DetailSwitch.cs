using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>Shows a chunk's full mesh while the main camera is near it and its coarse mesh beyond <see cref="Distance"/>.</summary>
public sealed class DetailSwitch : Component
{
    public Mesh? Near { get; set; }

    public Mesh? Far { get; set; }

    public float Distance { get; set; } = 120f;

    public MeshRenderer? Renderer { get; set; }

    protected override void LateUpdate()
    {
        if (Renderer is null || Near is null || Camera.Main(Game) is not { } camera)
        {
            return;
        }

        var centre = Near.Bounds.Center;
        var eye = camera.Transform.Position;
        var near = Vector2.DistanceSquared(new Vector2(centre.X, centre.Z), new Vector2(eye.X, eye.Z)) < Distance * Distance;
        Renderer.Mesh = near || Far is null ? Near : Far;
        Renderer.Standby = Renderer.Mesh == Near ? Far : Near;
    }
}
