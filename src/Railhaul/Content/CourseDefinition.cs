namespace Railhaul.Content;

/// <summary>The generated course a level file asks for when it has no track of its own.</summary>
/// <param name="Brings">The track-side elements the level teaches or combines.</param>
/// <param name="Station">A station stop halfway; null for the default (even levels without delivery points).</param>
public sealed record CourseDefinition(CourseGenerator.Elements Brings, bool? Station);
