using GlimmerlyTunes;
using Scenery.Diagnostics;
using Scenery.Host;
using Scenery.Storage;

namespace Glimmerly.Hosting;

/// <summary>What a session starts the core with: the host's screens, its folders and device, and the settings.</summary>
public sealed record SessionOptions
{
    /// <summary>The host's own side of the host calls: its screens, dialogs, toasts and clipboard.</summary>
    public required IHostPlatform Host { get; init; }

    /// <summary>Where recorded videos go.</summary>
    public required string VideoDirectory { get; init; }

    /// <summary>Where still pictures go.</summary>
    public required string PictureDirectory { get; init; }

    /// <summary>The device's API level; below 24 the core records silent videos and the host adds the music.</summary>
    public int ApiLevel { get; init; } = 24;

    public CoreSettings Settings { get; init; } = new();

    /// <summary>Songs decoded ahead of the core's request: a chosen theme's song starts decoding with the theme.</summary>
    public MusicPrefetch? Music { get; init; }

    public Log? Log { get; init; }

    public Preferences? Preferences { get; init; }

    /// <summary>The engine's screen before the core sizes its previews.</summary>
    public (int Width, int Height) Screen { get; init; } = (720, 1280);
}
