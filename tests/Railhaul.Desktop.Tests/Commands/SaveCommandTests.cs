/*
 * Runs the save command inside the test process on a temporary data folder and checks the exit
 * code, the exact output and the save file. Seed prepares the file through the store, Run and
 * RunWithInput issue the command, and many tests then reopen the file to see what reached the
 * disk. The codes are 0 for success, 1 for a command that was understood but not carried out, and
 * 2 for words or values that are not accepted. Seeding and the command write to one shared log, so
 * a test can also demand that nothing was logged.
 */
using Railhaul.Desktop.Tests.Cli;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Tests.Commands;

public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and cases
    /// cannot see each other's saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railhaul-savecmd-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolders _folders;
    private readonly string _path;
    private readonly MemoryLog _log = new();

    public SaveCommandTests()
    {
        Directory.CreateDirectory(_dir);
        _folders = new DataFolders(_dir);
        _path = _folders.SaveFile;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void List_prints_every_key_sorted_with_type_and_invariant_value()
    {
        // Seeded out of order on purpose, so the sorted listing cannot come from insertion order.
        Seed(s =>
        {
            s.SetFloat("volume", 1.0f);
            s.SetInt("coins", -12);
            s.SetString("name", "Ada\tL.\nline two");
            s.SetFloat("tiny", 1e-45f);
            s.SetFloat("part", 0.1f);
        });

        var result = Run("list");

        Assert.Equal(0, result.Code);
        // List escapes tabs and line breaks inside a value, so an entry stays one line of three
        // tab-separated fields. Floats print in their shortest form: 1.0 becomes 1, and the
        // smallest positive float stays 1E-45.
        Assert.Equal(
            "coins\tint\t-12\n" +
            "name\tstring\tAda\\tL.\\nline two\n" +
            "part\tfloat\t0.1\n" +
            "tiny\tfloat\t1E-45\n" +
            "volume\tfloat\t1\n",
            result.Output);
        Assert.Equal("", result.Error);
    }

    [Theory]
    [InlineData(true, "the last good copy")]
    [InlineData(false, "no good copy was left")]
    public void List_and_get_of_a_damaged_save_warn_on_stderr_and_move_nothing(bool backup, string said)
    {
        Seed(s => s.SetInt("coins", 7));
        if (backup)
        {
            // The second save turns the first into the backup. Once the main file is damaged, the
            // commands must therefore show 7, not the lost 8.
            Seed(s => s.SetInt("coins", 8));
        }

        File.WriteAllText(_folders.SaveFile, "damaged");

        foreach (var words in new[] { new[] { "list" }, ["get", "coins"] })
        {
            var result = Run(words);
            Assert.StartsWith("railhaul save: The save " + _folders.SaveFile, result.Error);
            Assert.Contains(said, result.Error);
            Assert.Contains(backup ? "7" : string.Empty, result.Output);
        }

        // Reading must not repair or move the damaged file, which is also why the second command
        // in the loop meets the same warning as the first.
        Assert.Equal("damaged", File.ReadAllText(_folders.SaveFile));
    }

    [Fact]
    public void List_of_a_first_run_prints_nothing_and_creates_no_file()
    {
        var result = Run("list");
        Assert.Equal((0, "", ""), (result.Code, result.Output, result.Error));
        Assert.False(File.Exists(_path));
    }

    /// <summary>
    /// The third column is the printed form: +7 loses its sign and 1.0 its fraction, while -0 keeps
    /// its sign. The tab case holds a real tab, which get prints raw although list would escape it.
    /// </summary>
    [Theory]
    [InlineData("int", "-3", "-3")]
    [InlineData("int", "+7", "7")]
    [InlineData("int", "2147483647", "2147483647")]
    [InlineData("float", "1.0", "1")]
    [InlineData("float", "0.1", "0.1")]
    [InlineData("float", "-0", "-0")]
    [InlineData("float", "1e-45", "1E-45")]
    [InlineData("float", "3.4028235E+38", "3.4028235E+38")]
    [InlineData("float", "NaN", "NaN")]
    [InlineData("float", "-Infinity", "-Infinity")]
    [InlineData("string", "two words", "two words")]
    [InlineData("string", "tab\there", "tab\there")]
    [InlineData("string", "", "")]
    public void Set_stores_and_saves_and_get_prints_it_back(string type, string value, string printed)
    {
        var set = Run("set", "key", type, value);
        Assert.Equal((0, "", ""), (set.Code, set.Output, set.Error));

        var get = Run("get", "key");
        Assert.Equal((0, printed + "\n", ""), (get.Code, get.Output, get.Error));

        Assert.True(SaveText.TryParseType(type, out var expectedType));
        // A fresh store reads the file again, so the entry and its type are known to be on disk
        // and not just in the command's memory.
        Assert.True(FileSaveStore.Open(_path, _log).TryGetEntry("key", out var stored));
        Assert.Equal(expectedType, stored.Type);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Set_replaces_the_type_of_an_existing_key()
    {
        Seed(s => s.SetString("level", "three"));
        Assert.Equal(0, Run("set", "level", "int", "3").Code);

        // The listing has a single line, so the int took the place of the string and did not join
        // it under the same key.
        Assert.Equal("level\tint\t3\n", Run("list").Output);
    }

    /// <summary>
    /// Covers overflow (99999999999 does not fit an int, 1e39 is beyond the largest float of about
    /// 3.4e38), a leading space, a decimal comma, and type names, which are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("int", "abc", "'abc' is not a valid int")]
    [InlineData("int", "1.5", "'1.5' is not a valid int")]
    [InlineData("int", "99999999999", "not a valid int")]
    [InlineData("int", "", "not a valid int")]
    [InlineData("int", " 4", "not a valid int")]
    [InlineData("float", "1,5", "'1,5' is not a valid float")]
    [InlineData("float", "one", "not a valid float")]
    [InlineData("float", "1e39", "not a valid float")]
    [InlineData("bool", "true", "unknown type 'bool'")]
    [InlineData("INT", "1", "unknown type 'INT'")]
    public void Set_with_a_bad_type_or_value_fails_and_changes_nothing(string type, string value, string message)
    {
        Seed(s => s.SetInt("key", 5));
        // Kept to compare the whole file afterwards, which catches more than a check of the one
        // key.
        byte[] before = File.ReadAllBytes(_path);

        var result = Run("set", "key", type, value);

        Assert.Equal(2, result.Code);
        Assert.Contains(message, result.Error);
        Assert.Equal("", result.Output);
        Assert.Equal(before, File.ReadAllBytes(_path));
    }

    [Fact]
    public void Get_of_a_missing_key_fails_with_a_message()
    {
        Seed(s => s.SetInt("other", 1));

        var result = Run("get", "coins");

        // The command was well formed, so a missing key gives 1 and not the 2 of a usage error.
        Assert.Equal(1, result.Code);
        Assert.Equal("", result.Output);
        Assert.Contains("no value is saved under 'coins'", result.Error);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, but the whole answer must be y or yes, so "yes
    /// please" deletes nothing. The empty answer is a bare Enter; null stands for input that has
    /// already ended.
    /// </summary>
    [Theory]
    [InlineData("y", true)]
    [InlineData("yes", true)]
    [InlineData(" YES ", true)]
    [InlineData("Y", true)]
    [InlineData("n", false)]
    [InlineData("", false)]
    [InlineData("yes please", false)]
    [InlineData(null, false)]
    public void Reset_asks_and_deletes_only_on_yes(string? answer, bool deleted)
    {
        Seed(s =>
        {
            s.SetInt("a", 1);
            s.SetString("b", "x");
        });

        // Null becomes an input without even a line break, so reading a line meets the end at
        // once.
        var result = RunWithInput(new StringReader(answer == null ? "" : answer + "\n"), "reset");

        Assert.StartsWith($"Delete every saved value in {_path}? [y/N] ", result.Output);
        // Declining counts as not carried out, so it exits with 1 and both seeded values remain.
        Assert.Equal(deleted ? 0 : 1, result.Code);
        Assert.Equal(deleted ? 0 : 2, FileSaveStore.Open(_path, _log).Count);
        Assert.Contains(deleted ? "Deleted 2 saved values." : "Nothing was deleted.", result.Output);
    }

    [Fact]
    public void Reset_with_yes_does_not_ask()
    {
        Seed(s => s.SetInt("a", 1));

        // This input throws when read, so the test fails if --yes still leads to a question.
        var result = RunWithInput(new UnreadableInput(), "reset", "--yes");

        Assert.Equal(0, result.Code);
        // One value is reported in the singular; the reset of two values above says "values".
        Assert.Equal("Deleted 1 saved value.\n", result.Output);
        Assert.Equal(0, FileSaveStore.Open(_path, _log).Count);
    }

    /// <summary>
    /// The first case passes no words at all. The others give too few, too many, unknown or
    /// repeated ones; even a second --yes is refused.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("frobnicate")]
    [InlineData("get")]
    [InlineData("get", "a", "b")]
    [InlineData("set", "a", "int")]
    [InlineData("set", "a", "int", "1", "2")]
    [InlineData("reset", "--no")]
    [InlineData("reset", "--yes", "--yes")]
    [InlineData("list", "extra")]
    [InlineData("list", "--yes")]
    public void Unknown_or_malformed_commands_print_usage_to_stderr(params string[] args)
    {
        var result = Run(args);

        Assert.Equal(2, result.Code);
        Assert.Equal("", result.Output);
        Assert.Contains("Usage:", result.Error);
        Assert.Contains("railhaul save", result.Error);
        // No save was seeded, so a file here would mean that a rejected command had still written
        // one.
        Assert.False(File.Exists(_path));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void Help_prints_usage_to_output(string word)
    {
        var result = Run(word);

        Assert.Equal(0, result.Code);
        Assert.Contains("Usage:", result.Output);
        Assert.Contains("set <KEY> <float|int|string> <VALUE>", result.Output);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void A_save_that_cannot_be_written_fails_the_command()
    {
        // A folder occupies the name of the store's temporary file, which makes the write fail
        // without a full disk or changed permissions.
        Directory.CreateDirectory(_path + ".tmp");

        var result = Run("set", "coins", "int", "3");

        Assert.Equal(1, result.Code);
        Assert.Contains($"could not write {_path}", result.Error);
        // The failure is logged as well as printed, since this log is the one handed to the
        // command.
        Assert.Contains(_log.Lines, l => l.Contains("could not write"));
    }

    [Fact]
    public void A_damaged_save_is_reported_in_the_log_and_the_backup_listed()
    {
        Seed(s => s.SetInt("coins", 1));
        // Saving again moves the value 1 into the backup, which is what the listing must fall back
        // on after the main file is overwritten.
        Seed(s => s.SetInt("coins", 2));
        File.WriteAllText(_path, "scribbled over");

        var result = Run("list");

        Assert.Equal("coins\tint\t1\n", result.Output);
        Assert.Contains(_log.Lines, l => l.Contains($"{_path} is damaged") && l.Contains(".bak"));
    }

    [Theory]
    [InlineData("set", "Total Coins", "int", "999999")]
    [InlineData("reset", "--yes")]
    [InlineData("reset")]
    public void Set_and_reset_are_refused_while_another_holds_the_folder_and_list_and_get_still_read(params string[] args)
    {
        Seed(s => s.SetInt("Total Coins", 40));
        byte[] before = File.ReadAllBytes(_path);

        // The lock is taken by this test's own process, hence its process id in the message below.
        // It is held only to the end of the block, so the last run can succeed.
        using (var held = DataFolderLock.TryTake(_folders, "railhaul autoplay", out _))
        {
            Assert.NotNull(held);

            // A reset without --yes is refused before it asks.
            var refused = RunWithInput(new UnreadableInput(), args);

            Assert.Equal(1, refused.Code);
            Assert.Equal($"railhaul: the data folder {_folders.Root} is in use by process {Environment.ProcessId} (railhaul autoplay); close it first\n", refused.Error);
            Assert.Equal("", refused.Output);
            Assert.Equal(before, File.ReadAllBytes(_path));
            // Reading needs no lock, so both commands answer while the folder is held.
            Assert.Equal("Total Coins\tint\t40\n", Run("list").Output);
            Assert.Equal((0, "40\n", ""), Run("get", "Total Coins"));
        }

        // The same words now go through. The y is needed only by the reset without --yes; the
        // other cases leave it unread.
        var afterwards = RunWithInput(new StringReader("y\n"), args);
        Assert.Equal(0, afterwards.Code);
        Assert.NotEqual(before, File.ReadAllBytes(_path));
        // Nothing was logged in the whole test, so the refusal was told on the error stream only.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each call makes one save of its own. The damaged-save tests count on that, because two calls
    /// are what produce a backup. The check at the end confirms that the flush left nothing
    /// unwritten.
    /// </summary>
    private void Seed(Action<SaveStore> change)
    {
        var store = FileSaveStore.Open(_path, _log);
        change(store);
        store.Flush();
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Gives the command an input that is already at its end, so a question would be answered by
    /// nothing.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args) => RunWithInput(new StringReader(""), args);

    private (int Code, string Output, string Error) RunWithInput(TextReader input, params string[] args)
    {
        var run = CliRun.Of(["--data-dir", _dir, "save", .. args], input, _log);
        return (run.ExitCode, run.Output, run.Error);
    }

    /// <summary>
    /// Fails the test as soon as the command reads. TextReader builds its block and read-to-end
    /// methods on Read, so those throw too.
    /// </summary>
    private sealed class UnreadableInput : TextReader
    {
        public override string ReadLine() => throw new InvalidOperationException("the command read input it should not need");

        public override int Read() => throw new InvalidOperationException("the command read input it should not need");
    }
}
