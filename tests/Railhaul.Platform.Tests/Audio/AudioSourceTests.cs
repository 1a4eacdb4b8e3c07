/*
 * Tests the audio source component against the game's real mixer. A source is put on a game object
 * with a clip of constant level, and the result is read back as the mixer's voice count or the
 * loudness of its mix. This shows how volume, mute and one-shot scale multiply, and that a source
 * takes its voices with it when it goes away.
 */
using Railhaul.Platform.Audio;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A constant 0.2 makes the loudness simply 0.2 times the volumes applied.
    /// </summary>
    private static readonly AudioClip Level = new("level 0.2", Enumerable.Repeat(0.2f, 44_100).ToArray());

    private readonly EngineFixture _f = new();

    private AudioMixer Mixer => _f.Game.Mixer;

    private AudioSource Source(bool playOnAwake = false, bool loop = true)
    {
        // The properties are set before the first frame runs, because that frame starts the
        // component and play on awake needs its clip by then.
        var source = _f.Create("horn").AddComponent<AudioSource>();
        source.Clip = Level;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        _f.Frames(1);
        return source;
    }

    /// <summary>The level the mix puts out once volume glides have settled.</summary>
    private float Loudness()
    {
        // Advancing one frame brings gains to their targets. Without it, the 32 frames mixed below
        // would still be gliding and the peak would show the old volume.
        Mixer.Advance(1);
        var buffer = new float[64];
        Mixer.Mix(buffer);
        return Mixer.LastPeak;
    }

    [Fact]
    public void Play_starts_the_clip_and_playing_again_restarts_it_on_one_voice()
    {
        var source = Source();

        source.Play();
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(2, source.PlayCount);
        // Both calls are counted, but the second replaces the first voice; two at once would read
        // 0.4.
        Assert.Equal(1, Mixer.ActiveVoiceCount);
        Assert.Equal(0.2f, Loudness(), 1e-4f);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_a_source_without_a_clip_stays_silent()
    {
        var playing = Source(playOnAwake: true);
        var empty = _f.Create("empty").AddComponent<AudioSource>();
        _f.Frames(1);

        empty.Play();
        // A null clip is accepted and ignored, and neither call raises the play count.
        empty.PlayOneShot(null);

        Assert.True(playing.IsPlaying);
        Assert.False(empty.IsSounding);
        Assert.Equal(0, empty.PlayCount);
    }

    [Fact]
    public void A_muted_source_keeps_playing_silently_and_comes_back_at_its_volume()
    {
        var source = Source();
        source.Volume = 0.5f;
        source.Play();

        source.Mute = true;
        var muted = Loudness();
        var stillPlaying = source.IsPlaying;
        source.Mute = false;

        Assert.Equal(0f, muted);
        Assert.True(stillPlaying);
        Assert.Equal(0.1f, Loudness(), 1e-4f);
    }

    [Fact]
    public void A_one_shot_keeps_its_own_share_of_the_volume_through_volume_and_mute_changes()
    {
        var source = Source();
        source.Volume = 0.8f;
        source.PlayOneShot(Level, 0.5f);
        var first = Loudness();

        // Setting the same volume again must keep the one-shot's own 0.5: 0.2 * 0.8 * 0.5 = 0.08,
        // where losing it would give 0.16.
        source.Volume = 0.8f;
        var afterVolume = Loudness();
        source.Mute = true;
        source.Mute = false;
        var afterMute = Loudness();
        source.Volume = 0.4f;

        Assert.Equal(0.08f, first, 1e-4f);
        Assert.Equal(0.08f, afterVolume, 1e-4f);
        Assert.Equal(0.08f, afterMute, 1e-4f);
        Assert.Equal(0.04f, Loudness(), 1e-4f);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_source_that_goes_away_stops_everything_it_plays(string how)
    {
        var source = Source();
        source.Play();
        source.PlayOneShot(Level);

        switch (how)
        {
            case "disable":
                source.Enabled = false;
                break;
            case "deactivate":
                source.GameObject.SetActive(false);
                break;
            case "destroy":
                _f.Game.Destroy(source.GameObject);
                // Destroying gets a frame to take effect before the check; disabling and
                // deactivating must silence the source at once.
                _f.Frames(1);
                break;
        }

        Assert.Equal(0, Mixer.ActiveVoiceCount);
        // The count includes the one-shot and is not reset by the stop.
        Assert.Equal(2, source.PlayCount);
    }
}
