/*
 * Checks the file-backed save store from its exact text format to its recovery from damage and
 * failed writes. Most tests write through one store and read through a freshly opened one, so that
 * the values come from the disk. The recovery tests first call WriteBackupThenMain, which leaves
 * different known states in the backup and the main file, then spoil the main file and check which
 * state is loaded. Each test has its own temporary folder and log, and a fixed clock makes the
 * names of set-aside files predictable.
 */
using System.Globalization;
using System.Text;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Storage;

public sealed class FileSaveStoreTests : IDisposable
{
    /// <summary>
    /// The clock given to the stores; Stamp is this same moment as it appears in the names of
    /// damaged files, so the two must be changed together.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);
    private const string Stamp = "20310405-060708";

    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();
    private readonly string _path;

    public FileSaveStoreTests() => _path = _dir.File("save.txt");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void First_run_is_an_empty_clean_store_that_writes_nothing_until_changed()
    {
        var store = Open();
        Assert.Empty(store.Entries);
        Assert.False(store.IsDirty);
        // A clean store skips the write, so not even an empty file appears.
        store.Flush();
        Assert.Empty(_dir.Names());
        Assert.Empty(_log.Lines);

        store.SetInt("a", 1);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(new[] { "save.txt" }, _dir.Names());

        store.SetInt("a", 2);
        store.Flush();
        // The second flush keeps the earlier file as .bak; the first had nothing to keep. The
        // backup has the same format, so it can be opened like a save.
        Assert.Equal(new[] { "save.txt", "save.txt.bak" }, _dir.Names());
        Assert.Equal(1, OpenAt(_path + ".bak").GetInt("a"));
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_is_keyed_lines_between_a_header_and_a_checked_end_line()
    {
        var store = Open();
        // Set out of order on purpose: the file lists entries by key, so "coins" comes first
        // although it was set third.
        store.SetString("name", "Ada\tL.\nsecond line \\ ü");
        store.SetFloat("volume", 1.0f);
        store.SetInt("coins", -12);
        store.SetFloat("tiny", float.Epsilon);
        store.Flush();

        string body =
            "railhaul-save 1\n" +
            "coins\tint\t-12\n" +
            "name\tstring\tAda\\tL.\\nsecond line \\\\ ü\n" +
            "tiny\tfloat\t1E-45\n" +
            "volume\tfloat\t1\n";
        // The checksum covers every byte before the end line, header included. The end line holds
        // the number of entries and then the checksum as eight small hex digits.
        uint crc = Crc32.Compute(Encoding.UTF8.GetBytes(body));
        Assert.Equal(body + $"end 4 {crc:x8}\n", File.ReadAllText(_path, Encoding.UTF8));
    }

    /// <summary>
    /// The first row is the well-known check value of CRC-32, which tells this variant from others
    /// of the same width.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0u)]
    [InlineData("a", 0xE8B7BE43u)]
    public void Checksum_is_standard_crc32(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Compute(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// Mixes characters the format uses itself (tab, line feed, backslash) with texts that look
    /// like escapes, a header or an end line. Lone surrogates are included because UTF-8 cannot
    /// encode them, so they survive only if escaped.
    /// </summary>
    public static TheoryData<string> AwkwardTexts => new()
    {
        "", "plain", "tab\there", "line\nbreak", "windows\r\nbreak", "back\\slash", "\\t is not a tab", "ends with \\",
        "\\u0041 stays text", "ünïcödé 日本語 🚂", "controls \u0001\u001f\u007f\u0085", "lone \ud800 surrogate \udc00",
        "  spaces  ", "end 3 00000000", "railhaul-save 1", "🚂", "\ud800", "\udc00\ud800", "a\\", "\u0000",
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Awkward_text_round_trips_as_key_and_as_value(string text)
    {
        var store = Open();
        store.SetString(text, text);
        store.SetString("value", text);
        store.SetInt("count", 3);
        store.Flush();

        var loaded = Open();
        Assert.Equal(store.Entries, loaded.Entries);
        Assert.Empty(_log.Lines);
        // One line per entry plus the header and the end line. A line feed written unescaped would
        // raise the count.
        Assert.Equal(store.Count + 2, File.ReadAllText(_path).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Text_is_written_in_the_escaped_form_the_command_line_shows(string text)
    {
        // Formats in memory, without a store or disk, to tie the file's escaping to
        // SaveText.Escape for both key and value.
        var file = Encoding.UTF8.GetString(SaveFileFormat.Write([SaveEntry.OfString(text, text)]));

        var escaped = SaveText.Escape(text);
        Assert.StartsWith($"railhaul-save 1\n{escaped}\tstring\t{escaped}\nend 1 ", file);
    }

    [Fact]
    public void Saving_changed_values_again_and_again_leaves_no_garbage_and_keeps_the_last_good_file()
    {
        var store = Open();
        store.SetString("name", "Ada \t 🚂");
        store.SetInt("coins", 0);
        store.SetFloat("fuel", 1f);
        // The first save is made before measuring, so that the measured rounds replace an existing
        // file.
        store.Flush();
        var round = 0;

        // Values change in every round because a flush of an unchanged store would write nothing
        // and prove nothing.
        var allocated = Allocations.OfSteadyRun(() =>
        {
            round++;
            store.SetInt("coins", round);
            store.SetFloat("fuel", 1f / round);
            store.Flush();
        });

        Assert.Equal(0, allocated);
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(_path + ".tmp"));
        var saved = OpenAt(_path);
        Assert.Equal(store.Entries, saved.Entries);
        // The backup is always one save behind: after round 10 the file holds 10 coins and the
        // backup 9.
        Assert.Equal(round - 1, OpenAt(_path + ".bak").GetInt("coins"));
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<float> AwkwardFloats => new()
    {
        1.0f, 0.1f, -0.0f, 0.0f, 1e-45f, 1.17549435E-38f, float.MaxValue, float.MinValue, 1f / 3f, 16777216f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        var store = Open();
        store.SetFloat("f", value);
        store.Flush();

        // The unusual default would show up if the key had been lost, where a default of 0 could
        // pass for a stored zero.
        float loaded = Open().GetFloat("f", 12345f);
        // Compares bits because == treats -0 and 0 as equal and NaN as unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip(int value)
    {
        var store = Open();
        store.SetInt("i", value);
        store.Flush();
        Assert.Equal(value, Open().GetInt("i", 12345));
    }

    [Theory]
    [InlineData("empty file")]
    [InlineData("one byte")]
    [InlineData("mid header")]
    [InlineData("after header")]
    [InlineData("mid entry")]
    [InlineData("before end line")]
    [InlineData("mid end line")]
    [InlineData("no final line feed")]
    public void Truncated_file_is_set_aside_and_the_backup_loaded(string cut)
    {
        byte[] good = WriteBackupThenMain();
        int header = "railhaul-save 1\n".Length;
        // The search starts before the final line feed, so it finds the one that ends the last
        // entry; the byte after it begins the end line.
        int endLine = Array.LastIndexOf(good, (byte)'\n', good.Length - 2) + 1;
        // The header is 16 bytes long, so "mid entry" keeps 7 bytes of the first entry, up to the
        // "f" of its type. "mid end line" keeps "end 3 " and loses the checksum.
        int length = cut switch
        {
            "empty file" => 0,
            "one byte" => 1,
            "mid header" => header / 2,
            "after header" => header,
            "mid entry" => header + 7,
            "before end line" => endLine,
            "mid end line" => endLine + 6,
            _ => good.Length - 1,
        };

        // No problem text is expected because the reason differs with the place of the cut.
        AssertRecoversFromBackup(good[..length], expectedProblem: null);
    }

    [Fact]
    public void Garbage_bytes_are_set_aside_and_the_backup_loaded()
    {
        WriteBackupThenMain();
        var bytes = new byte[300];
        new Random(7).NextBytes(bytes);
        AssertRecoversFromBackup(bytes, expectedProblem: null);
    }

    [Fact]
    public void A_changed_byte_fails_the_checksum()
    {
        byte[] good = WriteBackupThenMain();
        // The first 7 in the file is in the speed value, so 0.75 becomes 0.85. That is still a
        // valid float, and only the checksum can reveal the change.
        int digit = Array.IndexOf(good, (byte)'7');
        good[digit] = (byte)'8';
        AssertRecoversFromBackup(good, "checksum");
    }

    /// <summary>
    /// These bodies get a correct checksum, so the parser's own checks have to catch the fault.
    /// 99999999999 does not fit an int, and 1e39 is beyond the float range and must be refused
    /// instead of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("railhaul-save 1\na\tint\tabc\n", "\"abc\" is not a valid int")]
    [InlineData("railhaul-save 1\na\tint\t99999999999\n", "not a valid int")]
    [InlineData("railhaul-save 1\na\tint\t1.5\n", "not a valid int")]
    [InlineData("railhaul-save 1\na\tfloat\t1,5\n", "not a valid float")]
    [InlineData("railhaul-save 1\na\tfloat\t\n", "not a valid float")]
    [InlineData("railhaul-save 1\na\tfloat\t1e39\n", "not a valid float")]
    [InlineData("railhaul-save 1\na\tbool\ttrue\n", "unknown type \"bool\"")]
    [InlineData("railhaul-save 1\na\tint\n", "separated by tabs")]
    [InlineData("railhaul-save 1\na\tint\t1\t2\n", "separated by tabs")]
    [InlineData("railhaul-save 1\na\\q\tstring\tx\n", "bad escape")]
    [InlineData("railhaul-save 1\na\tstring\tx\\\n", "not a valid string")]
    [InlineData("railhaul-save 1\na\tstring\tx\ry\n", "not a valid string")]
    [InlineData("railhaul-save 1\na\tint\t1\na\tint\t2\n", "appears twice")]
    [InlineData("railhaul-save 2\na\tint\t1\n", "first line")]
    [InlineData("RAILHAUL-SAVE 1\na\tint\t1\n", "first line")]
    [InlineData("a\tint\t1\n", "first line")]
    [InlineData("\n", "first line")]
    public void Damaged_content_behind_a_valid_checksum_is_set_aside(string body, string expectedProblem)
    {
        WriteBackupThenMain();
        // Counts line feeds less one for the header line, so the body with two entries has 3 line
        // feeds and gives 2. The count has to be right, or it could be reported in place of the
        // fault under test.
        int entries = body.Count(c => c == '\n') - 1;
        AssertRecoversFromBackup(WithEndLine(Encoding.UTF8.GetBytes(body), entries), expectedProblem);
    }

    [Fact]
    public void End_line_count_must_match_the_entries()
    {
        WriteBackupThenMain();
        AssertRecoversFromBackup(WithEndLine("railhaul-save 1\na\tint\t1\n"u8.ToArray(), 2), "counts 2 entries but there are 1");
    }

    [Fact]
    public void Invalid_utf8_behind_a_valid_checksum_is_set_aside()
    {
        WriteBackupThenMain();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one.
        byte[] body = [.. "railhaul-save 1\na\tstring\t"u8, 0xC3, 0x28, (byte)'\n'];
        AssertRecoversFromBackup(WithEndLine(body, 1), "UTF-8");
    }

    [Fact]
    public void Missing_main_file_with_a_good_backup_uses_the_backup_and_restores_the_main_file()
    {
        WriteBackupThenMain();
        File.Delete(_path);

        var store = Open();
        Assert.Equal(BackupState(), store.Entries);
        string line = Assert.Single(_log.Lines);
        Assert.Contains(_path + " is missing", line);
        Assert.Contains(_path + ".bak", line);
        Assert.DoesNotContain(_dir.Names(), n => n.Contains("damaged"));

        // A store loaded from the backup starts dirty, so the next flush restores the main file
        // even if nothing is changed.
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Equal(BackupState(), OpenAt(_path).Entries);
    }

    [Fact]
    public void Damaged_file_without_a_backup_starts_empty()
    {
        File.WriteAllText(_path, "not a save file");

        var store = Open();
        Assert.Empty(store.Entries);
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"{_path} is damaged", line);
        Assert.Contains($"moved it to {_path}.damaged-{Stamp}", line);
        Assert.Contains("starting with an empty save", line);
        Assert.Equal("not a save file", File.ReadAllText($"{_path}.damaged-{Stamp}"));
        Assert.Equal($"The save {_path} could not be read and no good copy was left, so the game starts afresh. The damaged file was kept as {_path}.damaged-{Stamp}.", store.LoadNotice);
    }

    [Fact]
    public void The_load_notice_says_what_stood_in_and_is_empty_for_a_sound_file()
    {
        WriteBackupThenMain();
        Assert.Null(Open().LoadNotice);

        // Opening moves this damaged file away, so the path is free for the second one below. The
        // backup stays in place and can stand in again.
        File.WriteAllText(_path, "not a save file");
        var fallback = Open();
        Assert.Equal($"The save {_path} was damaged; the last good copy {_path}.bak was loaded instead. The damaged file was kept as {_path}.damaged-{Stamp}.", fallback.LoadNotice);

        File.WriteAllText(_path, "damaged again");
        var reader = FileSaveStore.OpenReadOnly(_path, _log);
        Assert.Equal($"The save {_path} was damaged; the last good copy {_path}.bak was loaded instead. The damaged file was left where it is.", reader.LoadNotice);
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_are_both_set_aside()
    {
        File.WriteAllText(_path, "bad main");
        File.WriteAllText(_path + ".bak", "bad backup");

        var store = Open();
        Assert.Empty(store.Entries);
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"moved it to {_path}.damaged-{Stamp}", line);
        Assert.Contains($"moved it to {_path}.bak.damaged-{Stamp}", line);
        Assert.Equal(new[] { "save.txt.bak.damaged-" + Stamp, "save.txt.damaged-" + Stamp }, _dir.Names());
    }

    [Fact]
    public void A_second_damaged_file_never_replaces_an_earlier_one()
    {
        // With a fixed clock the three files get the same stamp, so a suffix has to keep them
        // apart: none, then -2, then -3.
        File.WriteAllText(_path, "first damage");
        Open();
        File.WriteAllText(_path, "second damage");
        Open();
        File.WriteAllText(_path, "third damage");
        Open();

        Assert.Equal("first damage", File.ReadAllText($"{_path}.damaged-{Stamp}"));
        Assert.Equal("second damage", File.ReadAllText($"{_path}.damaged-{Stamp}-2"));
        Assert.Equal("third damage", File.ReadAllText($"{_path}.damaged-{Stamp}-3"));
        Assert.Contains($"moved it to {_path}.damaged-{Stamp}-3", _log.Lines[2]);
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored_and_removed()
    {
        WriteBackupThenMain();
        // The temp file holds a sound save, so it is passed over for its name and not for its
        // content.
        var other = new SaveStore();
        other.SetInt("from-tmp", 1);
        File.WriteAllBytes(_path + ".tmp", SaveFileFormat.Write(other.Entries));

        var store = Open();
        Assert.Equal(MainState(), store.Entries);
        Assert.False(File.Exists(_path + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_read_only_store_reads_as_open_does_but_moves_deletes_and_writes_nothing()
    {
        // The writer holding the folder may be mid-flush (its .tmp) and owns the damage to set aside.
        WriteBackupThenMain();
        File.WriteAllText(_path, "scribbled over");
        File.WriteAllText(_path + ".tmp", "a write in progress");
        // Both the damaged file and the temp file are in this list, and a normal open would have
        // removed them from it.
        string[] before = _dir.Names();

        var store = FileSaveStore.OpenReadOnly(_path, _log);

        Assert.Equal(BackupState(), store.Entries);
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"{_path} is damaged", line);
        Assert.DoesNotContain("moved it", line);
        Assert.Equal(before, _dir.Names());
        Assert.Equal("a write in progress", File.ReadAllText(_path + ".tmp"));
        Assert.Equal("scribbled over", File.ReadAllText(_path));

        // The change is accepted in memory; it is the flush that throws.
        store.SetInt("coins", 999999);
        Assert.Throws<InvalidOperationException>(store.Flush);
        Assert.Equal("scribbled over", File.ReadAllText(_path));
    }

    [Fact]
    public void A_store_in_a_missing_folder_creates_it_on_flush()
    {
        string path = Path.Combine(_dir.Root, "deeper", "still", "save.txt");
        var store = OpenAt(path);
        store.SetString("k", "v");
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal("v", OpenAt(path).GetString("k"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_old_file_and_is_retried()
    {
        var store = SavedWithOneCoin(out byte[] before);

        // A directory where the temp file goes makes every write fail, even for root.
        Directory.CreateDirectory(_path + ".tmp");
        store.SetInt("coins", 2);
        // Two failed flushes give one log line, yet the second still tries to write.
        store.Flush();
        store.Flush();

        Assert.True(store.IsDirty);
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"could not write {_path}", line);
        Assert.Contains("will be written at the next save", line);
        Assert.Equal(before, File.ReadAllBytes(_path));

        Directory.Delete(_path + ".tmp");
        store.Flush();
        Assert.False(store.IsDirty);
        // The first successful write after a failure adds a log line of its own.
        Assert.Contains("written again", _log.Lines[^1]);
        Assert.Equal(2, OpenAt(_path).GetInt("coins"));
    }

    [Fact]
    public void A_full_disk_fails_the_write_without_throwing_and_leaves_the_store_dirty()
    {
        var store = SavedWithOneCoin(out byte[] before);

        // Writes through this link fail for lack of space, although the temp file itself can be
        // opened.
        File.CreateSymbolicLink(_path + ".tmp", "/dev/full");
        store.SetString("big", new string('x', 10000));
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Contains($"could not write {_path}", Assert.Single(_log.Lines));
        Assert.Equal(before, File.ReadAllBytes(_path));
        // The old file becomes the backup only after the new content has been written in full, so
        // a failed write must not create one.
        Assert.False(File.Exists(_path + ".bak"));
    }

    [Fact]
    public void An_unreadable_path_is_treated_as_damage_and_never_throws()
    {
        WriteBackupThenMain();
        File.Delete(_path);
        // A directory in place of the file exists but cannot be read as one, which sends the store
        // to the backup.
        Directory.CreateDirectory(_path);

        var store = Open();
        Assert.Equal(BackupState(), store.Entries);
        Assert.Contains("cannot be read", Assert.Single(_log.Lines));

        store.SetInt("more", 1);
        store.Flush();
        // The flush cannot put a file where the directory stands, so the change stays pending. The
        // two log lines are one for the load and one for the failed write.
        Assert.True(store.IsDirty);
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// Flushes exactly once, so no backup exists yet; the full-disk test relies on that.
    /// </summary>
    private FileSaveStore SavedWithOneCoin(out byte[] file)
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Flush();
        file = File.ReadAllBytes(_path);
        return store;
    }

    /// <summary>
    /// Listed in key order, because the tests compare it with the store's entries as a sequence.
    /// </summary>
    private static IEnumerable<SaveEntry> BackupState() =>
        [SaveEntry.OfFloat("speed", 0.5f), SaveEntry.OfString("who", "backup"), SaveEntry.OfInt("x", 1)];

    /// <summary>
    /// Uses the same keys as BackupState with other values, so a test can tell which file was
    /// loaded. The checksum test relies on the 7 in 0.75 being the first in the file.
    /// </summary>
    private static IEnumerable<SaveEntry> MainState() =>
        [SaveEntry.OfFloat("speed", 0.75f), SaveEntry.OfString("who", "main\tfile"), SaveEntry.OfInt("x", 27)];

    /// <summary>Leaves the backup state in .bak and the main state in the file; returns the file's bytes.</summary>
    private byte[] WriteBackupThenMain()
    {
        // Two flushes are needed: the first writes the backup state to the main file, and the
        // second moves that to .bak as it writes the main state.
        var store = Open();
        foreach (var e in BackupState())
        {
            store.Set(e);
        }

        store.Flush();
        foreach (var e in MainState())
        {
            store.Set(e);
        }

        store.Flush();
        Assert.Empty(_log.Lines);
        return File.ReadAllBytes(_path);
    }

    /// <summary>
    /// Needs WriteBackupThenMain to have run first. It replaces the main file with the given bytes,
    /// opens it, and follows the recovery through to the next flush.
    /// </summary>
    private void AssertRecoversFromBackup(byte[] damaged, string? expectedProblem)
    {
        File.WriteAllBytes(_path, damaged);
        _log.Clear();

        var store = Open();

        Assert.Equal(BackupState(), store.Entries);
        string aside = $"{_path}.damaged-{Stamp}";
        // The damaged bytes are kept unaltered, so they can still be examined.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Opening only moves the damaged file away; the main file returns with the flush below.
        Assert.False(File.Exists(_path));
        string line = Assert.Single(_log.Lines);
        Assert.Contains($"{_path} is damaged", line);
        Assert.Contains($"moved it to {aside}", line);
        Assert.Contains($"loaded the last good copy {_path}.bak", line);
        if (expectedProblem != null)
        {
            Assert.Contains(expectedProblem, line);
        }

        store.Flush();
        Assert.Equal(BackupState(), OpenAt(_path).Entries);
    }

    /// <summary>
    /// Computes the checksum over the body as given, faults included, while the count is the
    /// caller's and may be wrong on purpose.
    /// </summary>
    private static byte[] WithEndLine(byte[] body, int count) =>
        [.. body, .. Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"end {count} {Crc32.Compute(body):x8}\n"))];

    private FileSaveStore Open() => OpenAt(_path);

    private FileSaveStore OpenAt(string path) => FileSaveStore.Open(path, _log, new FixedClock(Now));
}
