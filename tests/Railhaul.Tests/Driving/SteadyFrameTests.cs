using Railhaul.State;
using Railhaul.Testing;

namespace Railhaul.Tests.Driving;

public class SteadyFrameTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    public void A_level_standing_at_its_start_runs_its_frames_without_allocating(int environment, int level)
    {
        var game = DrivingScene.Start(environment, level);
        game.Step(3f);

        var allocated = Allocations.OfSteadyRun(() => game.Frames(60));

        Assert.Equal(0, allocated);
        Assert.Equal(SceneNames.GamePlay, game.SceneName);
    }
}
