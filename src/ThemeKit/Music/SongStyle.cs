namespace Glimmerly.ThemeKit.Music;

/// <summary>
/// The recipe of a synthesized track: tempo, key, length in bars and the colour of its instruments. The
/// progression is I–V–vi–IV, one chord a bar; the seed picks the melody and the noise of the drums.
/// </summary>
public sealed record SongStyle(string Title, int Bpm, int KeyMidi, int Bars, int Seed)
{
    /// <summary>0 is a mellow pad, 1 a bright one.</summary>
    public float PadBrightness { get; init; } = 0.5f;

    /// <summary>Loudness of the melody against the rest.</summary>
    public float LeadLevel { get; init; } = 0.5f;

    /// <summary>A bell-like lead (true) or a soft flute-like one.</summary>
    public bool BellLead { get; init; }

    /// <summary>Claps on beats two and four.</summary>
    public bool Claps { get; init; } = true;

    public double BeatSeconds => 60.0 / Bpm;

    public double BarSeconds => BeatSeconds * 4;

    /// <summary>The whole track: the bars and a short tail where the last chord rings out.</summary>
    public double Seconds => (Bars * BarSeconds) + 1.5;
}
