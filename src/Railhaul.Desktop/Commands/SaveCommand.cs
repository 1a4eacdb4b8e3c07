/*
 * Builds the save command and carries out its subcommands on the data folder's save file. Each
 * action runs inside WithLog, which opens the log, hands over the folders and disposes the log
 * afterwards. List and get go through Read, which opens the store read-only and takes no lock. Set
 * and reset first take the writer lock, then open the store, change it and end in FlushOrReport,
 * whose result becomes the exit code. That order matters, because the store must be loaded while
 * the lock is held.
 */
using System.CommandLine;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Commands;

/// <summary>The <c>save</c> command: look at and change the saved values from a terminal.</summary>
public static class SaveCommand
{
    /// <summary>
    /// Offered as completions for TYPE; what is really accepted is decided by
    /// SaveText.TryParseType, so the two must be kept in step.
    /// </summary>
    private static readonly string[] TypeNames = ["int", "float", "string"];

    /// <summary>
    /// <c>save list|get|set|reset</c> on the data folder's save. Exit codes: 0 ok, 1 failed or the folder in use by
    /// another writer, 2 bad usage. <c>list</c> and <c>get</c> only read, so they work beside a running game.
    /// </summary>
    public static Command Create(GlobalOptions globals, Terminal terminal)
    {
        var save = new Command("save", "list, get, set or reset the saved values");

        var list = new Command("list", "print every key: key, type and value, tab separated; tabs, line breaks and backslashes in keys and strings are written \\t, \\n and \\\\");
        list.SetAction(result => WithLog(globals, terminal, result, (folders, log) => List(Read(folders, log, terminal.Error), terminal.Output)));

        var getKey = new Argument<string>("KEY") { Description = "the key to print the value of, as it is" };
        var get = new Command("get", "print the value of KEY") { getKey };
        get.SetAction(result => WithLog(globals, terminal, result, (folders, log) => Get(Read(folders, log, terminal.Error), result.GetValue(getKey)!, terminal.Output, terminal.Error)));

        var setKey = new Argument<string>("KEY") { Description = "the key to store the value under" };
        var type = new Argument<string>("TYPE") { Description = "the type of the value: int, float or string" };
        type.CompletionSources.Add(TypeNames);
        var value = new Argument<string>("VALUE") { Description = "the value, taken as it is; a dot for decimals" };
        var set = new Command("set", "store VALUE under KEY with that type") { setKey, type, value };
        // Runs during parsing, so a wrong type or value is refused before the log is opened or the
        // lock taken.
        set.Validators.Add(result =>
        {
            if (Problem(result.GetValue(type)!, result.GetValue(value)!) is { } problem)
            {
                result.AddError(problem);
            }
        });
        set.SetAction(result => WithLog(globals, terminal, result, (folders, log) => Set(folders, result.GetValue(setKey)!, result.GetValue(type)!, result.GetValue(value)!, terminal.Error, log)));

        var yes = new Option<bool>("--yes") { Description = "do not ask first", Arity = ArgumentArity.Zero };
        var reset = new Command("reset", "delete every saved value (asks first unless --yes)") { yes };
        // Since --yes takes no value, a repeat shows just in how often the option's name was
        // written: "--yes --yes" counts 2 and is refused.
        reset.Validators.Add(result =>
        {
            if (result.GetResult(yes) is { IdentifierTokenCount: > 1 })
            {
                result.AddError("--yes is given more than once");
            }
        });
        reset.SetAction(result => WithLog(globals, terminal, result, (folders, log) => Reset(folders, result.GetValue(yes), terminal.Input, terminal.Output, terminal.Error, log)));

        save.Subcommands.Add(list);
        save.Subcommands.Add(get);
        save.Subcommands.Add(set);
        save.Subcommands.Add(reset);
        save.Subcommands.Add(CommandLine.HelpWord());
        return save;
    }

    /// <summary>
    /// The log stays open for the whole of run and is disposed even when run throws. A log that is
    /// not disposable is left alone.
    /// </summary>
    private static int WithLog(GlobalOptions globals, Terminal terminal, ParseResult result, Func<DataFolders, IDebugLog, int> run)
    {
        var options = globals.Read(result);
        var log = terminal.OpenLog(options);
        try
        {
            return run(new DataFolders(options.DataDir), log);
        }
        finally
        {
            (log as IDisposable)?.Dispose();
        }
    }

