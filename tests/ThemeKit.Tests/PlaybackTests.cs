using Glimmerly.Hosting;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.Storage;

namespace ThemeKit.Tests;

/// <summary>Each sample theme, loaded through the core as the host loads it, plays its photos to the end.</summary>
[Collection(SampleBuildCollection.Name)]
public sealed class PlaybackTests(SampleBuild build)
{
    [Theory]
    [InlineData("Golden Hour", 3, "Fade")]
    [InlineData("Golden Hour", 5, "Finish")]
    [InlineData("Golden Hour", 7, "Fade")]
    [InlineData("Confetti Party", 3, "Finish")]
    [InlineData("Confetti Party", 5, "Fade")]
    [InlineData("Confetti Party", 7, "Fade")]
    public void The_theme_plays_the_photos_and_ends_when_the_published_length_says(string name, int photos, string closing)
    {
        var theme = build.Theme(name);
        var paths = build.Photos.Take(photos).ToList();
        using var engine = new Engine(new EngineOptions { Host = new HeadlessHost(), Preferences = new Preferences() });
        var driver = new FixedStepDriver(engine);

        // A small screen keeps the editor's own drawing cheap; the theme lays out on its 720 x 1280 canvas all the same.
        engine.Screen.SetResolution(180, 320, false);
        VideoMakerData.Card_GetImages = null;
        VideoMakerData.moviedata = null;
        CoreScenes.Start(engine);
        driver.Run(3);

        // Pixels are the golden frames' business; here only the playback counts, so nothing is drawn.
        foreach (var camera in engine.FindObjectsOfType<Camera>(includeInactive: true))
        {
            camera.Enabled = false;
        }


        engine.Messages.Send("MovieBundelDow", "SetPath", string.Join('?', paths));
        driver.Step();
        engine.Messages.Send("MovieBundelDow", "selectThemeFromAndroidStorage", theme.DescriptorJson());

        // The photos decode on worker threads while frames go on; the theme comes once they are in.
        Assert.True(driver.RunUntil(() => VideoImageLoop.instance.Exists(), 30_000), "the theme is instantiated");

        var player = VideoImageLoop.instance!;
        var animation = player.MainpreviewAnim!;
        Assert.Equal(theme.Record["GameobjectName"]!.ToString(), player.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        var slots = player.VideoImg.Count;
        var names = paths.Select(Path.GetFileName).ToList();
        var shown = Enumerable.Range(0, Math.Max(slots, photos)).Select(k => names[k % photos]).ToList();
        driver.Step();
        Assert.Equal(shown.Take(Math.Min(slots, player.isSpecialTheme ? slots : photos)), player.VideoImg.Take(Math.Min(slots, player.isSpecialTheme ? slots : photos)).Select(s => s.Sprite?.Name));
        Assert.All(player.VideoImg.Take(Math.Min(slots, photos)), slot =>
            Assert.All(slot.SceneObject.GetComponentsInChildren<Scenery.UI.Image>(true), child => Assert.Same(slot.Sprite, child.Sprite)));

        var published = ShowToast.instance!.VideoMinutes * 60 + ShowToast.instance.VideoSeconds;
        var total = player.TotalTime;
        Assert.Equal((int)total, published);

        // Frames from the theme's start; the first step after it was made is counted above.
        var frames = 1;
        while (animation.CurrentState() is not ("Fade" or "Finish") && frames < 3000)
        {
            driver.Step();
            frames++;
        }

        Assert.Equal(closing, animation.CurrentState());
        Assert.True(frames / 30f <= published + 1, $"the closing starts at {frames / 30f:0.00} s, the published length is {published} s");
        while (animation.NormalizedTime() < 1 && frames < 3000)
        {
            driver.Step();
            frames++;
        }

        Assert.InRange(frames, (total * 30) - 2, (total * 30) + 2);

        // The last batch is in the slots, and the closing image shows the last photo when it fades.
        if (closing == "Fade")
        {
            Assert.Equal(names[^1], player.fadeImg!.Sprite?.Name);
        }

        if (photos > slots)
        {
            var lastBatch = (photos - 1) / slots * slots;
            Assert.Equal(names.Skip(lastBatch), player.VideoImg.Take(photos - lastBatch).Select(s => s.Sprite?.Name));
        }
    }
}
