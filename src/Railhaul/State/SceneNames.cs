namespace Railhaul.State;

/// <summary>The names the scenes are registered and loaded by; files, tests and the command line rely on them.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";

    /// <summary>The older name of the level selection, which opens the same screen.</summary>
    public const string EnvironmentSelection = "EnvironmentSelection";

    public const string TrainSelection = "TrainSelection";
    public const string GamePlay = "GamePlay";

    /// <summary>Shown instead of the game when its content cannot be used.</summary>
    public const string ContentProblem = "ContentProblem";

    /// <summary>The older flow's menu.</summary>
    public const string ClassicMenu = "Live Sceen";

    /// <summary>The older flow's driving scene.</summary>
    public const string ClassicPlay = "PlayUI";
}
