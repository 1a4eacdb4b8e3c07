/*
 * Pins down how the ad manager picks a network. GetPrioritizedNetwork walks the priority list and
 * asks the adapters in turn, while InterstitialAvailable and RewardedAvailable ignore that list
 * and walk the attached adapters. The tests describe networks as comma-separated names, which
 * AdRig.Types turns into types, and an empty text means no network. The test networks write the
 * questions they are asked to the rig's journal, so a test can check the answer and the path to
 * it; it clears the journal just before the call to drop earlier entries.
 */
using Railhaul.Monetisation;
using Railhaul.Platform.Services;

namespace Railhaul.Tests.Monetisation;

public class AdManagerSelectionTests
{
    // attached networks, priority, networks ready, chosen ("" for none), networks asked in order
    private static readonly string[][] Cases =
    {
        new[] { "Ironsource,Admob,VexaAds", "Ironsource,Admob,VexaAds", "Admob", "Admob", "Ironsource,Admob" },
        new[] { "Ironsource,Admob,VexaAds", "Ironsource,Admob,VexaAds", "Ironsource,Admob,VexaAds", "Ironsource", "Ironsource" },
        new[] { "Ironsource,Admob,VexaAds", "VexaAds,Admob,Ironsource", "", "", "VexaAds,Admob,Ironsource" },
        new[] { "Ironsource,Admob,VexaAds", "VexaAds,Admob,Ironsource", "Ironsource", "Ironsource", "VexaAds,Admob,Ironsource" },

        // No more priority entries are consulted than there are network types attached.
        new[] { "Admob,VexaAds", "Admob,Admob,VexaAds", "VexaAds", "", "Admob,Admob" },

        // An entry naming a network with no adapter still uses up its turn.
        new[] { "Admob,VexaAds", "Ironsource,Admob,VexaAds", "VexaAds", "", "Admob" },

        // A network left out of the priority list is never asked.
        new[] { "Admob,VexaAds,Ironsource", "VexaAds,Admob", "Ironsource", "", "VexaAds,Admob" },
        new[] { "Admob", "Admob,VexaAds,Ironsource", "Admob", "Admob", "Admob" },
        new[] { "", "Admob", "", "", "" },
        new[] { "Admob,VexaAds", "", "Admob,VexaAds", "", "" },
    };

