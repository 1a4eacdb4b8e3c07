namespace Railhaul.Desktop.Tests.Audio;

/// <summary>Tells whether this machine has somewhere to send sound: a PulseAudio server or a playback card.</summary>
internal static class SoundOutput
{
    public static bool PulseServerRunning { get; } = FindPulseServer();

    public static bool HasPlaybackCard { get; } =
        Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();

    // Looks where libpulse looks: PULSE_SERVER first, then the socket in the user's runtime folder.
    private static bool FindPulseServer()
    {
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (!string.IsNullOrEmpty(server))
        {
            var path = server.StartsWith("unix:", StringComparison.Ordinal) ? server["unix:".Length..] : server;
            return !path.StartsWith('/') || File.Exists(path);
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "pulse", "native"));
    }
}

/// <summary>Runs only with a PulseAudio server to play into (CI starts one with .ci/pulse.sh).</summary>
public sealed class WithPulseAudioFactAttribute : FactAttribute
{
    public WithPulseAudioFactAttribute()
    {
        if (!SoundOutput.PulseServerRunning)
        {
            Skip = "No PulseAudio server; start one with `source .ci/pulse.sh`";
        }
    }
}

/// <summary>Runs only where sound has nowhere to go: no PulseAudio server and no playback card.</summary>
public sealed class WithoutSoundOutputFactAttribute : FactAttribute
{
    public WithoutSoundOutputFactAttribute()
    {
        if (SoundOutput.PulseServerRunning || SoundOutput.HasPlaybackCard)
        {
            Skip = "This machine has a sound output";
        }
    }
}