    // Checked before the folder is touched, so a bad value changes nothing.
    private static string? Problem(string typeName, string text)
    {
        // Returns the message for a bad type or value, or null when both are good. The type is
        // tested first, since the value can be parsed only against a known type.
        if (!SaveText.TryParseType(typeName, out var type))
        {
            return $"unknown type '{typeName}' (use int, float or string)";
        }

        // A fixed key is used because the value alone is being tested, and the parsed entry is
        // dropped. For int and "abc" the message says 'abc' is not a valid int and shows whole
        // numbers as the example.
        if (!SaveText.TryParseEntry("key", type, text, out _))
        {
            string example = type == SaveValueType.Int ? "a whole number like -3 or 42" : "a number like 0.5, -2 or 1e-3";
            return $"'{text}' is not a valid {typeName}; expected {example}; nothing was changed";
        }

        return null;
    }

    // What is printed may come from the last good copy, or from nothing: the reader is told on stderr.
    private static SaveStore Read(DataFolders folders, IDebugLog log, TextWriter error)
    {
        // Opening read-only and without the WriterLock is what lets list and get run while another
        // process holds the folder.
        var store = FileSaveStore.OpenReadOnly(folders.SaveFile, log);
        if (store.LoadNotice is { } notice)
        {
            error.WriteLine("railhaul save: " + notice);
        }

        return store;
    }

    /// <summary>
    /// An empty store prints nothing and still counts as success.
    /// </summary>
    private static int List(SaveStore store, TextWriter output)
    {
        foreach (var entry in store.Entries)
        {
            // Escaping keeps each entry on one line with two real tabs: a key made of a, a tab and
            // b is printed as a\tb.
            output.WriteLine($"{SaveText.Escape(entry.Key)}\t{SaveText.TypeName(entry.Type)}\t{SaveText.Escape(entry.ValueText)}");
        }

        return 0;
    }

    /// <summary>
    /// A missing key leaves the output empty and gives 1, so a script can tell it from a key that
    /// holds an empty string.
    /// </summary>
    private static int Get(SaveStore store, string key, TextWriter output, TextWriter error)
    {
        if (!store.TryGetEntry(key, out var entry))
        {
            error.WriteLine($"save get: no value is saved under '{key}'");
            return 1;
        }

        // Printed without the escaping that list applies, so a text with line breaks covers
        // several lines.
        output.WriteLine(entry.ValueText);
        return 0;
    }

    private static int Set(DataFolders folders, string key, string typeName, string text, TextWriter error, IDebugLog log)
    {
        // Parses again although the validator has passed, because the validator keeps no entry and
        // this method needs one to store.
        if (!SaveText.TryParseType(typeName, out var type) || !SaveText.TryParseEntry(key, type, text, out var entry))
        {
            error.WriteLine($"save set: {Problem(typeName, text)}");
            return 2;
        }

        // Held until the method returns, so loading, changing and writing happen as one step
        // towards other writers. Take is given the error stream, and a null result ends the
        // command with 1.
        using var folderLock = WriterLock.Take(folders, WriterLock.SaveSet, error);
        if (folderLock is null)
        {
            return 1;
        }

        // Opened after the lock is taken, so the values loaded are not overtaken by another writer
        // before the flush.
        var store = FileSaveStore.Open(folders.SaveFile, log);
        store.Set(entry);
        return FlushOrReport(store, error);
    }

    /// <summary>
    /// Deletes everything after a yes, or straight away when confirmed is set. A refusal returns 1,
    /// so a caller can tell it from a finished reset.
    /// </summary>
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
            // The question ends without a line break, so it needs a flush to show before the
            // program waits for the answer.
            output.Flush();
            // At the end of input ReadLine gives null, which becomes an empty answer and therefore
            // a no. " YES " is trimmed and accepted, while a bare Enter deletes nothing.
            string answer = (input.ReadLine() ?? "").Trim();
            if (!answer.Equals("y", StringComparison.OrdinalIgnoreCase) && !answer.Equals("yes", StringComparison.OrdinalIgnoreCase))
            {
                output.WriteLine("Nothing was deleted.");
                return 1;
            }
        }

        var store = FileSaveStore.Open(path, log);
        // Counted before DeleteAll, since the store is empty afterwards and the message would
        // report 0.
        int count = store.Count;
        store.DeleteAll();
        int code = FlushOrReport(store, error);
        // The count is announced once the write has succeeded; after a failure FlushOrReport has
        // already told the reason.
        if (code == 0)
        {
            output.WriteLine($"Deleted {count} saved value{(count == 1 ? "" : "s")}.");
        }

        return code;
    }

    /// <summary>
    /// Flush's outcome is read from IsDirty: a store still dirty afterwards was not written. The
    /// message uses WriteProblem when there is one and otherwise names the file.
    /// </summary>
    private static int FlushOrReport(FileSaveStore store, TextWriter error)
    {
        store.Flush();
        if (!store.IsDirty)
        {
            return 0;
        }

        // The log may be on the same failing disk, so the reason is told here and not only there.
        error.WriteLine($"save: {store.WriteProblem ?? $"could not write {store.FilePath}"}; the save there is unchanged");
        return 1;
    }
}
