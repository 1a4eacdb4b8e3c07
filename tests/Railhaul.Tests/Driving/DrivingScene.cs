using Railhaul.Driving;
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

/// <summary>Starts the gameplay scene on a level and drives it the way a player does.</summary>
internal static class DrivingScene
{
    /// <summary>Opens the level for a player past the tutorial, unless the store says otherwise.</summary>
    public static TestGame Start(int environment, int level, SaveStore? store = null, string? item = null)
    {
        var game = TestGame.Start("MainMenu", PastTheTutorial(store));
        game.Progress.Environment = environment;
        game.Progress.Level = level;
        if (item is not null)
        {
            game.Progress.ItemKey = item;
        }

        game.Game.Scenes.LoadScene("GamePlay");
        game.Frames(3);
        Assert.Equal("GamePlay", game.SceneName);
        return game;
    }

    /// <summary>The store with the tutorial flag set, where it holds none yet; a new store when none is given.</summary>
    public static SaveStore PastTheTutorial(SaveStore? store = null)
    {
        store ??= new SaveStore();
        if (!store.HasKey(Constants.SAVEKEY_TUTORIAL))
        {
            store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        }

        return store;
    }

    public static PlayerCart Cart(this TestGame game) => game.Get<PlayerCart>("Train");

    /// <summary>Runs until the train has come to rest, as it does at a stop.</summary>
    public static void UntilStopped(this TestGame game, float maxSeconds = 20f)
    {
        var cart = game.Cart();
        game.StepUntil(() => cart.speed > 0.5f, maxSeconds);
        game.StepUntil(() => cart.speed == 0f, maxSeconds);
    }
}
