namespace Glimmerly.Recorder;

/// <summary>A recording that cannot start or could not be finished; the message says why.</summary>
public sealed class RecorderException : Exception
{
    public RecorderException()
    {
    }

    public RecorderException(string message)
        : base(message)
    {
    }

    public RecorderException(string message, Exception? inner)
        : base(message, inner)
    {
    }

    /// <summary>The last lines ffmpeg wrote to its error output, when ffmpeg was involved.</summary>
    public string FfmpegOutput { get; init; } = "";
}
