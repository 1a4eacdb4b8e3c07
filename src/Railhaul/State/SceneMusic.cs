using Railhaul.Platform.Engine;

namespace Railhaul.State;

/// <summary>Starts a scene's sound: the stored volumes into the sliders and channels, then the music.</summary>
public sealed class SceneMusic : Component
{
    protected override void Start()
    {
        if (Game.Registry.Get<SoundManager>() is not { } sound)
        {
            return;
        }

        sound.AssignKeyToPlayerPref();
        sound.ApplyVolumes();
        sound.PlayBgClip();
    }
}
