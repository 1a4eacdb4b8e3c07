using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Host;

/// <summary>What a report says besides the exception: where it was caught, whether the game stopped, and what ran.</summary>
public sealed record CrashContext(string Where, bool Stopped, string Version, PlatformKind Platform, string? Scene, DateTimeOffset At);
