using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>A line of text that floats above an object, such as a bond's health; the game's views draw it near the object.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height above the object's origin.</summary>
    public float Height { get; set; } = 1.4f;
}
