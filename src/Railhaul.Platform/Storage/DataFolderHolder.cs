namespace Railhaul.Platform.Storage;

/// <summary>The process that holds a data folder, as it wrote itself down: its id and what it is ("railhaul game").</summary>
public sealed record DataFolderHolder(int ProcessId, string What);
