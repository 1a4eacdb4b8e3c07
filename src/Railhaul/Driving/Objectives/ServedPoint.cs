using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.Driving;

/// <summary>Marks a point as served and switches its box collider off once the physics step that served it is over.</summary>
public sealed class ServedPoint : Component
{
    protected override void Update()
    {
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }
}
