using Railhaul.Desktop.Host;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Commands;

/// <summary>The <c>save</c> command: look at and change the saved values from a terminal.</summary>
public static class SaveCommand
{
    public const string Usage =
        """
        usage: railhaul [--data-dir DIR] save COMMAND
          list                          print every key: key, type and value, tab separated
          get KEY                       print the value of KEY
          set KEY int|float|string VALUE
                                        store VALUE under KEY with that type
          reset [--yes]                 delete every saved value (asks first unless --yes)
        Numbers use a dot for decimals. In list output, tabs, line breaks and backslashes in
        keys and strings are written \t, \n and \\; get prints and set takes text as it is.
        """;

    /// <summary>
    /// Runs the words after <c>save</c> on the data folder's save; returns the process exit code (0 ok, 1 failed or the
    /// folder in use by another writer, 2 bad usage). <c>list</c> and <c>get</c> only read, so they work beside a running game.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, DataFolders folders, TextReader input, TextWriter output, TextWriter error, IDebugLog log)
    {
        var saveFilePath = folders.SaveFile;
        if (args.Count == 0)
        {
            return BadUsage(error, "save: missing command");
        }

        switch (args[0])
        {
            case "--help" or "-h" or "help" when args.Count == 1:
                output.WriteLine(Usage);
                return 0;
            case "list" when args.Count == 1:
                return List(FileSaveStore.OpenReadOnly(saveFilePath, log), output);
            case "get" when args.Count == 2:
                return Get(FileSaveStore.OpenReadOnly(saveFilePath, log), args[1], output, error);
            case "set" when args.Count == 4:
                return Set(folders, args[1], args[2], args[3], error, log);
            case "reset" when args.Count == 1 || (args.Count == 2 && args[1] == "--yes"):
                return Reset(folders, confirmed: args.Count == 2, input, output, error, log);
            case "list" or "get" or "set" or "reset":
                return BadUsage(error, $"save {args[0]}: wrong arguments");
            default:
                return BadUsage(error, $"save: unknown command '{args[0]}'");
        }
    }

    private static int List(SaveStore store, TextWriter output)
    {
        foreach (var entry in store.Entries)
        {
            output.WriteLine($"{SaveText.Escape(entry.Key)}\t{SaveText.TypeName(entry.Type)}\t{SaveText.Escape(entry.ValueText)}");
        }

        return 0;
    }

    private static int Get(SaveStore store, string key, TextWriter output, TextWriter error)
    {
        if (!store.TryGetEntry(key, out var entry))
        {
            error.WriteLine($"save get: no value is saved under '{key}'");
            return 1;
        }

        output.WriteLine(entry.ValueText);
        return 0;
    }

    private static int Set(DataFolders folders, string key, string typeName, string text, TextWriter error, IDebugLog log)
    {
        if (!SaveText.TryParseType(typeName, out var type))
        {
            return BadUsage(error, $"save set: unknown type '{typeName}' (use int, float or string)");
        }

        if (!SaveText.TryParseEntry(key, type, text, out var entry))
        {
            string example = type == SaveValueType.Int ? "a whole number like -3 or 42" : "a number like 0.5, -2 or 1e-3";
            error.WriteLine($"save set: '{text}' is not a valid {typeName}; expected {example}; nothing was changed");
            return 2;
        }

        using var folderLock = WriterLock.Take(folders, WriterLock.SaveSet, error);
        if (folderLock is null)
        {
            return 1;
        }

        var store = FileSaveStore.Open(folders.SaveFile, log);
        store.Set(entry);
        return FlushOrReport(store, error);
    }

    private static int Reset(DataFolders folders, bool confirmed, TextReader input, TextWriter output, TextWriter error, IDebugLog log)
    {
        // Taken before asking, so a yes is never answered with "in use".
        using var folderLock = WriterLock.Take(folders, WriterLock.SaveReset, error);
        if (folderLock is null)
        {
            return 1;
        }

        var path = folders.SaveFile;
        if (!confirmed)
        {
            output.Write($"Delete every saved value in {path}? [y/N] ");
            output.Flush();
            string answer = (input.ReadLine() ?? "").Trim();
            if (!answer.Equals("y", StringComparison.OrdinalIgnoreCase) && !answer.Equals("yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Nothing was deleted.");
                return 1;
            }
        }

        var store = FileSaveStore.Open(path, log);
        int count = store.Count;
        store.DeleteAll();
        int code = FlushOrReport(store, error);
        if (code == 0)
        {
            output.WriteLine($"Deleted {count} saved value{(count == 1 ? "" : "s")}.");
        }

        return code;
    }

    private static int FlushOrReport(FileSaveStore store, TextWriter error)
    {
        store.Flush();
        if (!store.IsDirty)
        {
            return 0;
        }

        error.WriteLine($"save: could not write {store.FilePath}; see the debug log for the reason");
        return 1;
    }

    private static int BadUsage(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine(Usage);
        return 2;
    }
}
