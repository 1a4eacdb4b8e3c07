/*
 * Checks how the ads and store settings are loaded from JSON files in a temporary folder. A test
 * writes a file, or leaves it out, calls Load with the path and a memory log, and compares the
 * result with a freshly built settings object. A missing file is created with the defaults, a
 * partial file changes only what it names, and a bad file gives the defaults and one log line. The
 * log is checked as closely as the values, since it is where a rejected file shows up.
 */
using System.Text.Json;
using Railhaul.Monetisation;
using Railhaul.Platform.Services;
using Railhaul.Platform.Store;

namespace Railhaul.Tests.Monetisation;

public class MonetisationSettingsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and no file or log line carries over to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    /// <summary>
    /// Creates the folder on each call, which does nothing when it already exists, so no test needs
    /// a set-up step. The file itself is not created, which the missing-file test relies on.
    /// </summary>
    private string PathOf(string name)
    {
        Directory.CreateDirectory(_dir);
        return Path.Combine(_dir, name);
    }

    /// <summary>
    /// Settings are compared as serialised text, so nested lists and objects count by their content
    /// and not by reference.
    /// </summary>
    private static string Json<T>(T value) => JsonSerializer.Serialize(value, SettingsFile.Json);

    [Fact]
    public void Missing_files_are_written_with_the_defaults_and_read_back_the_same()
    {
        var ads = AdSettings.Load(PathOf(AdSettings.FileName), _log);
        var store = StoreSettings.Load(PathOf(StoreSettings.FileName), _log);

        var adsText = File.ReadAllText(PathOf(AdSettings.FileName));
        Assert.Contains("\"AppKey\": \"4f0e9a17\"", adsText);
        // Pins the written layout: network names instead of numbers, two-space indents and bare \n
        // line ends.
        Assert.Contains("\"Priority\": [\n    \"Admob\",\n    \"Ironsource\",\n    \"VexaAds\"\n  ]", adsText);
        Assert.Equal(Json(new AdSettings()), Json(ads));
        // The first Load wrote this file, so a second Load proves that the written text parses
        // back to equal settings.
        Assert.Equal(Json(ads), Json(AdSettings.Load(PathOf(AdSettings.FileName), _log)));
        Assert.Equal(Json(store), Json(StoreSettings.Load(PathOf(StoreSettings.FileName), _log)));
        Assert.Equal(Purchaser.Packs.Select(static p => p.Id), store.Products.Select(static p => p.Id));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_may_give_only_what_it_changes()
    {
        // The text holds a // comment and a trailing comma, neither of which strict JSON allows,
        // so the test also fails if the reader stops accepting them.
        File.WriteAllText(PathOf(AdSettings.FileName), """
            // Starve AdMob to watch the next network take over.
            { "Admob": { "Behaviour": { "FillRate": 0 } }, "Priority": [ "Ironsource", "Admob" ], }
            """);

        var ads = AdSettings.Load(PathOf(AdSettings.FileName), _log);

        Assert.Equal(0f, ads.Admob.Behaviour.FillRate);
        // LoadSeconds sits in the same nested object as the changed FillRate, so this shows that
        // defaults survive at that depth and not only for absent top-level sections.
        Assert.Equal(new AdSettings().Admob.Behaviour.LoadSeconds, ads.Admob.Behaviour.LoadSeconds);
        Assert.Equal([NetworkType.Ironsource, NetworkType.Admob], ads.Priority);
        Assert.Equal("4f0e9a17", ads.IronSource.AppKey);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases cover broken syntax, a misplaced key, an unknown or numeric network name, a
    /// repeated or empty list, values out of range, nulls and a missing required Id. The third
    /// argument is the part of the log line that tells the user where to look.
    /// </summary>
    [Theory]
    [InlineData(AdSettings.FileName, "{ \"Admob\": ", "")]
    [InlineData(AdSettings.FileName, "{ \"Admob\": { \"FillRate\": 0 } }", "FillRate")]
    [InlineData(AdSettings.FileName, "{ \"Priority\": [ \"Unity\" ] }", "Priority")]
    [InlineData(AdSettings.FileName, "{ \"Priority\": [ 1 ] }", "Priority")]
    [InlineData(AdSettings.FileName, "{ \"Priority\": [ \"Admob\", \"Admob\" ] }", "Priority names a network twice")]
    [InlineData(AdSettings.FileName, "{ \"Priority\": [] }", "Priority must name at least one network")]
    [InlineData(AdSettings.FileName, "{ \"IronSource\": { \"Behaviour\": { \"FillRate\": 1.5 } } }", "IronSource.Behaviour.FillRate must lie between 0 and 1, not 1.5")]
    [InlineData(AdSettings.FileName, "{ \"VexaAds\": { \"Behaviour\": { \"LoadSeconds\": -1 } } }", "VexaAds.Behaviour.LoadSeconds must lie between 0 and 600 seconds")]
    [InlineData(AdSettings.FileName, "{ \"Admob\": { \"TestDevices\": [ \"abc\" ] } }", "Admob.TestDevices")]
    [InlineData(AdSettings.FileName, "{ \"IronSource\": { \"AppKey\": null } }", "$.IronSource.AppKey")]
    [InlineData(AdSettings.FileName, "null", "is empty")]
    [InlineData(StoreSettings.FileName, "{ \"Behaviour\": { \"PaymentFailureRate\": 2 } }", "Behaviour.PaymentFailureRate must lie between 0 and 1")]
    [InlineData(StoreSettings.FileName, "{ \"Behaviour\": { \"InitialiseFailure\": \"Broken\" } }", "InitialiseFailure")]
    [InlineData(StoreSettings.FileName, "{ \"Products\": [ { \"Title\": \"No id\" } ] }", "Id")]
    [InlineData(StoreSettings.FileName, "{ \"Products\": [ { \"Id\": \"x\", \"Price\": null } ] }", "$.Products[0].Price")]
    public void A_bad_file_is_reported_left_as_it_is_and_the_defaults_are_used(string file, string text, string reason)
    {
        var path = PathOf(file);
        File.WriteAllText(path, text);

        // The file name picks the loader, the defaults to compare with and the words that must
        // open the log line.
        var (read, defaults, what) = file == AdSettings.FileName
            ? (Json(AdSettings.Load(path, _log)), Json(new AdSettings()), "Ads settings")
            : (Json(StoreSettings.Load(path, _log)), Json(new StoreSettings()), "Store settings");

        Assert.Equal(defaults, read);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"{what}: {path} ", line);
        Assert.EndsWith("; using the defaults", line);
        Assert.Contains(reason, line);
        // A rejected file must keep its text; writing the defaults over it would destroy the edit
        // the user still has to correct.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void The_store_file_can_stage_a_failing_store()
    {
        File.WriteAllText(PathOf(StoreSettings.FileName), "{ \"Behaviour\": { \"InitialiseFailure\": \"StoreUnavailable\" } }");

        var store = StoreSettings.Load(PathOf(StoreSettings.FileName), _log);

        Assert.Equal(InitializationFailureReason.StoreUnavailable, store.Behaviour.InitialiseFailure);
        // Only Behaviour was given, so the product list must still be the default one with its
        // five packs.
        Assert.Equal(5, store.Products.Count);
    }
}
