namespace Railhaul.State;

/// <summary>What the game remembers for as long as it runs and forgets at the next start.</summary>
public sealed class AppSession
{
    /// <summary>Levels completed since the game started; the rate prompt comes on every second one.</summary>
    public int LevelsCompleted { get; set; }

    /// <summary>Set by the double-reward video: the next daily prize claimed pays twice.</summary>
    public bool DoubleDailyReward { get; set; }

    /// <summary>Name of the last lucky-wheel zone under the needle; "Pos" until the first contact.</summary>
    public string NeedlePosition { get; set; } = "Pos";

    /// <summary>The player was told, on the main menu, how the save was loaded.</summary>
    public bool SaveNoticeShown { get; set; }

    /// <summary>The older flow's level, 1 to 10.</summary>
    public int ClassicLevel { get; set; } = 1;

    /// <summary>Set when a first run ended the tutorial, so the level selection it opens can say what happened.</summary>
    public bool TutorialJustEnded { get; set; }
}
