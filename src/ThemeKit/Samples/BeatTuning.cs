using AudioSynchronizer;
using Scenery.SceneGraph;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// The settings the sample beat themes share, tuned with <c>glimmerly beats</c> on the sample songs and on
/// kick-and-bass songs at 95 to 170 beats a minute: at the scenes' gain a kick reads 12 to 20 and the bass
/// between kicks 3 to 9, so a threshold of 11 hears each kick; a time step of 0.2 s lets the wobble of a
/// kick's tail go by and still leaves room for the next kick at 180 beats a minute.
/// </summary>
public static class BeatTuning
{
    public const float Threshold = 11f;
    public const float TimeStep = 0.2f;

    /// <summary>A beat member on the object: it rises to its beat value in <paramref name="attack"/> seconds and sinks back at <paramref name="release"/> a second.</summary>
    public static T Beat<T>(SceneObject o, float attack, float release, Action<T> settings, float threshold = Threshold)
        where T : SoundSyncer, new()
    {
        var member = o.AddComponent<T>();
        member.Beats = threshold;
        member.timeStep = TimeStep;
        member.timeToBeat = attack;
        member.restSmoothTime = release;
        settings(member);
        return member;
    }
}
