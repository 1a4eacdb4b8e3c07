namespace Railhaul.Platform.Engine;

/// <summary>
/// Builds a scene's objects. It may yield progress fractions (0 to 1) between steps of work, so an
/// asynchronous load spreads the build over frames; a synchronous load runs it to the end at once.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Game game);
