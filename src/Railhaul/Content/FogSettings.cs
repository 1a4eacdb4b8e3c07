using Railhaul.Platform.Rendering;

namespace Railhaul.Content;

/// <summary>Distance fog: clear up to <paramref name="Near"/> metres, full colour from <paramref name="Far"/> metres.</summary>
public sealed record FogSettings(Color Colour, float Near, float Far);
