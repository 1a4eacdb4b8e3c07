using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>Makes the button on the same object play the click sound.</summary>
public sealed class ButtonSound : Component
{
    /// <summary>
    /// Makes <paramref name="button"/> click audibly after the handler it is built with; done as it is built, so a button first
    /// shown mid-drive makes nothing then.
    /// </summary>
    public void Attach(Button button) => button.OnClick.AddListener(SoundOnClick);

    public void SoundOnClick() => Game.Registry.Get<SoundManager>()?.PlayClip(0);
}
