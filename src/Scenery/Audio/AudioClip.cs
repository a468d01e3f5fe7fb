/*
 * Checks and stores decoded sound once; frame count and duration are computed from it on each
 * read.
 */
namespace Scenery.Audio;

/// <summary>Decoded sound: interleaved float samples in [-1, 1] with their rate and channel count.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // Both values are divisors below, so zero must not get through.
        if (sampleRate <= 0 || channels <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate and channel count must be positive");
        }

        Name = name;
        // Keeps the caller's array without copying, so later writes to it change the clip.
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>
    /// Seconds; the cast avoids integer division, so 66150 frames at 44100 Hz give 1.5, not 1.
    /// </summary>
    public float Length => (float)Frames / SampleRate;
}
