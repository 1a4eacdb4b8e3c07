using Railhaul.Platform.Rendering;

namespace Railhaul.Content;

/// <summary>The colours of a train's model.</summary>
/// <param name="Body">The locomotive's body.</param>
/// <param name="Trim">Stripes, rails and buffers.</param>
/// <param name="Roof">The cab roof.</param>
/// <param name="Wagon">The wagons it pulls.</param>
public sealed record TrainColours(Color Body, Color Trim, Color Roof, Color Wagon);
