using Railhaul.Platform.Audio;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>The scene's music and effects channels, their volume sliders and stored settings, and the effect clips by number.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    public AudioSource? audioSourceMusic;
    public AudioSource? audioSourceSounds;
    public List<AudioClip> audioClip = new();
    public AudioClip? CollectRewardSound;
    public Slider? Sounds;
    public Slider? Music;

    protected override void Awake()
    {
        if (Instance is { Exists: true } && Instance != this)
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    public void PlayClip(int index)
    {
        if (index >= 0 && index < audioClip.Count)
        {
            audioSourceSounds?.PlayOneShot(audioClip[index]);
        }
    }

    public void PlayButtonSound() => PlayClip(0);

    public void PlaySoundEffect() => audioSourceSounds?.PlayOneShot(CollectRewardSound);

    public void PlayBgClip() => audioSourceMusic?.Play();

    public void ChangeSound()
    {
        if (Sounds is null)
        {
            return;
        }

        if (audioSourceSounds is not null)
        {
            audioSourceSounds.Volume = Sounds.Value;
        }

        Game.Store.SetFloat(Constants.SAVEKEY_SOUNDS, Sounds.Value);
    }

    public void ChangeMusic()
    {
        if (Music is null)
        {
            return;
        }

        if (audioSourceMusic is not null)
        {
            audioSourceMusic.Volume = Music.Value;
        }

        Game.Store.SetFloat(Constants.SAVEKEY_MUSIC, Music.Value);
    }

    public void ChangeMusic(float value)
    {
        // Without a slider in the scene the value is taken as a volume, clamped as the slider would.
        if (Music is not null)
        {
            Music.Value = value;
            value = Music.Value;
        }
        else
        {
            value = Math.Clamp(value, 0f, 1f);
        }

        if (audioSourceMusic is not null)
        {
            audioSourceMusic.Volume = value;
        }

        Game.Store.SetFloat(Constants.SAVEKEY_MUSIC, value);
    }

    /// <summary>Loads the stored settings into the sliders (not into the channels).</summary>
    public void AssignKeyToPlayerPref()
    {
        var store = Game.Store;
        var music = store.HasKey(Constants.SAVEKEY_MUSIC) ? store.GetFloat(Constants.SAVEKEY_MUSIC) : 1.0f;
        store.SetFloat(Constants.SAVEKEY_MUSIC, music);
        Music?.SetValueWithoutNotify(store.GetFloat(Constants.SAVEKEY_MUSIC));
        Game.Log.Log("MUSIC = " + Format.General(store.GetFloat(Constants.SAVEKEY_MUSIC)));

        var sounds = store.HasKey(Constants.SAVEKEY_SOUNDS) ? store.GetFloat(Constants.SAVEKEY_SOUNDS) : Sounds?.Value ?? 1f;
        store.SetFloat(Constants.SAVEKEY_SOUNDS, sounds);
        Sounds?.SetValueWithoutNotify(store.GetFloat(Constants.SAVEKEY_SOUNDS));
        Game.Log.Log("SOUNDS = " + Format.General(store.GetFloat(Constants.SAVEKEY_SOUNDS)));
    }
}

/// <summary>Starts a scene's sound: the stored volumes into the sliders and channels, then the music.</summary>
public sealed class SceneMusic : Component
{
    protected override void Start()
    {
        if (SoundManager.Instance is not { Exists: true } sound)
        {
            return;
        }

        sound.AssignKeyToPlayerPref();
        sound.ChangeMusic();
        sound.ChangeSound();
        sound.PlayBgClip();
    }
}

/// <summary>Makes the button on the same object play the click sound.</summary>
public sealed class ButtonSound : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(SoundOnClick);

    public void SoundOnClick() => SoundManager.Instance?.PlayClip(0);
}

/// <summary>Plays one clip after a delay, once or again at a fixed interval.</summary>
public sealed class SoundPlayTime : Component
{
    public bool playOnAwake;
    public bool loopCheck;
    public float waitTime = 1.0f;
    public float loopWaitTime;
    public AudioClip? sound01;
    public float timer;
    public float loopTime;
    public AudioSource? audioSource;

    protected override void Start()
    {
        loopTime = loopWaitTime;
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null)
        {
            return;
        }

        audioSource.PlayOnAwake = playOnAwake;
        if (audioSource.PlayOnAwake)
        {
            audioSource.Clip = sound01;
            audioSource.Play();
            if (!loopCheck)
            {
                Destroy(this);
            }
        }
        else
        {
            loopTime = 0f;
        }
    }

    protected override void Update()
    {
        var dt = Game.Clock.DeltaTime;
        loopTime -= dt;
        timer += dt;
        if (timer >= waitTime && loopTime <= 0f && audioSource is not null)
        {
            audioSource.Clip = sound01;
            audioSource.Play();
            loopTime = loopWaitTime;
            if (!loopCheck)
            {
                Destroy(this);
            }
        }
    }
}
