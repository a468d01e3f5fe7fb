namespace Scenery.Audio;

/// <summary>
/// A sound device for an engine's <see cref="AudioMixer"/>, implemented by a host (the desktop window,
/// over its own audio library). The output pulls interleaved float samples with
/// <see cref="AudioMixer.Read"/> at the format it was opened with, from whatever thread it likes.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// Starts sound at the given rate and channel count, pulling from the mixer. Returns false (or throws)
    /// when no device is available; the engine then stays silent and everything else goes on.
    /// </summary>
    bool Open(int sampleRate, int channels, AudioMixer mixer);

    /// <summary>Stops pulling and releases the device.</summary>
    void Close();
}
