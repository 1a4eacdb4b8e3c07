namespace Railhaul.Content;

/// <summary>The generated course a level file asks for when it has no track of its own.</summary>
/// <param name="Brings">The track-side elements the level teaches or combines.</param>
/// <param name="Station">A station stop halfway; null for the default (even levels without delivery points).</param>
/// <param name="Share">The share of the level's time a careful driver needs for the course; null for the default.</param>
public sealed record CourseDefinition(CourseGenerator.Elements Brings, bool? Station, float? Share = null);
