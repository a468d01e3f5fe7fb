using Raylib_cs;
using Scenery.Audio;

namespace Glimmerly.Desktop;

/// <summary>
/// The speakers: a Raylib audio stream fed from the engine's mixer. The window pumps it once per frame;
/// without a sound device it reports that and the app goes on silently.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int FramesPerBuffer = 2048;
    private AudioStream _stream;
    private AudioMixer? _mixer;
    private float[] _buffer = [];
    private int _channels;
    private bool _deviceOpened;

    public bool Open(int sampleRate, int channels, AudioMixer mixer)
    {
        if (!_deviceOpened)
        {
            Raylib.InitAudioDevice();
            _deviceOpened = true;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            return false;
        }

        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        _channels = channels;
        _buffer = new float[FramesPerBuffer * channels];
        _mixer = mixer;
        Raylib.PlayAudioStream(_stream);
        return true;
    }

    /// <summary>Refills the stream's free buffers from the mixer.</summary>
    public unsafe void Pump()
    {
        if (_mixer == null)
        {
            return;
        }

        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Read(_buffer);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, _buffer.Length / _channels);
            }
        }
    }

    public void Close()
    {
        if (_mixer != null)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _mixer = null;
        }
    }

    public void Dispose()
    {
        Close();
        if (_deviceOpened && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        _deviceOpened = false;
    }
}
