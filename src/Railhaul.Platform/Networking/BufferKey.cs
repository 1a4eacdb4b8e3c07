namespace Railhaul.Platform.Networking;

/// <summary>Names a buffered call that a newer copy replaces: its view, its name's hash and its first argument (-1 for none).</summary>
internal readonly record struct BufferKey(int Address, uint Hash, int FirstArg);
