using System.Globalization;

namespace Railhaul.Platform.Networking;

/// <summary>
/// Who owns a replicated object. Ids 1 to 999 name scene objects, which the host owns; a peer allocates ids
/// from its own block (its peer number times 1000 plus a counter), so every peer can tell an id's owner without asking.
/// </summary>
public readonly record struct ViewId(int Value)
{
    /// <summary>Ids per peer block; also the first id that is not a scene id.</summary>
    public const int BlockSize = 1000;

    public static readonly ViewId Unassigned = new(0);

    public bool IsUnassigned => Value == 0;

    /// <summary>The peer whose view this id makes mine; nobody for the unassigned id and for ids out of range.</summary>
    public PeerId Owner => Value <= 0 ? PeerId.None : Value < BlockSize ? PeerId.Host : new PeerId(Value / BlockSize);

    /// <summary>The id of scene object <paramref name="number"/> (1 to 999).</summary>
    public static ViewId Scene(int number) => new(Math.Clamp(number, 1, BlockSize - 1));

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
