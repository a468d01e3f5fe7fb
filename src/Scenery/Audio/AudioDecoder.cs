using NLayer;
using NVorbis;

namespace Scenery.Audio;

/// <summary>
/// Turns MP3, WAV and OGG Vorbis files into clips. The content is identified from its bytes before any
/// decoder runs; when the caller names a type, content of another kind is refused. A compressed file cut
/// short yields the audio decoded up to the damage; a file that yields no samples is an error. Decoding
/// is CPU work (about half a second per minute of MP3): use <see cref="DecodeFileAsync"/> from the frame loop.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Clips longer than this are refused, which bounds the memory one clip takes.</summary>
    public const double MaxSeconds = 30 * 60;

    private const int ReadChunk = 1152 * 2 * 16;
    private const int BlockSamples = ReadChunk * 32;

    /// <summary>Reads and decodes a file on a worker thread. Failures surface as <see cref="AudioDecodeException"/>.</summary>
    public static Task<AudioClip> DecodeFileAsync(string path, AudioFileType expected = AudioFileType.Auto, CancellationToken cancellation = default) =>
        Task.Run(() => DecodeFile(path, expected, cancellation), cancellation);

    /// <summary>Reads and decodes a file; the clip is named after the file without its extension.</summary>
    public static AudioClip DecodeFile(string path, AudioFileType expected = AudioFileType.Auto, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(path);
        var display = Path.GetFileName(path);
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path))
            {
                throw new AudioDecodeException($"'{path}' is a folder, not an audio file");
            }

            if (!info.Exists)
            {
                throw new AudioDecodeException($"audio file not found: '{path}'");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new AudioDecodeException($"'{display}' is too large ({info.Length / (1024 * 1024)} MB; at most {MaxFileBytes / (1024 * 1024)} MB)");
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            throw new AudioDecodeException($"cannot read '{path}': {e.Message}", e);
        }

        return Decode(data, Path.GetFileNameWithoutExtension(path), expected, cancellation);
    }

    /// <summary>Decodes the bytes of a whole file.</summary>
    public static AudioClip Decode(byte[] data, string name, AudioFileType expected = AudioFileType.Auto, CancellationToken cancellation = default) =>
        Decode(data, name, expected, MaxSeconds, cancellation);

    internal static AudioClip Decode(byte[] data, string name, AudioFileType expected, double maxSeconds, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(data);
        name ??= "audio";
        var (found, what) = AudioContent.Identify(data);
        if (found == null)
        {
            throw new AudioDecodeException(expected == AudioFileType.Auto
                ? $"'{name}' is not audio that can be played (it is {what}; MP3, WAV and OGG Vorbis are supported)"
                : $"'{name}' is not {AudioContent.Describe(expected)} (it is {what})");
        }

        if (expected != AudioFileType.Auto && found != expected)
        {
            throw new AudioDecodeException($"'{name}' is not {AudioContent.Describe(expected)} (its content is {what})");
        }

        return found switch
        {
            AudioFileType.Wav => WavDecoder.Decode(data, name, maxSeconds),
            AudioFileType.Mp3 => DecodeMp3(data, name, maxSeconds, cancellation),
            _ => DecodeOgg(data, name, maxSeconds, cancellation),
        };
    }

    private static AudioClip DecodeMp3(byte[] data, string name, double maxSeconds, CancellationToken cancellation)
    {
        using var stream = new MemoryStream(data, writable: false);
        MpegFile mpeg;
        try
        {
            mpeg = new MpegFile(stream);
        }
        catch (Exception e)
        {
            throw new AudioDecodeException($"'{name}': the MP3 data cannot be read ({e.Message})", e);
        }

        using (mpeg)
        {
            int rate, channels;
            try
            {
                rate = mpeg.SampleRate;
                channels = mpeg.Channels;
            }
            catch (Exception e)
            {
                throw new AudioDecodeException($"'{name}': the MP3 data cannot be read ({e.Message})", e);
            }

            return Collect(name, rate, channels, maxSeconds, cancellation, mpeg.ReadSamples);
        }
    }

    private static AudioClip DecodeOgg(byte[] data, string name, double maxSeconds, CancellationToken cancellation)
    {
        using var stream = new MemoryStream(data, writable: false);
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: false);
        }
        catch (Exception e)
        {
            throw new AudioDecodeException($"'{name}': the OGG file holds no Vorbis audio that can be read ({e.Message})", e);
        }

        using (reader)
        {
            return Collect(name, reader.SampleRate, reader.Channels, maxSeconds, cancellation, reader.ReadSamples);
        }
    }

    /// <summary>
    /// Pulls interleaved samples from a decoder until it ends. An error part-way (a damaged or cut file)
    /// ends the clip there; an error before any sample is a failure.
    /// </summary>
    private static AudioClip Collect(string name, int rate, int channels, double maxSeconds, CancellationToken cancellation, Func<float[], int, int, int> read)
    {
        if (rate <= 0 || channels <= 0)
        {
            throw new AudioDecodeException($"'{name}': the audio has no valid sample rate or channel count");
        }

        // Decoded audio goes into fixed blocks and is copied once into a clip of the exact size, so a long
        // file never needs more than the clip plus one block on top.
        var limit = (long)(maxSeconds * rate) * channels;
        var blocks = new List<float[]>();
        var block = new float[BlockSamples];
        var inBlock = 0;
        long count = 0;
        Exception? damage = null;
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            if (inBlock == block.Length)
            {
                blocks.Add(block);
                block = new float[BlockSamples];
                inBlock = 0;
            }

            int got;
            try
            {
                got = read(block, inBlock, Math.Min(ReadChunk, block.Length - inBlock));
            }
            catch (Exception e)
            {
                damage = e;
                break;
            }

            if (got <= 0)
            {
                break;
            }

            inBlock += got;
            count += got;
            if (count > limit)
            {
                throw TooLong(name, count / channels / (double)rate, maxSeconds);
            }
        }

        blocks.Add(block);
        count -= count % channels;
        if (count == 0)
        {
            throw new AudioDecodeException(damage != null
                ? $"'{name}' contains no audio that can be decoded ({damage.Message})"
                : $"'{name}' contains no audio samples");
        }

        var samples = new float[count];
        long o = 0;
        foreach (var b in blocks)
        {
            var n = (int)Math.Min(b.Length, count - o);
            for (var i = 0; i < n; i++)
            {
                var v = b[i];
                samples[o + i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            }

            o += n;
            if (o == count)
            {
                break;
            }
        }

        return new AudioClip(name, samples, rate, channels);
    }

    private static AudioDecodeException TooLong(string name, double seconds, double maxSeconds) =>
        new($"'{name}' is too long ({seconds / 60:0.#} minutes; at most {maxSeconds / 60:0.#})");
}
