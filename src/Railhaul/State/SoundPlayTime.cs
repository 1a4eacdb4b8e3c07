/*
 * Drives one clip through the object's own AudioSource by counting frame time. Start either plays
 * at once or leaves the first play to Update, which waits for two counters: Timer rising to
 * WaitTime and LoopTime falling to 0. Without LoopCheck the component destroys itself after its
 * first play.
 */
using Railhaul.Platform.Audio;
using Railhaul.Platform.Engine;

namespace Railhaul.State;

/// <summary>Plays one clip after a delay, once or again at a fixed interval.</summary>
public sealed class SoundPlayTime : Component
{
    public bool PlayOnAwake { get; set; }
    public bool LoopCheck { get; set; }
    public float WaitTime { get; set; } = 1.0f;
    public float LoopWaitTime { get; set; }
    public AudioClip? Sound01 { get; set; }
    public float Timer { get; set; }
    public float LoopTime { get; set; }
    public AudioSource? AudioSource { get; set; }

    protected override void Start()
    {
        LoopTime = LoopWaitTime;
        AudioSource = GetComponent<AudioSource>();
        if (AudioSource is null)
        {
            return;
        }

        AudioSource.PlayOnAwake = PlayOnAwake;
        if (AudioSource.PlayOnAwake)
        {
            AudioSource.Clip = Sound01;
            AudioSource.Play();
            if (!LoopCheck)
            {
                Destroy(this);
            }
        }
        else
        {
            // Nothing has played yet, so only WaitTime may hold back the first play.
            LoopTime = 0f;
        }
    }

    protected override void Update()
    {
        var dt = Game.Clock.DeltaTime;
        LoopTime -= dt;
        Timer += dt;
        if (Timer >= WaitTime && LoopTime <= 0f && AudioSource is not null)
        {
            AudioSource.Clip = Sound01;
            AudioSource.Play();
            // Timer is not reset, so once WaitTime has passed, LoopWaitTime alone spaces the
            // repeats.
            LoopTime = LoopWaitTime;
            if (!LoopCheck)
            {
                Destroy(this);
            }
        }
    }
}
