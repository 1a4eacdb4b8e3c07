/*
 * Loads the scene named in LoadSceneName through a routine that polls the operation once a frame,
 * feeding an optional bar and text.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>Loads a named scene as soon as its own scene starts, showing the raw progress.</summary>
public sealed class LoadScene : Component
{
    public string LoadSceneName { get; set; } = "MainMenu";
    public Image? LoadingBar { get; set; }
    public Text? LoadingProgress { get; set; }
    public SceneLoadOperation? Async { get; set; }

    protected override void Start() => StartRoutine(LoadSceneASync());

    public void Delay() => StartRoutine(LoadSceneASync());

    public System.Collections.IEnumerator LoadSceneASync()
    {
        Async = Game.Scenes.LoadSceneAsync(LoadSceneName);
        // Each run polls its own local operation, so calling Delay mid-load replaces Async without
        // redirecting the earlier loop.
        var op = Async;
        while (!op.IsDone)
        {
            if (LoadingBar is not null)
            {
                LoadingBar.FillAmount = op.Progress;
                // Nested because the percentage is read back from the bar: a fill of 0.5 gives 50.
                if (LoadingProgress is not null)
                {
                    LoadingProgress.Value = Format.General(LoadingBar.FillAmount * 100f);
                }
            }

            yield return null;
        }
    }
}
