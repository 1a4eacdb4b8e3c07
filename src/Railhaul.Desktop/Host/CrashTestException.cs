namespace Railhaul.Desktop.Host;

/// <summary>The exception of a crash asked for on purpose.</summary>
public sealed class CrashTestException(string message) : Exception(message);
