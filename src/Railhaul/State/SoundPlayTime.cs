using Railhaul.Platform.Audio;
using Railhaul.Platform.Engine;

namespace Railhaul.State;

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
