using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Networking;

/// <summary>Polls its layer at the start of every frame's updates and sends states after the frame's movement.</summary>
internal sealed class NetDriver : Component
{
    public NetLayer? Layer { get; set; }

    protected internal override void Update() => Layer?.Poll();

    protected internal override void LateUpdate() => Layer?.SendStates();

    protected internal override void OnDestroy() => Layer?.Dispose();
}
