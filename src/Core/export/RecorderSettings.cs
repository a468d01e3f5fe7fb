namespace Glimmerly;

/// <summary>Facts about the device that the recording depends on; the hosts set them.</summary>
public static class RecorderSettings
{
    /// <summary>The device has a gyroscope.</summary>
    public static bool HasGyroscope { get; set; }

    /// <summary>The graphics shader level; desktop graphics are well above the phone threshold of 31.</summary>
    public static int GraphicsShaderLevel { get; set; } = 50;

    /// <summary>The ffmpeg program; empty means the GLIMMERLY_FFMPEG variable or ffmpeg on PATH.</summary>
    public static string? FfmpegPath { get; set; }

    /// <summary>
    /// Rasterise recorded frames on worker threads (the command line). The window keeps drawing the camera's
    /// own target instead, so that its preview of the output stays live.
    /// </summary>
    public static bool ParallelFrames { get; set; } = true;

    /// <summary>The bitrate rule of the MP4 recorder.</summary>
    public static int Bitrate => HasGyroscope || GraphicsShaderLevel >= 31 ? 3_378_908 : 6_000_000;
}
