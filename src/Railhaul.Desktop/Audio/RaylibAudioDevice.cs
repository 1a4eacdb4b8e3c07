using Railhaul.Platform.Audio;
using Railhaul.Platform.Services;
using Raylib_cs;

namespace Railhaul.Desktop.Audio;

/// <summary>Feeds the mixer's frames to Raylib's audio output through a float stream, pumped from the game thread.</summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream half-buffer: about 46 ms, short enough to feel instant, long enough to survive a slow frame.</summary>
    public const int BufferFrames = 2048;

    public const string NoDeviceMessage = "Audio: no output device; the game runs silently";

    private readonly AudioMixer _mixer;
    private readonly float[] _buffer;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        _buffer = new float[BufferFrames * mixer.Channels];
        _open = true;
    }

    public bool IsOpen => _open;

    /// <summary>
    /// Opens the default output, or returns a silent device (logging why once) when there is none. With
    /// <paramref name="quiet"/>, what the sound libraries print while looking for a device is not shown.
    /// </summary>
    public static IAudioDevice Open(AudioMixer mixer, IDebugLog log, bool quiet = false)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);

        using (QuietNativeErrors.Begin(quiet))
        {
            // Without a device Raylib warns too; the log line below says it once, in the game's words.
            if (quiet)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            }

            Raylib.InitAudioDevice();
            if (quiet)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log.Log(NoDeviceMessage);
            return NullAudioDevice.Instance;
        }

        // Raylib double-buffers the stream and refuses writes larger than one half, so the size is set before
        // loading and every update is exactly that size.
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Log(NoDeviceMessage);
            return NullAudioDevice.Instance;
        }

        var device = new RaylibAudioDevice(mixer, stream);
        device.Pump();
        Raylib.PlayAudioStream(stream);
        log.Log($"Audio: output open, {mixer.SampleRate} Hz stereo, {BufferFrames}-frame buffers");
        return device;
    }

    public unsafe void Pump()
    {
        if (!_open)
        {
            return;
        }

        // The stream has two halves; bounding the loop keeps a misbehaving driver from trapping the frame here.
        for (var half = 0; half < 2 && Raylib.IsAudioStreamProcessed(_stream); half++)
        {
            _mixer.Mix(_buffer);
            fixed (float* frames = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, frames, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
