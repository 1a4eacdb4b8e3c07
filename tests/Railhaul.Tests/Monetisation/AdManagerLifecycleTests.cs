/*
 * Covers how an AdManager collects its adapters, chooses among them and survives scene loads.
 * AdRig builds a scene with a manager and labelled test adapters, whose start and show calls go
 * into one journal in the order they happen. The first manager moves to the persistent scene and
 * stays registered; one that arrives with a later load starts its own adapters and is then
 * destroyed. Once the registered manager is destroyed, a new one can take its place.
 */
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

public class AdManagerLifecycleTests
{
    [Fact]
    public void Creation_starts_every_adapter_of_the_active_tree_once_in_hierarchy_order()
    {
        // Deep hangs below First, so the expected order goes down each branch before moving to the
        // next sibling: Root, First, Deep, Second. Hidden is inactive and Outside is not under the
        // manager's root, so neither is attached or started.
        var rig = AdRig.Start(PlatformKind.Android, tree =>
        {
            tree.Add(tree.Root, NetworkType.Ironsource, "Root");
            var first = tree.AddChild(NetworkType.Admob, "First");
            tree.AddChild(NetworkType.VexaAds, "Deep", first.GameObject);
            tree.AddChild(NetworkType.Admob, "Second");
            tree.AddChild(NetworkType.VexaAds, "Hidden").GameObject.SetActive(false);
            tree.Add(tree.Game.CreateObject("Outside"), NetworkType.Ironsource, "Outside");
        });
        // Time passes and another scene loads before the journal is read, so an adapter started a
        // second time would show up as an extra entry.
        rig.Test.Step(1f);
        rig.Test.Game.Scenes.LoadScene("MainMenu");
        rig.Test.Frames(3);

        var manager = rig.Manager;
        var expected = new[] { "Root", "First", "Deep", "Second" };
        Assert.Equal(expected, manager.AttachedNetworks.Select(static n => ((TestNetwork)n).Label));
        Assert.Equal(expected.Select(static l => l + " init"), rig.Journal);
        Assert.Same(rig.Network("Root"), manager.AvailableNetworks[NetworkType.Ironsource]);
        // The lookup keeps one adapter per network type and a later one replaces an earlier one,
        // so Second stands for Admob. Four attached adapters therefore give three entries.
        Assert.Same(rig.Network("Second"), manager.AvailableNetworks[NetworkType.Admob]);
        Assert.Same(rig.Network("Deep"), manager.AvailableNetworks[NetworkType.VexaAds]);
        Assert.Equal(3, manager.AvailableNetworks.Count);
    }

    /// <summary>
    /// In the first row only the earlier adapter is ready, so nothing can be chosen, although the
    /// manager still reports an interstitial as available.
    /// </summary>
    [Theory]
    [InlineData(true, false, "")]
    [InlineData(false, true, "Later")]
    [InlineData(true, true, "Later")]
    public void Of_two_adapters_with_one_network_type_only_the_later_can_be_chosen(bool earlierReady, bool laterReady, string chosen)
    {
        var rig = AdRig.Start(PlatformKind.Android, tree =>
        {
            tree.Manager.Priority = AdRig.Types("Admob");
            tree.AddChild(NetworkType.Admob, "Earlier");
            tree.AddChild(NetworkType.Admob, "Later");
        });
        rig.Network("Earlier").HasInterstitial = earlierReady;
        rig.Network("Later").HasInterstitial = laterReady;

        Assert.Equal(new[] { "Earlier init", "Later init" }, rig.Journal);
        Assert.Equal(2, rig.Manager.AttachedNetworks.Length);
        Assert.Same(chosen == "" ? null : rig.Network(chosen), rig.Manager.GetPrioritizedNetwork(AdType.Interstitial));

        // The shadowed adapter still counts for the manager's own availability.
        Assert.True(rig.Manager.InterstitialAvailable);
    }

