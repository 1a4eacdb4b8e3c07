using Railhaul.Content;
using Xunit.Abstractions;

namespace Railhaul.Tests.Content;

/// <summary>The shipped economy lets a player who never pays finish the campaign with only a few replays.</summary>
public class CampaignThriftTests(ITestOutputHelper output)
{
    // A replay or two before a dear train is part of the game; more would be a grind.
    private const int FairReplays = 3;

    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 2, 3, 1 })]
    [InlineData(new[] { 3, 1, 2 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 3 })]
    public void A_thrifty_player_affords_every_train_and_upgrade_from_rewards_and_boxes(int[] stars)
    {
        var content = ContentLibrary.Load(RepositoryContent.Root);
        Assert.Empty(content.Problems);
        var player = new ThriftyPlayer(content, stars);

        var finished = player.PlayCampaign();

        output.WriteLine($"stars {string.Join("/", stars)}: {player.Replays} replays, {player.Upgrades} upgrades, ends with {player.Coins} coins and {player.Diamonds} diamonds");
        player.Diary.ForEach(output.WriteLine);
        Assert.True(finished, player.Diary.LastOrDefault());
        Assert.True(player.Replays <= FairReplays, $"{player.Replays} replays needed:\n{string.Join("\n", player.Diary)}");
    }
}
