using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Audio;

/// <summary>
/// A sound channel on an object: one main clip (music, engine) and any number of overlapping one-shots.
/// Volume and mute apply to both; the clip keeps playing while muted, as a channel should.
/// </summary>
public sealed class AudioSource : Component
{
    // Each one-shot keeps the share of the volume it was started with.
    private readonly List<(int Voice, float Scale)> _oneShots = new(4);
    private float _volume = 1f;
    private bool _mute;
    private int _voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => _voice != 0 && Game.Mixer.IsPlaying(_voice);

    /// <summary>How many times the main clip or a one-shot was started; tells that a sound happened even after it ended.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Whether any sound of this source is audible or running, one-shots included.</summary>
    public bool IsSounding
    {
        get
        {
            if (IsPlaying)
            {
                return true;
            }

            foreach (var (voice, _) in _oneShots)
            {
                if (Game.Mixer.IsPlaying(voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Starts the main clip from the beginning, restarting it if it was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !Exists)
        {
            return;
        }

        _voice = Game.Mixer.Play(Clip, EffectiveVolume(1f), Loop);
        PlayCount++;
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            Game.Mixer.Stop(_voice);
            _voice = 0;
        }
    }

    public void Pause(bool paused)
    {
        if (_voice != 0)
        {
            Game.Mixer.SetPaused(_voice, paused);
        }
    }

    /// <summary>Plays a clip once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Exists)
        {
            return;
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Game.Mixer.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }

        var voice = Game.Mixer.Play(clip, EffectiveVolume(volumeScale), loop: false);
        PlayCount++;
        if (voice != 0)
        {
            _oneShots.Add((voice, volumeScale));
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => StopEverything();

    protected internal override void OnDestroy() => StopEverything();

    private void StopEverything()
    {
        Stop();
        foreach (var (voice, _) in _oneShots)
        {
            Game.Mixer.Stop(voice);
        }

        _oneShots.Clear();
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        if (!Exists)
        {
            return;
        }

        if (_voice != 0)
        {
            Game.Mixer.SetVolume(_voice, EffectiveVolume(1f));
        }

        foreach (var (voice, scale) in _oneShots)
        {
            Game.Mixer.SetVolume(voice, EffectiveVolume(scale));
        }
    }
}
