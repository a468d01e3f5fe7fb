/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved floats, and reports unusable
 * input with AudioDecodeException. Decode checks the 12-byte header, then walks the chunks in file
 * order, remembering the fields of the format chunk until it meets the first data chunk. That
 * chunk's bytes go to Convert, which validates the fields, counts the whole frames and scales each
 * sample. The format chunk therefore has to come before the data. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Scenery.Audio;

/// <summary>
/// Reads RIFF/WAVE files: PCM 8 (unsigned), 16, 24 and 32 bit, IEEE float 32 and 64 bit, plain or in the
/// extensible format, any channel count. A data chunk that claims more bytes than the file has (a file cut
/// short, or written by a recorder that never patched the sizes) yields the whole frames that are there.
/// </summary>
internal static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> data, string name, double maxSeconds)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new AudioDecodeException($"'{name}' is not a WAV file (no RIFF/WAVE header)");
        }

        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        // Eight bytes are a chunk's id and size; a shorter tail cannot hold another chunk and ends
        // the walk.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                {
                    throw new AudioDecodeException($"'{name}': the WAV format chunk is too short");
                }

                // The claimed size may exceed what is left, so the slice takes the smaller; the
                // check above guarantees the 16 bytes read below.
                var fmt = data.Slice(body, (int)Math.Min(size, (uint)available));
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast so that a huge unsigned rate cannot turn negative;
                // Convert then refuses it as out of range.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The code at offset 24 needs a chunk of at least 26 bytes. A shorter one gives 0,
                // which Convert rejects as unsupported.
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the sub-format GUID.
                    format = fmt.Length >= 26 ? BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]) : 0;
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new AudioDecodeException($"'{name}': the WAV data comes before its format chunk");
                }

                // A size of 0xFFFFFFFF with 1000 bytes left gives 1000, so a truncated or
                // unpatched file still plays what it has.
                var length = (int)Math.Min(size, (uint)available);
                return Convert(data.Slice(body, length), name, format, channels, rate, blockAlign, bits, maxSeconds);
            }

            // Chunks are padded to an even length.
            var next = body + (long)size + (size & 1);
            // The sum is a long because a size near 4 GB would overflow an int. With body 20 and
            // size 5, next is 26: 5 bytes plus one of padding. A chunk reaching past the end stops
            // the walk, which leads to the errors below.
            if (next > data.Length)
            {
                break;
            }

            pos = (int)next;
        }

        throw new AudioDecodeException(haveFormat
            ? $"'{name}': the WAV file has no data chunk"
            : $"'{name}': the WAV file has no format chunk");
    }

    /// <summary>
    /// Expects pcm to hold just the bytes present, and the fields as read from the file: each is
    /// checked here before it is used in a division, a slice or an allocation.
    /// </summary>
    private static AudioClip Convert(ReadOnlySpan<byte> pcm, string name, int format, int channels, int rate, int blockAlign, int bits, double maxSeconds)
    {
        if (channels is < 1 or > 32)
        {
            throw new AudioDecodeException($"'{name}': unsupported WAV channel count {channels}");
        }

        if (rate is < 1000 or > 768_000)
        {
            throw new AudioDecodeException($"'{name}': unsupported WAV sample rate {rate}");
        }

        var supported = (format, bits) is (FormatPcm, 8 or 16 or 24 or 32) or (FormatFloat, 32 or 64);
        if (!supported)
        {
            var kind = format switch
            {
                FormatPcm => "PCM",
                FormatFloat => "float",
                _ => $"format code {format}",
            };
            throw new AudioDecodeException($"'{name}': unsupported WAV encoding ({kind}, {bits} bit)");
        }

        var bytesPerSample = bits / 8;
        // A block size too small for one packed frame, zero included, is replaced, which keeps the
        // division below valid and the sample slices inside the frame. A larger one is kept and
        // its extra bytes are skipped: 16-bit stereo needs 4, so with 6 the last 2 of each frame
        // are ignored.
        if (blockAlign < channels * bytesPerSample)
        {
            blockAlign = channels * bytesPerSample;
        }

        // Integer division drops a partial last frame: 10 bytes in blocks of 4 make 2 frames.
        long frames = pcm.Length / blockAlign;
        if (frames == 0)
        {
            throw new AudioDecodeException($"'{name}' contains no audio samples");
        }

        // Checked before the sample array is allocated; a clip of exactly maxSeconds passes.
        if (frames > maxSeconds * rate)
        {
            throw new AudioDecodeException($"'{name}' is too long ({frames / (double)rate / 60:0.#} minutes; at most {maxSeconds / 60:0.#})");
        }

        var samples = new float[frames * channels];
        var o = 0;
        for (long f = 0; f < frames; f++)
        {
            var frame = pcm.Slice((int)(f * blockAlign), blockAlign);
            for (var c = 0; c < channels; c++)
            {
                var s = frame.Slice(c * bytesPerSample, bytesPerSample);
                // Integers are divided by their negative full scale, so the lowest value maps to
                // -1 and the highest lands at or just under 1; in 8 bit, 0 gives -1, 128 gives 0
                // and 255 about 0.992. The 24-bit bytes are placed at the top of an int and
                // shifted back down to extend the sign: FF FF FF becomes -1, not 16777215.
                samples[o++] = (format, bits) switch
                {
                    (FormatPcm, 8) => (s[0] - 128) / 128f,
                    (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    (FormatPcm, 24) => (((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) >> 8) / 8388608f,
                    (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                    (_, 32) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                    _ => Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                };
            }
        }

        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Float files may hold values past full scale or not-a-number; clips hold [-1, 1].</summary>
    private static float Clean(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
