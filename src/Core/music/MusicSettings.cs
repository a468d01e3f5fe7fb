namespace GlimmerlyTunes;

/// <summary>Where the default track lives; the host sets it to its own data folder at start.</summary>
public static class MusicSettings
{
    /// <summary>The device's default track; the value the host app uses on the phone.</summary>
    public const string DeviceDefaultTrackPath = "/data/data/com.tarnwickapps.glimmerlytunes/Perception.mp3";

    public static string DefaultTrackPath { get; set; } = DeviceDefaultTrackPath;
}
