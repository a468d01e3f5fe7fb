namespace Scenery.Audio;

/// <summary>The kind of audio file a caller expects; <see cref="Auto"/> lets the content decide.</summary>
public enum AudioFileType
{
    Auto,
    Mp3,
    Wav,
    Ogg,
}

/// <summary>A file that could not be turned into a clip: unreadable, not audio, or of another kind than asked.</summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException()
    {
    }

    public AudioDecodeException(string message)
        : base(message)
    {
    }

    public AudioDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
