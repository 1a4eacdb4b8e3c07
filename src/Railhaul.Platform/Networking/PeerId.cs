using System.Globalization;

namespace Railhaul.Platform.Networking;

/// <summary>A peer of a session: the host is 1, clients get 2, 3, ... from the host as they join; 0 is nobody.</summary>
public readonly record struct PeerId(int Value)
{
    public static readonly PeerId None = new(0);

    public static readonly PeerId Host = new(1);

    public bool IsNone => Value == 0;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