    [Fact]
    public void The_first_manager_outlives_scene_loads_and_a_reloaded_one_starts_its_adapters_then_leaves()
    {
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types("Admob,VexaAds"), AdRig.Types("Admob,VexaAds"));
        var first = rig.Manager;
        var networks = first.AttachedNetworks.ToArray();

        rig.Test.Game.Scenes.LoadScene("MainMenu");
        rig.Test.Frames(3);
        Assert.Equal("MainMenu", rig.Test.SceneName);
        Assert.Same(first, rig.Test.Registered<AdManager>());
        // Being in the persistent scene is what keeps the manager and its adapters alive when the
        // level scene is replaced.
        Assert.Same(rig.Test.Game.Persistent, first.GameObject.Scene);
        Assert.All(networks, static n => Assert.True(n.Exists));

        rig.Journal.Clear();
        rig.Load();
        var second = rig.Trees[1];
        // The adapters of the second manager are made ready even though they are gone, so a
        // request wrongly sent to them would be counted and fail the last assert.
        foreach (var network in second.Networks.Values)
        {
            network.HasInterstitial = true;
        }

        // Only VexaAds is made ready in the surviving tree, so the request has to pass over Admob
        // and end here.
        rig.Network("VexaAds").HasInterstitial = true;
        rig.Manager.ShowInterstitial();

        // Only the first two entries are compared, because the interstitial request adds its own
        // after them.
        Assert.Equal(new[] { "Admob init", "VexaAds init" }, rig.Journal.Take(2));
        Assert.False(second.Manager.Exists);
        Assert.All(second.Networks.Values, static n => Assert.False(n.Exists));
        Assert.Same(first, rig.Test.Registered<AdManager>());
        Assert.Equal(networks, first.AttachedNetworks);
        Assert.Equal(1, rig.Network("VexaAds").InterstitialsShown);
        Assert.All(second.Networks.Values, static n => Assert.Equal(0, n.InterstitialsShown));
    }

    [Fact]
    public void A_manager_registered_before_it_woke_is_found_early_and_keeps_itself()
    {
        EarlyAsker? asker = null;
        var rig = AdRig.Start(
            PlatformKind.Android,
            tree => tree.AddChild(NetworkType.Admob),
            before: game => asker = game.CreateObject("Asker").AddComponent<EarlyAsker>());

        Assert.NotNull(asker!.Seen);
        Assert.Same(rig.Manager, asker.Seen);
        // Being registered early must not make the manager take itself for a duplicate and leave.
        Assert.True(rig.Manager.Exists);
        Assert.Same(rig.Manager, rig.Test.Registered<AdManager>());
        Assert.Same(rig.Test.Game.Persistent, rig.Manager.GameObject.Scene);
    }

    [Fact]
    public void The_class_wide_manager_is_always_a_live_one()
    {
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types("Admob"), AdRig.Types("Admob"));
        var game = rig.Test.Game;
        game.Destroy(rig.Manager.GameObject);
        // The registry must stop returning the destroyed manager at once, with no frame run in
        // between.
        Assert.Null(rig.Test.Registered<AdManager>());

        var replacement = game.CreateObject("AdManager (new)").AddComponent<AdManager>();
        rig.Test.Frames(2);
        Assert.True(replacement.Exists);
        Assert.Same(replacement, rig.Test.Registered<AdManager>());

        // A later game has its own manager, never one of the earlier game's.
        var later = TestGame.Start("MainMenu", platform: PlatformKind.Android);
        Assert.True(later.Registered<AdManager>() is { Exists: true });
        Assert.NotSame(replacement, later.Registered<AdManager>());
    }

    private sealed class EarlyAsker : Component
    {
        public AdManager? Seen;

        /// <summary>
        /// Looks the manager up once, on waking, and keeps the answer, so the test can later
        /// compare what was found that early with the final manager.
        /// </summary>
        protected override void Awake() => Seen = Game.Registry.Get<AdManager>();
    }
}
