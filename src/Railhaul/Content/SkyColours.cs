using Railhaul.Platform.Rendering;

namespace Railhaul.Content;

/// <summary>The sky as a gradient from overhead to the horizon.</summary>
public sealed record SkyColours(Color Top, Color Horizon);
