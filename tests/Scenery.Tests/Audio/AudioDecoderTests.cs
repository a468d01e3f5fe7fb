/*
 * Checks that AudioDecoder turns WAV, MP3 and OGG bytes into clips with the right samples, rate
 * and channels, and refuses other content with a telling message. WAV input is built in memory by
 * AudioFixtures, so its samples can be compared exactly. Compressed input is made by ffmpeg in a
 * temporary folder, and those tests are skipped where ffmpeg is absent. Lossy results are held to
 * ranges instead of exact values.
 */
using Scenery.Audio;
using static Scenery.Tests.Audio.AudioFixtures;

namespace Scenery.Tests.Audio;

public sealed class AudioDecoderTests : IDisposable
{
    /// <summary>
    /// These values survive even 8-bit encoding without rounding: 0.5 becomes 128 + 64 = 192 and -1
    /// becomes 0. Full scale +1 is left out because integer formats clamp it, 256 to 255 in 8 bits.
    /// Six values divide evenly into mono or stereo frames.
    /// </summary>
    private static readonly float[] Levels = [0f, 0.5f, -0.5f, -1f, 0.25f, -0.25f];
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the cases do not share a
    /// folder.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(FormatPcm, 16, 2)]
    [InlineData(FormatFloat, 32, 1)]
    [InlineData(FormatPcm, 8, 1)]
    [InlineData(FormatPcm, 24, 2)]
    [InlineData(FormatPcm, 32, 1)]
    [InlineData(FormatFloat, 64, 2)]
    [InlineData(FormatExtensible, 16, 2)]
    public void Wav_samples_come_back_at_their_levels_in_channel_order(int format, int bits, int channels)
    {
        // The extensible header built by the fixture carries the PCM subtype, so its sample bytes
        // must be PCM too.
        var sampleFormat = format == FormatExtensible ? FormatPcm : format;
        var wav = Wav(format, bits, channels, 22050, Encode(sampleFormat, bits, Levels), listChunkFirst: true);

        var clip = AudioDecoder.Decode(wav, "levels");

        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Levels.Length / channels, clip.Frames);
        Assert.Equal(Levels, clip.Samples);
    }

    [Fact]
    public void A_wav_whose_data_chunk_claims_more_than_the_file_holds_keeps_the_whole_frames_there()
    {
        // 5 bytes of 16-bit stereo: one whole frame and a piece of the next.
        var pcm = Encode(FormatPcm, 16, [0.5f, -0.5f, 0.25f]).AsSpan(0, 5).ToArray();
        // A stereo 16-bit frame takes 4 bytes, so the fifth byte is dropped and two samples
        // remain, whatever size the header claims.
        var clip = AudioDecoder.Decode(Wav(FormatPcm, 16, 2, 44100, pcm, claimedDataBytes: 1_000_000), "cut");

        Assert.Equal([0.5f, -0.5f], clip.Samples);
    }

    [Theory]
    [InlineData(FormatPcm, 16, 0, "contains no audio samples")]
    [InlineData(2, 4, 64, "unsupported WAV encoding")]
    [InlineData(FormatPcm, 12, 64, "unsupported WAV encoding")]
    public void Wav_files_that_cannot_play_are_refused(int format, int bits, int dataBytes, string message)
    {
        // The first case has a valid header and an empty data chunk. The other two carry 64 bytes
        // of data, so it is the encoding that must be refused there, not a lack of samples.
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(Wav(format, bits, 1, 8000, new byte[dataBytes]), "bad"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The wording follows the request: with Auto the message says what the content is, while a
    /// named type adds what it is not. Rows with valid audio of another kind show that content is
    /// checked against the type asked for.
    /// </summary>
    public static TheoryData<byte[], AudioFileType, string> NotAudio => new()
    {
        { [], AudioFileType.Auto, "it is an empty file" },
        { [], AudioFileType.Mp3, "is not MP3 audio (it is an empty file)" },
        { Text("These are the words of a song, not a song.\n"), AudioFileType.Mp3, "it is text" },
        { Text("OggS\0\u0002 rest of a page"), AudioFileType.Mp3, "is not MP3 audio (its content is OGG audio)" },
        { Wav(FormatPcm, 16, 1, 8000, new byte[8]), AudioFileType.Ogg, "is not OGG Vorbis audio (its content is WAV audio)" },
        { [0, 0, 0, 0x20, .. "ftypM4A "u8, 0, 0, 0, 0], AudioFileType.Auto, "it is MP4/M4A data" },
        { [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 2, 1, 2], AudioFileType.Auto, "ID3 tag without MPEG audio frames" },
        { [0xFF, 0xFB, 0x90, 0x00, 1, 2, 3, 4, 5, 6, 7, 8], AudioFileType.Auto, "unrecognised data" },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void Content_that_is_not_the_audio_asked_for_is_refused_before_any_decoder(byte[] data, AudioFileType expected, string message)
    {
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(data, "song", expected));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("'song'", e.Message, StringComparison.Ordinal);
    }

    [FfmpegTheory]
    [InlineData("stereo.mp3", 44100, 2)]
    [InlineData("mono22.mp3", 22050, 1)]
    [InlineData("stereo.ogg", 48000, 2)]
    public void Compressed_files_decode_with_their_rate_channels_and_length(string name, int rate, int channels)
    {
        var path = AudioFixtures.Encode(_dir.Path, name, 1000, rate, channels, seconds: 1.5);

        var clip = AudioDecoder.DecodeFile(path);

        Assert.Equal(Path.GetFileNameWithoutExtension(name), clip.Name);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        // Encoders add a few milliseconds of delay and padding.
        Assert.InRange(clip.Length, 1.45f, 1.6f);
        // The source sine has amplitude 0.9; the range leaves room for what a lossy codec does to
        // the peak.
        Assert.InRange(clip.Samples.Max(), 0.8f, 1f);
    }

    [FfmpegFact]
    public void A_truncated_mp3_yields_the_audio_before_the_cut()
    {
        var full = File.ReadAllBytes(AudioFixtures.Encode(_dir.Path, "whole.mp3", 440, 44100, 2, seconds: 2));
        // Cut in the middle of a frame, about 40 % in.
        var cut = full.AsSpan(0, (full.Length * 2 / 5) + 77).ToArray();

        var whole = AudioDecoder.Decode(full, "whole");
        var part = AudioDecoder.Decode(cut, "part");

        // Two fifths of a 2 s file is about 0.8 s of sound.
        Assert.InRange(part.Length, 0.7f, 0.9f);
        // Only the first half of the shorter clip is compared, so samples decoded near the cut are
        // free to differ.
        Assert.Equal(whole.Samples.AsSpan(0, part.Samples.Length / 2).ToArray(), part.Samples.AsSpan(0, part.Samples.Length / 2).ToArray());
    }

    [FfmpegFact]
    public void An_ogg_file_named_mp3_is_refused_as_mp3_and_plays_when_the_content_decides()
    {
        var ogg = File.ReadAllBytes(AudioFixtures.Encode(_dir.Path, "real.ogg", 1000, 44100, 1, seconds: 0.5));
        var renamed = _dir.File("renamed.mp3", ogg);

        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.DecodeFile(renamed, AudioFileType.Mp3));
        Assert.Contains("is not MP3 audio (its content is OGG audio)", e.Message, StringComparison.Ordinal);
        // Without a type argument the content decides and the misleading extension is ignored.
        Assert.Equal(44100, AudioDecoder.DecodeFile(renamed).SampleRate);
    }

    [Fact]
    public void A_clip_longer_than_the_limit_is_refused()
    {
        // At 8000 one-byte mono frames a second this is 3 s of audio, one more than the limit
        // passed below.
        var wav = Wav(FormatPcm, 8, 1, 8000, new byte[8000 * 3]);
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(wav, "long", AudioFileType.Auto, maxSeconds: 2, default));
        Assert.Contains("too long", e.Message, StringComparison.Ordinal);
    }
}
