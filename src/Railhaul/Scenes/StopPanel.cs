using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.Scenes;

/// <summary>A stop's panel and its depart button.</summary>
public sealed record StopPanel(GameObject Panel, Button Depart);
