using Railhaul.Platform.Audio;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>
/// The scene's music and effects channels, their volume sliders and the effect clips by number. The volumes are
/// the player's <see cref="PlayerSettings"/>; a level ducks its music without touching them.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The share of the player's music volume a level plays its music at: full volume becomes 0.05.</summary>
    public const float LevelMusicShare = 0.05f;

    public AudioSource? AudioSourceMusic { get; set; }
    public AudioSource? AudioSourceSounds { get; set; }
    public List<AudioClip> AudioClip { get; set; } = new();
    public AudioClip? CollectRewardSound { get; set; }
    public Slider? Sounds { get; set; }
    public Slider? Music { get; set; }

    // This scene's share of the player's music volume; 1 plays it as chosen.
    private float _musicShare = 1f;

    private PlayerSettings Settings => Game.Registry.Require<PlayerSettings>();

    protected override void Awake()
    {
        if (Game.Registry.Get<SoundManager>() is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }

        Game.Registry.Add(this);
    }

    public void PlayClip(int index)
    {
        if (index >= 0 && index < AudioClip.Count)
        {
            AudioSourceSounds?.PlayOneShot(AudioClip[index]);
        }
    }

    public void PlayButtonSound() => PlayClip(0);

    public void PlaySoundEffect() => AudioSourceSounds?.PlayOneShot(CollectRewardSound);

    public void PlayBgClip() => AudioSourceMusic?.Play();

    /// <summary>The effects slider moved: the channel and the player's setting follow it.</summary>
    public void ChangeSound()
    {
        if (Sounds is null)
        {
            return;
        }

        Settings.SetEffectsVolume(Sounds.Value);
        ApplyVolumes();
    }

    /// <summary>The music slider moved: the player's setting follows it, and the channel at this scene's share of it.</summary>
    public void ChangeMusic()
    {
        if (Music is null)
        {
            return;
        }

        Settings.SetMusicVolume(Music.Value);
        ApplyVolumes();
    }

    /// <summary>Plays this scene's music at <paramref name="share"/> of the player's volume; the setting itself is kept.</summary>
    public void DuckMusic(float share)
    {
        _musicShare = Math.Clamp(share, 0f, 1f);
        ApplyVolumes();
    }

    /// <summary>Sets both channels from the player's settings, the music at this scene's share.</summary>
    public void ApplyVolumes()
    {
        if (AudioSourceMusic is not null)
        {
            AudioSourceMusic.Volume = Settings.MusicVolume * _musicShare;
        }

        if (AudioSourceSounds is not null)
        {
            AudioSourceSounds.Volume = Settings.EffectsVolume;
        }
    }

    /// <summary>Loads the stored settings into the sliders (not into the channels), writing first values where none are stored.</summary>
    public void AssignKeyToPlayerPref()
    {
        var settings = Settings;
        settings.EnsureFirstValues(Sounds?.Value ?? PlayerSettings.FullVolume);
        Music?.SetValueWithoutNotify(settings.MusicVolume);
        Game.Log.Log("MUSIC = " + Format.General(settings.MusicVolume));
        Sounds?.SetValueWithoutNotify(settings.EffectsVolume);
        Game.Log.Log("SOUNDS = " + Format.General(settings.EffectsVolume));
    }
}
