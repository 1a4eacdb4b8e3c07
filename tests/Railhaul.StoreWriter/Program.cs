using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.StoreWriter;

// Writes one frame after another to the store at args[0] and prints each frame number once its
// flush has returned. Tests kill it at random moments; it also stops when its stdin closes so an
// aborted test run leaves nothing behind.
// With --hold DIR WHAT it instead takes the lock of the data folder DIR as WHAT, prints "held", and
// keeps it until its stdin closes (then releases it and exits 0) or it is killed.
if (args is ["--hold", var holdDir, var what])
{
    using var folderLock = DataFolderLock.TryTake(new DataFolders(holdDir), what, out var holder);
    if (folderLock is null)
    {
        Console.Out.WriteLine(holder is null ? "refused" : $"refused {holder.ProcessId} {holder.What}");
        return 1;
    }

    Console.Out.WriteLine("held");
    Console.In.ReadToEnd();
    return 0;
}

if (args.Length < 2 || !int.TryParse(args[1], out int lastFrame))
{
    Console.Error.WriteLine("usage: Railhaul.StoreWriter SAVE_PATH LAST_FRAME | --hold DIR WHAT");
    return 2;
}

var watcher = new Thread(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(0);
});
watcher.IsBackground = true;
watcher.Start();

var store = FileSaveStore.Open(args[0], new StderrLog());
for (int frame = store.GetInt("frame", -1) + 1; frame <= lastFrame; frame++)
{
    CrashFrame.Write(store, frame);
    store.Flush();
    if (store.IsDirty)
    {
        Console.Error.WriteLine($"frame {frame} was not written");
        return 3;
    }

    Console.Out.WriteLine(frame);
}

return 0;

internal sealed class StderrLog : IDebugLog
{
    public void Log(string line) => Console.Error.WriteLine(line);
}
