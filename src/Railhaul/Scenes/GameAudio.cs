/*
 * Synthesises each clip the first time it is asked for and then serves that same instance to
 * whoever asks again, so changing scenes costs no new synthesis. AddSoundManager gives a scene its
 * own manager with two child audio sources and fills it from these shared clips.
 */
using Railhaul.Platform.Audio;

using Railhaul.State;

namespace Railhaul.Scenes;

/// <summary>The game's clips, synthesised once per run and shared by every scene.</summary>
public static class GameAudio
{
    /// <summary>
    /// Lazy runs its factory once, even when threads race for the value; an exception from the
    /// factory is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> ClickClip = new(ClipSynth.Click);
    private static readonly Lazy<AudioClip> FailClip = new(ClipSynth.Fail);
    private static readonly Lazy<AudioClip> SuccessClip = new(ClipSynth.Success);
    private static readonly Lazy<AudioClip> CollectClip = new(ClipSynth.Collect);
    private static readonly Lazy<AudioClip> MusicClip = new(ClipSynth.MenuMusic);
    private static readonly Lazy<AudioClip> HitClip = new(ClipSynth.Thud);

    /// <summary>A hazard hit on the train.</summary>
    public static AudioClip Hit => HitClip.Value;

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip Fail => FailClip.Value;

    public static AudioClip Success => SuccessClip.Value;

    public static AudioClip Collect => CollectClip.Value;

    public static AudioClip MenuMusic => MusicClip.Value;

    /// <summary>Adds the scene's sound manager: a music channel playing <paramref name="music"/> and an effects channel.</summary>
    public static SoundManager AddSoundManager(Platform.Engine.Game game, AudioClip? music)
    {
        var go = game.CreateObject("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        var musicSource = game.CreateObject("Music", go.Transform).AddComponent<AudioSource>();
        musicSource.Clip = music;
        musicSource.Loop = true;
        manager.AudioSourceMusic = musicSource;
        manager.AudioSourceSounds = game.CreateObject("Sounds", go.Transform).AddComponent<AudioSource>();
        // Position is what tells these clips apart in the list: 0 is click, 1 is fail, 2 is
        // success. Add new ones at the end.
        manager.AudioClip.AddRange(new[] { Click, Fail, Success });
        manager.CollectRewardSound = Collect;
        go.AddComponent<SceneMusic>();
        return manager;
    }
}
