using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>Loads a named scene as soon as its own scene starts, showing the raw progress.</summary>
public sealed class LoadScene : Component
{
    public string LoadSceneName = "MainMenu";
    public Image? loadingBar;
    public Text? loadingProgress;
    public SceneLoadOperation? async;

    protected override void Start() => StartRoutine(LoadSceneASync());

    public void Delay() => StartRoutine(LoadSceneASync());

    public System.Collections.IEnumerator LoadSceneASync()
    {
        async = Game.Scenes.LoadSceneAsync(LoadSceneName);
        var op = async;
        while (!op.IsDone)
        {
            if (loadingBar is not null)
            {
                loadingBar.FillAmount = op.Progress;
                if (loadingProgress is not null)
                {
                    loadingProgress.Value = Format.General(loadingBar.FillAmount * 100f);
                }
            }

            yield return null;
        }
    }
}
