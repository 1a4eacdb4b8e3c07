/*
 * Shows an optional panel, then runs a routine that loads a scene and passes its rescaled progress
 * to the log and slider each frame.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>Shows a loading panel and slider while a scene given by build index loads.</summary>
public sealed class LoadingScreenControl : Component
{
    public GameObject? LoadingScreenObj { get; set; }
    public Slider? Slider { get; set; }

    public void LoadLevel(int sceneIndex) => StartRoutine(LoadAsynchronously(sceneIndex));

    public System.Collections.IEnumerator LoadAsynchronously(int sceneIndex)
    {
        LoadingScreenObj?.SetActive(true);
        var op = Game.Scenes.LoadSceneAsync(sceneIndex);
        while (!op.IsDone)
        {
            // Raw progress of 0.9 counts as full: 0.45 gives 0.5, and values above 0.9 are held at
            // 1.
            var p = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            Game.Log.Log(Format.General(p));
            if (Slider is not null)
            {
                Slider.Value = p;
            }

            yield return null;
        }
    }
}
