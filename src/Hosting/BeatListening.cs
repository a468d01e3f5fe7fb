using AudioSynchronizer;
using Scenery.Audio;

namespace Glimmerly.Hosting;

/// <summary>A music file heard by the beat detector, for the command line's beats report.</summary>
public static class BeatListening
{
    /// <summary>The threshold and gain a scan uses unless told otherwise: the detector's default and the scenes' gain.</summary>
    public const float DefaultThreshold = 10f;

    public static float DefaultGain => Spectrolizer.SceneGain;

    /// <summary>Decodes the file (its content decides the kind) and scans it; a file that is not music throws <see cref="AudioDecodeException"/>.</summary>
    public static float DefaultTimeStep => BeatScan.DefaultTimeStep;

    public static IReadOnlyList<BeatFrame> Scan(string path, float threshold, float gain, float timeStep) =>
        BeatScan.Listen(AudioDecoder.DecodeFile(path), threshold, gain, timeStep);
}