    /// <summary>
    /// Runs the ten rows once for interstitials and once for rewarded videos, twenty cases in all,
    /// since the search must follow the same rules for both kinds.
    /// </summary>
    public static TheoryData<AdType, string, string, string, string, string> Selections()
    {
        var data = new TheoryData<AdType, string, string, string, string, string>();
        foreach (var kind in new[] { AdType.Interstitial, AdType.Rewarded })
        {
            foreach (var c in Cases)
            {
                data.Add(kind, c[0], c[1], c[2], c[3], c[4]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_first_network_in_priority_order_with_an_ad_of_the_kind_ready_is_chosen(
        AdType kind, string attached, string priority, string ready, string chosen, string asked)
    {
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types(priority), AdRig.Types(attached));
        var readySet = AdRig.Types(ready);
        foreach (var network in rig.Trees[0].Networks.Values)
        {
            // The other kind is ready exactly where this one is not, so asking the wrong question shows.
            var isReady = readySet.Contains(network.NetworkType);
            network.Ready(kind, isReady);
            network.Ready(kind == AdType.Interstitial ? AdType.Rewarded : AdType.Interstitial, !isReady);
        }

        rig.Journal.Clear();
        var result = rig.Manager.GetPrioritizedNetwork(kind);

        Assert.Same(chosen == "" ? null : rig.Network(chosen), result);
        // Order and number of questions both count. With Admob and VexaAds attached and the
        // priority Ironsource, Admob, VexaAds there are two turns: Ironsource has no adapter to
        // ask, Admob says no, and the search ends with one question in the journal though VexaAds
        // is ready.
        Assert.Equal(AdRig.Types(asked).Select(t => TestNetwork.Question(t.ToString(), kind)), rig.Journal);
    }

    [Theory]
    [InlineData("Admob,VexaAds", "VexaAds,Admob", "VexaAds")]
    [InlineData("Admob", "Ironsource,Admob", "")]
    public void Any_other_kind_gets_the_first_network_of_the_priority_list_untested(string attached, string priority, string chosen)
    {
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types(priority), AdRig.Types(attached));
        rig.Journal.Clear();

        // The value 7 is neither of the two kinds a network can be asked about. The first priority
        // entry then decides alone: with Ironsource first but just Admob attached the result is
        // null, and the search does not move on to Admob.
        var result = rig.Manager.GetPrioritizedNetwork((AdType)7);

        Assert.Same(chosen == "" ? null : rig.Network(chosen), result);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void Availability_is_asked_afresh_at_every_request()
    {
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types("Ironsource,Admob"), AdRig.Types("Ironsource,Admob"));
        var ironSource = rig.Network("Ironsource");
        var admob = rig.Network("Admob");
        admob.HasInterstitial = true;

        rig.Manager.ShowInterstitial();
        ironSource.HasInterstitial = true;
        admob.HasInterstitial = true;
        rig.Manager.ShowInterstitial();
        // The first request finds Admob alone ready, the second takes Ironsource, and this third
        // one falls back to Admob because showing used up Ironsource's ad. That gives one show for
        // Ironsource and two for Admob.
        rig.Manager.ShowInterstitial();

        Assert.Equal(1, ironSource.InterstitialsShown);
        Assert.Equal(2, admob.InterstitialsShown);
        Assert.Empty(rig.AdLines);
    }

    /// <summary>
    /// A destroyed adapter stops the search instead of being skipped. With Ironsource lost, the
    /// first turn ends it and the ready Admob is not reached; with VexaAds lost, Admob is chosen at
    /// the second turn, before the lost one comes up.
    /// </summary>
    [Theory]
    [InlineData("Ironsource", "")]
    [InlineData("VexaAds", "Admob")]
    public void A_destroyed_network_ends_the_search_when_its_turn_comes(string destroyed, string chosen)
    {
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types("Ironsource,Admob,VexaAds"), AdRig.Types("Ironsource,Admob,VexaAds"));
        var lost = rig.Network(destroyed);
        var admob = rig.Network("Admob");
        lost.HasInterstitial = lost.HasRewarded = true;
        admob.HasInterstitial = admob.HasRewarded = true;
        rig.Test.Game.Destroy(lost.GameObject);

        Assert.Same(chosen == "" ? null : rig.Network(chosen), rig.Manager.GetPrioritizedNetwork(AdType.Interstitial));
        Assert.Same(chosen == "" ? null : rig.Network(chosen), rig.Manager.GetPrioritizedNetwork(AdType.Rewarded));

        // The manager's own queries pass over the lost adapter, whatever it still claims to hold.
        Assert.True(rig.Manager.InterstitialAvailable);
        Assert.True(rig.Manager.RewardedAvailable);
        // With Admob emptied, the lost adapter is the one network still claiming ads, so false
        // shows that its claim is not counted.
        admob.HasInterstitial = admob.HasRewarded = false;
        Assert.False(rig.Manager.InterstitialAvailable);
        Assert.False(rig.Manager.RewardedAvailable);
    }

    /// <summary>
    /// Asking stops at the first yes: with VexaAds ready, Admob and VexaAds are asked and
    /// Ironsource is not.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, "VexaAds", true, "Admob,VexaAds")]
    [InlineData(AdType.Interstitial, "Admob", true, "Admob")]
    [InlineData(AdType.Interstitial, "", false, "Admob,VexaAds,Ironsource")]
    [InlineData(AdType.Rewarded, "Ironsource", true, "Admob,VexaAds,Ironsource")]
    [InlineData(AdType.Rewarded, "", false, "Admob,VexaAds,Ironsource")]
    public void The_managers_own_availability_asks_every_attached_network_in_hierarchy_order(AdType kind, string ready, bool available, string asked)
    {
        // The priority list plays no part here: even networks it leaves out count.
        var rig = AdRig.Start(PlatformKind.Android, AdRig.Types("VexaAds"), AdRig.Types("Admob,VexaAds,Ironsource"));
        foreach (var type in AdRig.Types(ready))
        {
            rig.Network(type.ToString()).Ready(kind, true);
        }

        rig.Journal.Clear();
        var answer = kind == AdType.Interstitial ? rig.Manager.InterstitialAvailable : rig.Manager.RewardedAvailable;

        Assert.Equal(available, answer);
        Assert.Equal(AdRig.Types(asked).Select(t => TestNetwork.Question(t.ToString(), kind)), rig.Journal);
    }
}
