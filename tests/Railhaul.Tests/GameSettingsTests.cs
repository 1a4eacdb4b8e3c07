/*
 * Checks that settings loaded from JSON survive bad or missing values. Each test works in a
 * temporary folder of its own, named by a fresh GUID, calls Load with a MemoryLog, and then
 * compares the loaded values and the logged lines. A bad field should fall back to its own default
 * without costing the rest of the file.
 */
using Railhaul.LeaderChain;
using Railhaul.Platform.Services;

namespace Railhaul.Tests;

public sealed class GameSettingsTests
{
    /// <summary>
    /// An absent field is normal and takes the default silently, while an empty or unusable address
    /// takes the same default but must leave a log line naming the field.
    /// </summary>
    [Theory]
    [InlineData("""{ "LeaderChainDirectory": "127.0.0.1:40400" }""", "127.0.0.1:40400", false)]
    [InlineData("""{ "LeaderChainDirectory": "directory.example:40400" }""", LeaderChainLaunch.DefaultDirectory, true)]
    [InlineData("""{ "LeaderChainDirectory": "" }""", LeaderChainLaunch.DefaultDirectory, true)]
    [InlineData("""{ "LinkButtonUrl": "https://a.example/" }""", LeaderChainLaunch.DefaultDirectory, false)]
    public void TheSettingsFileHoldsTheDirectoryAndAnUnusableOneIsReported(string file, string expected, bool reported)
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, file);
        var log = new MemoryLog();

        var settings = GameSettings.Load(path, log);

        Assert.Equal(expected, settings.LeaderChainDirectory);
        Assert.Equal(reported, log.Lines.Any(l => l.Contains("LeaderChainDirectory", StringComparison.Ordinal)));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Null, a number and an array stand in for the expected text. The third row spoils two fields
    /// at once; both must return to their defaults, though the log is checked for MoreAppsIos
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "LeaderChainDirectory": null, "LinkButtonUrl": "https://kept.example/" }""", "LeaderChainDirectory")]
    [InlineData("""{ "LeaderChainDirectory": 40400, "LinkButtonUrl": "https://kept.example/" }""", "LeaderChainDirectory")]
    [InlineData("""{ "RateUsIos": null, "MoreAppsIos": [1, 2], "LinkButtonUrl": "https://kept.example/" }""", "MoreAppsIos")]
    public void ANullOrWrongTypedFieldTakesItsDefaultAndTheRestOfTheFileIsKept(string file, string named)
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, file);
        var log = new MemoryLog();

        var settings = GameSettings.Load(path, log);

        // A fresh object supplies the expected values, so changing a default does not break this
        // test.
        var defaults = new GameSettings();
        // LinkButtonUrl comes after the bad field in the file, so keeping it shows that reading
        // went on past the fault.
        Assert.Equal("https://kept.example/", settings.LinkButtonUrl);
        Assert.Equal(defaults.LeaderChainDirectory, settings.LeaderChainDirectory);
        Assert.Equal(defaults.RateUsIos, settings.RateUsIos);
        Assert.Equal(defaults.MoreAppsIos, settings.MoreAppsIos);
        // Path and field name must stand in the same log line, so that a player can find what to
        // correct.
        Assert.Contains(log.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ANullNestedFieldOfTheAdSettingsKeepsItsDefault()
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "ads.json");
        File.WriteAllText(path, """{ "Admob": { "AppId": null } }""");
        var log = new MemoryLog();

        var settings = Railhaul.Monetisation.AdSettings.Load(path, log);

        Assert.Equal(new Railhaul.Monetisation.AdSettings().Admob.AppId, settings.Admob.AppId);
        // A nested field is reported by its dotted path, since AppId alone would not say which
        // section it belongs to.
        Assert.Contains(log.Lines, l => l.Contains("Admob.AppId", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AMissingSettingsFileIsWrittenWithTheDefaultDirectory()
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        // The folder is deliberately not created here: Load has to make it as well as the file.
        var path = Path.Combine(folder, "settings.json");

        GameSettings.Load(path, new MemoryLog());

        // The comparison is on raw text, so the space after the colon and the default port are
        // both part of what is checked.
        Assert.Contains("\"LeaderChainDirectory\": \"127.0.0.1:35100\"", File.ReadAllText(path), StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }
}
