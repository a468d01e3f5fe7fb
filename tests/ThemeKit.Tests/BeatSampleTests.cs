/*
 * Tests the three beat-driven sample themes and the beat detector tuned for them. The themes come
 * from the SampleBuild that the test collection shares, and Template opens a package from it and
 * returns its object tree. Two tests look for beat components in those trees. The last renders
 * each song, runs the detector over it and compares the beats it reports with the kick times
 * computed from the song's style.
 */
using AudioSynchronizer;
using Glimmerly.ThemeKit;
using Glimmerly.ThemeKit.Music;
using Glimmerly.ThemeKit.Samples;
using GlimmerlyTunes;
using Scenery.Audio;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace ThemeKit.Tests;

[Collection(SampleBuildCollection.Name)]
public sealed class BeatSampleTests(SampleBuild build)
{
    /// <summary>
    /// Each row holds the theme's name, the kind expected in its descriptor and the name of its
    /// root template.
    /// </summary>
    public static TheoryData<string, string, string> BeatThemes => new()
    {
        { "Party Pulse", "6", PartyPulse.RootName },
        { "Neon Vinyl", "6", NeonVinyl.RootName },
        { "Starlight Drift", "7", StarlightDrift.RootName },
    };

    private SceneObject Template(string name, string root)
    {
        var package = AssetPackage.Open(build.Theme(name).PackagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(root);
        // Checked after the template is loaded, so warnings raised by loading it count too.
        Assert.Empty(package.Warnings);
        return template;
    }

    [Theory]
    [MemberData(nameof(BeatThemes))]
    public void A_beat_theme_is_a_template_whose_video_layout_alone_carries_tuned_beat_members(string name, string kind, string root)
    {
        Assert.Equal(kind, build.Theme(name).Kind);
        var template = Template(name, root);
        var data = template.GetComponent<Tessary.TemplateData>()!;
        var inVideo = data._720X900Video!.GetComponentsInChildren<SoundSyncer>(includeInactive: true).ToList();

        // The count also gives the checks below something to test, as Assert.All passes on an
        // empty list.
        Assert.True(inVideo.Count >= 4, $"{inVideo.Count} beat members");
        // Inactive objects are included, so a beat member on a hidden object in the still layout
        // is found as well.
        Assert.Empty(data._720x900Image!.GetComponentsInChildren<SoundSyncer>(includeInactive: true));
        Assert.All(inVideo, m => Assert.Equal(BeatTuning.TimeStep, m.timeStep));
        Assert.All(inVideo, m => Assert.InRange(m.Beats, 6, 16));
        Assert.All(inVideo, m => Assert.InRange(m.timeToBeat, 0.01f, 0.15f));
    }

    [Fact]
    public void Together_the_beat_themes_use_every_beat_member_and_the_level_meter()
    {
        // Gathers the exact component types of all three trees into one set and keeps those from
        // the beat namespace. A theme need not use every type; only the union has to.
        var used = BeatThemes.SelectMany(row => Template((string)row[0], (string)row[2]).GetComponentsInChildren<Component>(includeInactive: true))
            .Select(c => c.GetType()).Where(t => t.Namespace == nameof(AudioSynchronizer)).ToHashSet();

        Type[] all =
        [
            typeof(SynchronizeScale), typeof(SynchronizePosition), typeof(SynchronizeRotation), typeof(SynchronizeImageFill), typeof(SynchronizeParticle),
            typeof(SynchronizeParticleSpwamedSize), typeof(SynchronizeParticleSize), typeof(SynchronizeParticleNoice), typeof(SynchronizeFlare),
            typeof(SynchronizeLight), typeof(SynchronizeUiEffectToneMode), typeof(SynchronizeVibration), typeof(SynchronizeBloom),
            typeof(SynchronizeColor), typeof(SynchronizeUIGradient), typeof(ImageFill),
        ];
        // Works one way: a listed type that no theme uses fails, but a new component type is not
        // noticed until it is added to the list.
        Assert.Empty(all.Except(used));
    }

    public static TheoryData<string> Songs => new() { "Party Pulse", "Neon Vinyl", "Starlight Drift", "Perception" };

    [Theory]
    [MemberData(nameof(Songs))]
    public void The_tuned_detector_hears_the_kicks_of_the_theme_songs_and_the_default_track(string title)
    {
        // "Perception" has no arm of its own and takes the default song.
        var style = title switch
        {
            "Party Pulse" => PartyPulse.Song,
            "Neon Vinyl" => NeonVinyl.Song,
            "Starlight Drift" => StarlightDrift.Song,
            _ => SampleSet.DefaultSong,
        };

        // The synthesizer plays a kick on every beat from the third bar to the one before last.
        var kicks = Enumerable.Range(2, style.Bars - 3).SelectMany(b => Enumerable.Range(0, 4).Select(q => (b * style.BarSeconds) + (q * style.BeatSeconds))).ToList();
        var clip = new AudioClip(title, Synth.Render(style), Synth.SampleRate, 2);

        var frames = BeatScan.Listen(clip, BeatTuning.Threshold, Spectrolizer.SceneGain, BeatTuning.TimeStep);

        const double frame = 1 / 30.0;
        // A rise is a beat frame whose predecessor was at or below the threshold. The first frame
        // has no predecessor and is left out.
        var rises = frames.Where((f, i) => f.Beat && i > 0 && frames[i - 1].Level <= BeatTuning.Threshold).Select(f => f.Time).ToList();
        // A kick counts as heard when a rise lies within one frame, 33 ms, on either side; the
        // tiny extra absorbs rounding. With a song of 16 bars there are 13 × 4 = 52 kicks, of
        // which at least 47 must be heard.
        var heard = kicks.Count(k => rises.Any(r => Math.Abs(r - k) <= frame + 1e-6));
        Assert.True(heard >= kicks.Count * 0.9, $"{heard} of {kicks.Count} kicks heard");
        // The window is lopsided because a beat may trail its kick: it opens one frame before the
        // kick and closes 0.35 s after it. Beats outside every window are strays, and 52 kicks
        // allow at most 7.
        var elsewhere = BeatScan.Beats(frames).Count(b => !kicks.Any(k => b - k >= -frame - 1e-6 && b - k < 0.35));
        Assert.True(elsewhere <= kicks.Count * 0.15, $"{elsewhere} beats away from the kicks");
    }
}
