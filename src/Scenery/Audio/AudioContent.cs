using System.Buffers.Binary;

namespace Scenery.Audio;

/// <summary>
/// Tells what a file holds from its first bytes, before any decoder sees it. MP3 needs this most: the
/// MP3 decoder accepts any bytes and turns them into noise, so MP3 is only trusted when an ID3 tag or two
/// consecutive valid MPEG audio frame headers are found.
/// </summary>
internal static class AudioContent
{
    /// <summary>How far past the ID3 tags the first MPEG frame may start (leading junk or padding).</summary>
    private const int FrameSearchBytes = 256 * 1024;

    private static readonly int[][] BitratesMpeg1 =
    [
        [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448],
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384],
        [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320],
    ];

    private static readonly int[][] BitratesMpeg2 =
    [
        [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256],
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
        [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160],
    ];

    /// <summary>The audio kind of the data, or null with a short description of what it is instead.</summary>
    public static (AudioFileType? Type, string What) Identify(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return (null, "an empty file");
        }

        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return (AudioFileType.Wav, "WAV audio");
        }

        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
        {
            return (AudioFileType.Ogg, "OGG audio");
        }

        if (FindMpegAudio(data) >= 0)
        {
            return (AudioFileType.Mp3, "MP3 audio");
        }

        return (null, Describe(data));
    }

    public static string Describe(AudioFileType type) => type switch
    {
        AudioFileType.Mp3 => "MP3 audio",
        AudioFileType.Wav => "WAV audio",
        AudioFileType.Ogg => "OGG Vorbis audio",
        _ => "audio",
    };

    /// <summary>
    /// Offset of the first MPEG audio frame header followed by a second one of the same stream right where
    /// the first frame ends, or -1. One header alone proves nothing: four bytes of noise often look like one.
    /// </summary>
    public static int FindMpegAudio(ReadOnlySpan<byte> data)
    {
        var start = SkipId3(data);
        var end = (int)Math.Min(data.Length - 4L, (long)start + FrameSearchBytes);
        for (var i = start; i <= end; i++)
        {
            if (data[i] != 0xFF || !TryReadHeader(data[i..], out var first))
            {
                continue;
            }

            var next = i + first.Length;
            if (next + 4 <= data.Length && TryReadHeader(data[next..], out var second) && second.SameStream(first))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Past any ID3v2 tags at the start.</summary>
    private static int SkipId3(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        while (data.Length - pos >= 10 && data.Slice(pos, 3).SequenceEqual("ID3"u8))
        {
            var s = data.Slice(pos + 6, 4);
            if (((s[0] | s[1] | s[2] | s[3]) & 0x80) != 0)
            {
                break;
            }

            var size = (s[0] << 21) | (s[1] << 14) | (s[2] << 7) | s[3];
            var footer = (data[pos + 5] & 0x10) != 0 ? 10 : 0;
            pos += 10 + size + footer;
        }

        return Math.Min(pos, data.Length);
    }

    private readonly record struct FrameHeader(int Version, int Layer, int SampleRate, int Length)
    {
        public bool SameStream(FrameHeader other) => Version == other.Version && Layer == other.Layer && SampleRate == other.SampleRate;
    }

    /// <summary>Reads an MPEG audio frame header (11 sync bits, version, layer, bitrate, rate) and its frame length.</summary>
    private static bool TryReadHeader(ReadOnlySpan<byte> at, out FrameHeader header)
    {
        header = default;
        if (at.Length < 4)
        {
            return false;
        }

        var h = BinaryPrimitives.ReadUInt32BigEndian(at);
        if ((h & 0xFFE00000) != 0xFFE00000)
        {
            return false;
        }

        var versionBits = (int)(h >> 19) & 3; // 0: MPEG 2.5, 2: MPEG 2, 3: MPEG 1
        var layerBits = (int)(h >> 17) & 3;   // 1: layer III, 2: layer II, 3: layer I
        var bitrateIndex = (int)(h >> 12) & 15;
        var rateIndex = (int)(h >> 10) & 3;
        var padding = (int)(h >> 9) & 1;
        if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }

        var layer = 4 - layerBits;
        var mpeg1 = versionBits == 3;
        var kbps = (mpeg1 ? BitratesMpeg1 : BitratesMpeg2)[layer - 1][bitrateIndex];
        int[] rates = versionBits switch
        {
            3 => [44100, 48000, 32000],
            2 => [22050, 24000, 16000],
            _ => [11025, 12000, 8000],
        };
        var rate = rates[rateIndex];
        var bitrate = kbps * 1000;
        var length = layer switch
        {
            1 => ((12 * bitrate / rate) + padding) * 4,
            2 => (144 * bitrate / rate) + padding,
            _ => ((mpeg1 ? 144 : 72) * bitrate / rate) + padding,
        };
        if (length < 4)
        {
            return false;
        }

        header = new FrameHeader(versionBits, layer, rate, length);
        return true;
    }

    private static string Describe(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data.Slice(4, 4).SequenceEqual("ftyp"u8))
        {
            return "MP4/M4A data";
        }

        if (data.Length >= 4 && data[..4].SequenceEqual("fLaC"u8))
        {
            return "FLAC audio";
        }

        if (data.Length >= 4 && data[..4].SequenceEqual("RIFF"u8))
        {
            return "a RIFF file that is not WAVE";
        }

        if (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xF6) == 0xF0)
        {
            return "AAC (ADTS) audio";
        }

        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8))
        {
            return "an ID3 tag without MPEG audio frames after it";
        }

        return LooksLikeText(data) ? "text" : "unrecognised data";
    }

    private static bool LooksLikeText(ReadOnlySpan<byte> data)
    {
        var head = data[..Math.Min(data.Length, 1024)];
        foreach (var b in head)
        {
            if (b < 0x20 && b is not (byte)'\n' and not (byte)'\r' and not (byte)'\t')
            {
                return false;
            }
        }

        return true;
    }
}
