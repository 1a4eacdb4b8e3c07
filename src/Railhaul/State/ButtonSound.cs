using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>Makes the button on the same object play the click sound.</summary>
public sealed class ButtonSound : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(SoundOnClick);

    public void SoundOnClick() => Game.Registry.Get<SoundManager>()?.PlayClip(0);
}
