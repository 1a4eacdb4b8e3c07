using Railhaul.Platform.Ads;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Store;

namespace Railhaul.Monetisation;

/// <summary>
/// Gives a run its store and, on phones, its ad mediation: one of each, kept across scene loads, set up from
/// store.json and ads.json in the data folder.
/// </summary>
public static class MonetisationSetup
{
    /// <summary>Reads both settings files (writing the defaults where one is missing) and adds the store and, on a phone, the ads.</summary>
    public static void Install(Game game)
    {
        var root = game.Services.Folders?.Root;
        var store = root is null ? new StoreSettings() : StoreSettings.Load(Path.Combine(root, StoreSettings.FileName), game.Log);
        var ads = root is null ? new AdSettings() : AdSettings.Load(Path.Combine(root, AdSettings.FileName), game.Log);
        AddStore(game, store);

        // Off phones no ad is ever asked for (interstitials do nothing, videos grant at once): no network starts.
        if (AdCallsManager.ShowsAds(game.Services.Platform))
        {
            AddAdManager(game, ads);
        }
    }

    /// <summary>The run's store, which every <see cref="Purchaser"/> of the run starts and buys through.</summary>
    public static StoreStandIn AddStore(Game game, StoreSettings settings)
    {
        var go = game.CreateObject("Store");
        go.KeepAcrossLoads();
        var store = go.AddComponent<StoreStandIn>();
        store.Configure(settings.Behaviour, settings.Products, new Random(settings.Seed ?? Environment.TickCount));
        game.Registry.Add(new StoreSession(store));
        return store;
    }

    /// <summary>The mediation with the three networks as child objects, each driving its SDK's stand-in on one ad stage.</summary>
    public static AdManager AddAdManager(Game game, AdSettings settings)
    {
        var root = game.CreateObject("AdManager");
        root.KeepAcrossLoads();
        var stage = root.AddComponent<AdStage>();
        var seed = settings.Seed ?? Environment.TickCount;
        stage.Random = new Random(seed);

        var admob = Network<AdmobNetwork>(root, "Admob", NetworkType.Admob);
        var a = settings.Admob;
        admob.AppID = a.AppId;
        admob.InterstitialID = a.InterstitialId;
        admob.RewardedVideoID = a.RewardedVideoId;
        admob.TestDevices = a.TestDevices.ToArray();
        admob.Sdk = new AdmobStandIn(stage, a.Behaviour, new Random(seed + 1));

        var ironSource = Network<IronSourceNetwork>(root, "IronSource", NetworkType.Ironsource);
        ironSource.AppKey = settings.IronSource.AppKey;
        ironSource.Sdk = new IronSourceStandIn(stage, settings.IronSource.Behaviour, new Random(seed + 2));

        var vexa = Network<VexaAdsNetwork>(root, "VexaAds", NetworkType.VexaAds);
        var v = settings.VexaAds;
        vexa.Testing = v.Testing;
        vexa.GameIDAndroid = v.GameIdAndroid;
        vexa.GameIDIos = v.GameIdIos;
        vexa.RewardedID = v.RewardedId;
        vexa.InterstitialID = v.InterstitialId;
        var placements = new Dictionary<string, AdKind> { [v.InterstitialId] = AdKind.Interstitial, [v.RewardedId] = AdKind.Rewarded };
        vexa.Sdk = new VexaAdsStandIn(stage, v.Behaviour, new Random(seed + 3), placements);

        // Added last: its creation step finds the networks above and starts them.
        var manager = root.AddComponent<AdManager>();
        manager.Priority = settings.Priority.ToArray();
        game.Registry.Add(manager);
        return manager;
    }

    private static T Network<T>(GameObject root, string name, NetworkType type)
        where T : AdNetwork, new()
    {
        var network = root.Game.CreateObject(name, root.Transform).AddComponent<T>();
        network.NetworkType = type;
        return network;
    }
}
