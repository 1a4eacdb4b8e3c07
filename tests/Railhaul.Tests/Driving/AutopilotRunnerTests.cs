/*
 * Plays desert 1 from the main menu, once with the tutorial flag unset and once with it set, and
 * expects one completed run either way. The callback given to AutoplayRunner steps the game a
 * frame at a time, while SceneActivated collects the scenes it opens.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;
using Railhaul.Tools;

namespace Railhaul.Tests.Driving;

public class AutopilotRunnerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Desert_one_is_completed_in_one_run_whether_or_not_the_tutorial_is_still_to_come(bool tutorialDone)
    {
        var store = new SaveStore();
        if (tutorialDone)
        {
            store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        }

        var game = TestGame.Start("MainMenu", store);
        var opened = new List<string>();
        game.Game.Scenes.SceneActivated += scene => opened.Add(scene.Name);
        var runner = new AutoplayRunner(game.Game);

        var result = runner.Play(ContentLibrary.Default.Level(1, 1)!, () =>
        {
            game.Frames(1);
            return true;
        });

        Assert.True(result.Completed, result.Line());
        string[] played = [SceneNames.GamePlay];
        // The filter drops menu scenes, so a second opening of GamePlay or a visit to the
        // tutorial's end scene would break the equality.
        Assert.Equal(played, opened.Where(s => s is SceneNames.GamePlay or NextPointActivator.TutorialEnd));
        Assert.Equal(1, game.Store.GetInt(Constants.SAVEKEY_TUTORIAL));
        Assert.Equal(2, game.Store.GetInt(LevelsUnlocking.CounterKey(1)));
        Assert.False(runner.LeftLevel);
    }
}
