/*
 * Tests loading, repairing and saving the player's options as commented JSON on a real disk. Each
 * case works in its own temporary folder and passes a memory log to the loader, because what is
 * reported matters as much as the values that come back. Broken text is set aside and replaced by
 * defaults, while a single bad value is corrected on its own and the rest kept. The last two tests
 * cover the rounding rules for scale and frame cap without touching a file.
 */
using Railhaul.Platform.Services;
using Railhaul.Settings;

namespace Railhaul.Tests.Settings;

public sealed class PlayerOptionsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases running side
    /// by side out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "railhaul-options-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public PlayerOptionsFileTests() => Directory.CreateDirectory(_folder);

    private string OptionsPath => Path.Combine(_folder, "options.json");

    /// <summary>
    /// Recursive, because tests leave set-aside copies and, in one case, a directory inside the
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes the text as the options file and loads it, with complaints going to the shared log.
    /// </summary>
    private PlayerOptions LoadText(string text)
    {
        File.WriteAllText(OptionsPath, text);
        return PlayerOptionsFile.Load(OptionsPath, _log);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_readably()
    {
        // Loading has a side effect here: with no file present it writes one holding the defaults,
        // which is read just below.
        var options = PlayerOptionsFile.Load(OptionsPath, _log);

        Assert.Equal(WindowMode.Windowed, options.WindowMode);
        Assert.Equal("1280x720", options.Resolution);
        Assert.Equal(1f, options.UiScale);
        Assert.Equal(60, options.FrameCap);
        Assert.True(options.VSync);
        Assert.True(options.PauseOnFocusLoss);
        Assert.False(options.MuteOnFocusLoss);
        Assert.False(options.ColourBlindSignals);
        Assert.Empty(options.Bindings);

        var text = File.ReadAllText(OptionsPath);
        // The mode is stored by name rather than by number, and the file opens with a comment
        // line, so the loader must accept comments in its JSON.
        Assert.Contains("\"WindowMode\": \"Windowed\"", text);
        Assert.Contains("\"PauseOnFocusLoss\": true", text);
        Assert.StartsWith("// Railhaul player options.", text);
        Assert.Empty(_log.Lines);

        // Reading it back finds nothing to complain about, comments and all.
        var again = PlayerOptionsFile.Load(OptionsPath, _log);
        // A dictionary compares by reference, so the two Bindings would differ even with equal
        // content. Copying the loaded one across leaves the comparison to the other fields.
        Assert.Equal(options with { Bindings = again.Bindings }, again);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_load()
    {
        // Each value differs from its default, so a field that was not written or not read would
        // come back as the default and fail the comparison.
        var saved = new PlayerOptions
        {
            WindowMode = WindowMode.Borderless,
            Resolution = "1600x900",
            UiScale = 0.85f,
            FrameCap = 0,
            VSync = false,
            PauseOnFocusLoss = false,
            MuteOnFocusLoss = true,
            ColourBlindSignals = true,
            Bindings = new Dictionary<string, string[]> { ["Pause"] = ["Key:F9", "Pad:Start"], ["Depart"] = [] },
        };

        Assert.True(PlayerOptionsFile.Save(OptionsPath, saved, _log));
        var loaded = PlayerOptionsFile.Load(OptionsPath, _log);

        Assert.Equal(saved with { Bindings = loaded.Bindings }, loaded);
        Assert.Equal(["Key:F9", "Pad:Start"], loaded.Bindings["Pause"]);
        // An action with no bindings must come back as an empty list and not vanish, since an
        // absent action means its defaults apply.
        Assert.Empty(loaded.Bindings["Depart"]);
        Assert.Empty(_log.Lines);
        // Saving goes through a temporary file beside the target, which must be gone after a
        // successful save.
        Assert.False(File.Exists(OptionsPath + ".tmp"));
    }

    /// <summary>
    /// The rows cover text cut off midway, valid JSON whose root is not an object, an empty file
    /// and characters that are no JSON. All count as damage to the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"WindowMode\": \"Borderless\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"Windowed\"")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_and_the_defaults_written(string content)
    {
        var options = LoadText(content);

        Assert.Equal(new PlayerOptions() with { Bindings = options.Bindings }, options);
        var setAside = Assert.Single(Directory.GetFiles(_folder, "options.json.damaged-*"));
        // The player's text is kept unchanged under the new name, so hand edits can still be
        // recovered.
        Assert.Equal(content, File.ReadAllText(setAside));
        Assert.Contains(_log.Lines, l => l.StartsWith("Options: ", StringComparison.Ordinal) && l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(Path.GetFileName(setAside), StringComparison.Ordinal));

        // The fresh file is a whole default one, which loads cleanly.
        _log.Clear();
        Assert.Equal(WindowMode.Windowed, PlayerOptionsFile.Load(OptionsPath, _log).WindowMode);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Numbers out of range are mostly moved to the nearest allowed value: scale 0.1 becomes 0.75
    /// and frame cap 1000 becomes 144. A frame cap of -5 gives the default 60 instead, as do values
    /// of the wrong type. The unknown field changes nothing, so its row only checks that WindowMode
    /// kept its default.
    /// </summary>
    [Theory]
    [InlineData("\"UiScale\": 3", "UiScale", "1", "UiScale 3")]
    [InlineData("\"UiScale\": 0.1", "UiScale", "0.75", "UiScale 0.1")]
    [InlineData("\"UiScale\": 0.87", "UiScale", "0.85", "between steps")]
    [InlineData("\"UiScale\": \"big\"", "UiScale", "1", "not a number")]
    [InlineData("\"FrameCap\": 75", "FrameCap", "60", "FrameCap 75")]
    [InlineData("\"FrameCap\": 1000", "FrameCap", "144", "FrameCap 1000")]
    [InlineData("\"FrameCap\": -5", "FrameCap", "60", "FrameCap -5")]
    [InlineData("\"FrameCap\": 59.5", "FrameCap", "60", "FrameCap 59.5")]
    [InlineData("\"WindowMode\": \"Maximised\"", "WindowMode", "Windowed", "Maximised")]
    [InlineData("\"WindowMode\": 2", "WindowMode", "Windowed", "WindowMode 2")]
    [InlineData("\"Resolution\": \"12x12\"", "Resolution", "1280x720", "12x12")]
    [InlineData("\"Resolution\": \"wide\"", "Resolution", "1280x720", "wide")]
    [InlineData("\"VSync\": \"yes\"", "VSync", "True", "VSync \"yes\"")]
    [InlineData("\"PauseOnFocusLoss\": 0", "PauseOnFocusLoss", "True", "PauseOnFocusLoss 0")]
    [InlineData("\"Bindings\": [\"Key:W\"]", "Bindings", "", "Bindings is not an object")]
    [InlineData("\"Loudness\": 11", "WindowMode", "Windowed", "unknown field \"Loudness\"")]
    public void An_unusable_value_is_clamped_or_defaulted_and_the_rest_of_the_file_kept(string field, string property, string expected, string logged)
    {
        // The bad field sits between two good ones set to the opposite of their defaults, so
        // losing either would show.
        var options = LoadText($"{{ \"MuteOnFocusLoss\": true, {field}, \"ColourBlindSignals\": true }}");

        // Turns the field under test into text so that one theory can cover all types; the
        // invariant culture keeps the decimal point the same on each machine.
        var actual = property switch
        {
            "UiScale" => options.UiScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "FrameCap" => options.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "WindowMode" => options.WindowMode.ToString(),
            "Resolution" => options.Resolution,
            "VSync" => options.VSync.ToString(),
            "PauseOnFocusLoss" => options.PauseOnFocusLoss.ToString(),
            "Bindings" => string.Join(",", options.Bindings.Keys),
            _ => throw new ArgumentOutOfRangeException(nameof(property)),
        };
        Assert.Equal(expected, actual);
        Assert.True(options.MuteOnFocusLoss, "a good field before the bad one was lost");
        Assert.True(options.ColourBlindSignals, "a good field after the bad one was lost");
        // One bad value must give exactly one complaint, which also rules out side complaints
        // about the good fields.
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Options: ", line);
        Assert.Contains(logged, line);

        // A bad value is no reason to throw the file away.
        Assert.Empty(Directory.GetFiles(_folder, "options.json.damaged-*"));
    }

    [Fact]
    public void Odd_binding_entries_are_dropped_one_by_one()
    {
        // Three entries are wrong: the 7, the null and the string where Depart needs a list. Pause
        // keeps its good token, Depart is left out, and Camera stays with its empty list, which is
        // valid.
        var options = LoadText("""{ "Bindings": { "Pause": ["Key:F9", 7, null], "Depart": "Key:Space", "Camera": [] } }""");

        Assert.Equal(["Key:F9"], options.Bindings["Pause"]);
        Assert.False(options.Bindings.ContainsKey("Depart"));
        Assert.Empty(options.Bindings["Camera"]);
        Assert.Equal(3, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.StartsWith("Options: ", l));
    }

    [Fact]
    public void A_write_that_cannot_finish_leaves_the_old_file_whole()
    {
        PlayerOptionsFile.Save(OptionsPath, new PlayerOptions { FrameCap = 144 }, _log);

        // A directory where the temporary file goes makes the write fail before anything is renamed.
        Directory.CreateDirectory(OptionsPath + ".tmp");
        // The failure comes back as false and a log line, not as an exception.
        Assert.False(PlayerOptionsFile.Save(OptionsPath, new PlayerOptions { FrameCap = 30 }, _log));

        Assert.Contains(_log.Lines, l => l.StartsWith("Options: cannot write", StringComparison.Ordinal));
        Assert.Equal(144, PlayerOptionsFile.Load(OptionsPath, new MemoryLog()).FrameCap);
    }

    /// <summary>
    /// Steps are 0.05 apart from 0.75 to 1, and a value goes to the nearest: 0.93 lies closer to
    /// 0.95 than to 0.9. NaN has no nearest step and gives the default 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(0.77f, 0.75f)]
    [InlineData(0.98f, 1f)]
    [InlineData(0.93f, 0.95f)]
    [InlineData(9f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_ui_scale_is_held_in_range_and_on_its_steps(float given, float expected) =>
        Assert.Equal(expected, PlayerOptions.ClampUiScale(given), 3);

    /// <summary>
    /// Zero is kept only for zero itself, so 1 becomes 30 although 0 is closer. Otherwise the
    /// smaller distance wins: 44 is 14 from 30 and 16 from 60, while 46 is the reverse.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 30)]
    [InlineData(44, 30)]
    [InlineData(46, 60)]
    [InlineData(131, 120)]
    [InlineData(133, 144)]
    [InlineData(500, 144)]
    public void A_frame_cap_becomes_the_nearest_one_offered(int given, int expected) =>
        Assert.Equal(expected, PlayerOptions.NearestFrameCap(given));
}
