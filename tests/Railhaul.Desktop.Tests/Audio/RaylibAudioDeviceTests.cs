using System.Diagnostics;
using Railhaul.Desktop.Audio;
using Railhaul.Desktop.Tests.Rendering;
using Railhaul.Platform.Audio;
using Railhaul.Platform.Services;
using Raylib_cs;

namespace Railhaul.Desktop.Tests.Audio;

// Raylib keeps one audio device per process, so these tests never run alongside each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "Audio device";
}

[Collection(AudioDeviceCollection.Name)]
public class RaylibAudioDeviceTests
{
    [WithPulseAudioFact]
    public void Plays_clips_through_the_output()
    {
        // On the thread that owns the window, so only one thread ever calls into Raylib.
        RaylibThread.Shared.Run(() =>
        {
            var log = new MemoryLog();
            var mixer = new AudioMixer();
            var device = RaylibAudioDevice.Open(mixer, log);
            try
            {
                Assert.True(device.IsOpen, "no device: " + string.Join(" | ", log.Lines));
                Assert.DoesNotContain(RaylibAudioDevice.NoDeviceMessage, log.Lines);
                var click = mixer.Play(ClipSynth.Click(), 1f, loop: false);
                var music = mixer.Play(ClipSynth.MenuMusic(), 0.6f, loop: true);
                var prefilled = mixer.FramesMixed;

                // The output paces itself in real time; half a second of its asking is plenty, and the limit only stops a hang.
                var waited = Stopwatch.StartNew();
                while (mixer.FramesMixed < prefilled + mixer.SampleRate / 2 && waited.Elapsed < TimeSpan.FromSeconds(20))
                {
                    device.Pump();
                    Thread.Sleep(5);
                }

                Assert.True(mixer.FramesMixed >= prefilled + mixer.SampleRate / 2, $"the output took only {mixer.FramesMixed - prefilled} frames");
                Assert.True(mixer.FramesWithSignal > 0);
                Assert.False(mixer.IsPlaying(click));
                Assert.True(mixer.IsPlaying(music));
            }
            finally
            {
                ((IDisposable)device).Dispose();
            }
            Assert.False(Raylib.IsAudioDeviceReady());
        });
    }

    [WithoutSoundOutputFact]
    public void Without_an_output_the_game_runs_silently_and_says_so_once()
    {
        // On the thread that owns the window, so only one thread ever calls into Raylib.
        RaylibThread.Shared.Run(() =>
        {
            var log = new MemoryLog();
            var mixer = new AudioMixer();
            mixer.Play(ClipSynth.Collect(), 1f, loop: false);

            var device = RaylibAudioDevice.Open(mixer, log);
            device.Pump();
            device.Pump();

            Assert.False(device.IsOpen);
            Assert.Single(log.Lines, line => line == RaylibAudioDevice.NoDeviceMessage);
            Assert.Equal(0, mixer.FramesMixed);
        });
    }
}
