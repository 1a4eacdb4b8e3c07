using System.Text.Json;
using Railhaul.Monetisation;
using Railhaul.Platform.Ads;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.Store;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

/// <summary>
/// A whole game whose data folder holds the given ads.json and store.json, so the run's mediation and store are
/// the real stand-ins set up from those files. Ads load in a second, interstitials close after two, videos last four.
/// </summary>
internal static class StandInRig
{
    public static readonly AdBehaviour Quick = new() { LoadSeconds = 1f, CloseAfterSeconds = 2f, VideoSeconds = 4f, RetrySeconds = 30f };

    public static readonly StoreBehaviour QuickStore = new() { InitialiseSeconds = 0.5f, PurchaseSeconds = 0.5f, RestoreSeconds = 0.5f };

    /// <summary>All three networks quick and always filled, in the default priority.</summary>
    public static AdSettings Ads(AdBehaviour? admob = null, AdBehaviour? ironSource = null, AdBehaviour? vexa = null, params NetworkType[] priority) => new()
    {
        Seed = 11,
        Priority = priority.Length > 0 ? priority : new AdSettings().Priority,
        Admob = new AdmobSettings { Behaviour = admob ?? Quick },
        IronSource = new IronSourceSettings { Behaviour = ironSource ?? Quick },
        VexaAds = new VexaAdsSettings { Behaviour = vexa ?? Quick },
    };

    public static StoreSettings Store(StoreBehaviour? behaviour = null) => new() { Seed = 3, Behaviour = behaviour ?? QuickStore };

    public static TestGame Start(PlatformKind platform = PlatformKind.Android, AdSettings? ads = null, StoreSettings? store = null, string scene = "MainMenu", SaveStore? saves = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), JsonSerializer.Serialize(ads ?? Ads(), SettingsFile.Json));
        File.WriteAllText(Path.Combine(dir, StoreSettings.FileName), JsonSerializer.Serialize(store ?? Store(), SettingsFile.Json));
        return TestGame.Start(scene, saves, platform: platform, dataDir: dir);
    }

    /// <summary>The log lines of one network, without its prefix, from the given line on.</summary>
    public static string[] Lines(TestGame game, string prefix, int from = 0) =>
        game.Log.Lines.Skip(from).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToArray();

    /// <summary>The network named in the corner of the ad on screen, such as "AdMob test rewarded video".</summary>
    public static string AdLabel(TestGame game) => game.Text("AdNetworkLabel");
}
