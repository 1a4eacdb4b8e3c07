using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>A named picture: an icon shape in a colour. Its name can carry meaning, such as the train it shows.</summary>
public sealed record Sprite(string Name, Shape Shape, Color Color);
