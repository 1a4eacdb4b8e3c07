/*
 * Covers music and effects volume as it passes between the store, the sliders and the audio
 * channels, then the timed sound component. At start the stored volumes are loaded into sliders
 * and channels; later a slider move writes to both channel and store. A level lowers only the
 * music channel, so the player's setting survives it. The timed tests count plays on an audio
 * source while stepping the game clock.
 */
using Railhaul.Platform.Audio;
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class SoundManagerTests
{
    [Fact]
    public void First_run_stores_full_music_and_the_effects_slider_value()
    {
        var game = TestGame.Start("MainMenu");

        Assert.Equal(1.0f, game.Store.GetFloat("Music"));
        Assert.Equal(1.0f, game.Store.GetFloat("Sounds"));
        Assert.Equal(1.0f, game.Registered<SoundManager>()!.Music!.Value);
        Assert.Contains("MUSIC = 1", game.Log.Lines);
        Assert.Contains("SOUNDS = 1", game.Log.Lines);
    }

    [Fact]
    public void Stored_volumes_reach_the_sliders_and_the_channels()
    {
        var store = new SaveStore();
        // Two different values, so music and effects cannot be swapped unnoticed.
        store.SetFloat("Music", 0.25f);
        store.SetFloat("Sounds", 0.5f);
        var game = TestGame.Start("MainMenu", store);

        var sound = game.Registered<SoundManager>()!;
        Assert.Equal(0.25f, sound.Music!.Value);
        Assert.Equal(0.5f, sound.Sounds!.Value);
        Assert.Equal(0.25f, sound.AudioSourceMusic!.Volume);
        Assert.Equal(0.5f, sound.AudioSourceSounds!.Volume);
        Assert.True(sound.AudioSourceMusic.IsPlaying);
    }

    [Fact]
    public void Moving_the_music_slider_moves_channel_and_setting_together()
    {
        var game = TestGame.Start("MainMenu");
        var sound = game.Registered<SoundManager>()!;

        // Assigning the value acts like moving the slider: channel and store follow at once, with
        // no frame run in between.
        sound.Music!.Value = 0.3f;

        Assert.Equal(0.3f, sound.AudioSourceMusic!.Volume);
        Assert.Equal(0.3f, game.Store.GetFloat("Music"));
    }

    [Fact]
    public void A_level_ducks_its_music_and_the_menu_after_it_plays_at_the_players_volume()
    {
        var store = new SaveStore();
        store.SetFloat("Music", 0.8f);
        var game = TestGame.Start("MainMenu", store).OpenLevel(1, 1);

        // A level plays music at 5 percent of the setting: 0.8 * 0.05 = 0.04.
        Assert.Equal(0.8f * 0.05f, game.Registered<SoundManager>()!.AudioSourceMusic!.Volume, 4);
        game.Game.Scenes.LoadScene("MainMenu");
        game.Frames(3);

        // Looked up again after the scene change, so the check is on the manager registered for
        // the menu and not on the level's reference.
        var menu = game.Registered<SoundManager>()!;
        // The lowered volume must not reach the store, or the menu would come back nearly silent
        // and the player's choice would be lost.
        Assert.Equal(0.8f, store.GetFloat("Music"));
        Assert.Equal(0.8f, menu.AudioSourceMusic!.Volume);
        Assert.Equal(0.8f, menu.Music!.Value);
    }

    [Fact]
    public void Muted_music_stays_muted_in_a_level()
    {
        var store = new SaveStore();
        store.SetFloat("Music", 0f);
        var game = TestGame.Start("MainMenu", store).OpenLevel(1, 1);

        // The lowering is a factor and not a fixed level, so 0 * 0.05 stays silent.
        Assert.Equal(0f, game.Registered<SoundManager>()!.AudioSourceMusic!.Volume);
        Assert.Equal(0f, store.GetFloat("Music"));
    }

    [Fact]
    public void A_second_manager_in_the_scene_removes_its_own_object()
    {
        var game = TestGame.Start("MainMenu");
        var first = game.Registered<SoundManager>()!;
        var extra = game.Game.CreateObject("SecondSoundManager");
        extra.AddComponent<SoundManager>();

        // The extra object is checked after a frame has run; the manager registered first must
        // keep its place.
        game.Frames(1);

        Assert.Same(first, game.Registered<SoundManager>());
        Assert.True(extra.IsDestroyed);
        Assert.True(first.Exists);
    }

    [Fact]
    public void Play_clip_by_index_uses_the_effects_channel()
    {
        var game = TestGame.Start("MainMenu");
        var sound = game.Registered<SoundManager>()!;
        // The channel may have played something during the start, so plays are counted from here.
        var before = sound.AudioSourceSounds!.PlayCount;

        sound.PlayClip(1);
        sound.PlayClip(7);
        sound.PlaySoundEffect();

        // Three calls raise the count by two, so one of them starts no sound and does not throw
        // either.
        Assert.Equal(before + 2, sound.AudioSourceSounds.PlayCount);
        Assert.True(sound.AudioSourceSounds.IsSounding);
    }

    /// <summary>
    /// Without looping there is one play, after the wait. With looping the interval counts from
    /// each play: 2, then 2 + 5 = 7, then 12 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, 0f, new[] { 1.0f })]
    [InlineData(true, 2.0f, 5.0f, new[] { 2.0f, 7.0f, 12.0f })]
    public void Timed_play_fires_after_the_wait_and_then_at_the_interval(bool loop, float wait, float interval, float[] expectedSeconds)
    {
        var game = TestGame.Start("MainMenu");
        var go = game.Game.CreateObject("Timed");
        // SoundPlayTime is given no source of its own; it plays through the one on the same
        // object, which is why the plays can be counted here.
        var source = go.AddComponent<AudioSource>();
        var timed = go.AddComponent<SoundPlayTime>();
        timed.LoopCheck = loop;
        timed.WaitTime = wait;
        timed.LoopWaitTime = interval;
        timed.Sound01 = ClipSynth.Click();

        var plays = new List<float>();
        var seen = 0;
        var start = game.Game.Clock.Time;
        // 780 frames at 60 a second make 13 seconds: enough for the third play at 12, too short
        // for a fourth at 17, and long enough to catch an unwanted repeat in the single case.
        for (var i = 0; i < 60 * 13; i++)
        {
            game.Frames(1);
            if (source.PlayCount != seen)
            {
                seen = source.PlayCount;
                plays.Add(game.Game.Clock.Time - start);
            }
        }

        // Checked before the loop, which indexes the expected times by the number of plays.
        Assert.Equal(expectedSeconds.Length, plays.Count);
        for (var i = 0; i < plays.Count; i++)
        {
            // 0.05 seconds is three frames, which absorbs the rounding of the wait to whole
            // frames.
            Assert.InRange(plays[i], expectedSeconds[i] - 0.05f, expectedSeconds[i] + 0.05f);
        }

        // A single play removes its component when done; a looping one stays.
        Assert.Equal(!loop, timed.IsDestroyed);
    }

    [Fact]
    public void Timed_play_waits_while_the_clock_is_frozen()
    {
        var game = TestGame.Start("MainMenu");
        var go = game.Game.CreateObject("Timed");
        var source = go.AddComponent<AudioSource>();
        var timed = go.AddComponent<SoundPlayTime>();
        timed.Sound01 = ClipSynth.Click();
        // At time scale 0 the wait does not run down, so 3 seconds of stepping bring no play. The
        // wait keeps its default, which has to end within the 1.1 seconds stepped after the clock
        // resumes.
        game.Game.Clock.TimeScale = 0f;

        game.Step(3f);
        Assert.Equal(0, source.PlayCount);

        game.Game.Clock.TimeScale = 1f;
        game.Step(1.1f);
        Assert.Equal(1, source.PlayCount);
    }
}
