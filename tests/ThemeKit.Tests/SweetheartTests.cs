/*
 * Drives the Sweetheart design along its two routes, as a movie card and as the love calculator's
 * result. Two tests send the core the host's text messages and step a headless engine until the
 * wanted object exists; the third goes through the host's session instead. The language is sent
 * before a theme is loaded, so the label has to pick up a choice made earlier. The core keeps its
 * current objects in static fields, which is why the engine helper clears the movie data before it
 * starts the scenes.
 */
using Glimmerly.ThemeKit.Samples;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.Storage;
using Scenery.UI;

namespace ThemeKit.Tests;

/// <summary>
/// Sweetheart, as a love card among the store's themes and as a design of the love calculator's result: its
/// counter, and its label, which a theme package registers for translation, in the language stored before.
/// </summary>
[Collection(SampleBuildCollection.Name)]
public sealed class SweetheartTests(SampleBuild build)
{
    [Fact]
    public void The_love_card_counts_to_90_something_and_shows_its_label_in_the_stored_language_also_in_the_export()
    {
        using var engine = StartCore();
        var driver = new FixedStepDriver(engine);
        engine.Messages.Send("SetLanguage", "ChangeLanguage", "German");
        engine.Messages.Send("MovieBundelDow", "SetPath", string.Join('?', build.Photos.Take(2)));
        driver.Step();
        engine.Messages.Send("MovieBundelDow", "selectThemeFromAndroidStorage", build.Theme("Sweetheart").DescriptorJson());
        // Loading goes on across frames, so the test steps until the card exists and gives up at
        // the limit.
        Assert.True(driver.RunUntil(() => LoveCardScript.instance.Exists(), 30_000), "the card is instantiated");
        driver.Run(2);
        Assert.Equal("Traumpaar", Label(engine).Value);

        // Ten percent a second from the card's creation: 9 to 9.9 s to arrive, then it stays.
        var card = LoveCardScript.instance!;
        // The last entry of the progress list is the percentage at which the counter stops.
        var target = card.loderProgress[^1];
        Assert.InRange(target, 90, 99);
        driver.Run(30 * 5);
        // Two frames ran before these 150, so about 5.07 s have passed and the counter stands near
        // 51. The range allows for steps that are not perfectly even.
        Assert.InRange(card.CurruntAmount, 45, 56);
        Assert.Equal(card.CurruntAmount / 100f, card.loadingbar!.FillAmount, 3);
        // This makes about 11 s in all, more than the 9.9 s that the highest target of 99 needs,
        // so the counter has arrived.
        driver.Run(30 * 6);
        Assert.Equal(LoveCounter.Label(target), card.LoaderCounterText!.Value);

        // A language chosen while the card plays reaches its label at once.
        engine.Messages.Send("SetLanguage", "ChangeLanguage", "Portuguese");
        driver.Step();
        Assert.Equal("Par perfeito", Label(engine).Value);
        // German is chosen again because the export below must show the language stored last, and
        // the test expects the German label there.
        engine.Messages.Send("SetLanguage", "ChangeLanguage", "German");
        driver.Step();

        engine.Messages.Send("VideoMakerData", "SaveVideoWithOutWatermark", "True");
        driver.Step();
        Assert.Equal(SceneNames.CardSlideScene, engine.SceneManager.ActiveScene.Name);
        Assert.True(driver.RunUntil(() => LoveCardScript.instance.Exists(), 30_000), "the export scene makes the card again");
        driver.Run(2);
        Assert.Equal("Traumpaar", Label(engine).Value);
        // The label on show must be registered for translation exactly once, although the card has
        // now been made twice.
        Assert.Single(SetLanguage.instance!._InputList, i => i._Text == Label(engine));
    }

    [Fact]
    public void The_love_result_in_the_sweetheart_design_shows_the_calculators_photos_names_and_percentage()
    {
        using var engine = StartCore();
        var driver = new FixedStepDriver(engine);
        engine.Messages.Send("SetLanguage", "ChangeLanguage", "Japanese");
        engine.Messages.Send("predictionDataManage", "LoveTheme", string.Empty);
        engine.Messages.Send("predictionDataManage", "PhotoVideoLoader", string.Join('?', build.Photos.Take(2)));
        Assert.True(driver.RunUntil(() => predictionDataManage.instance!.beloveImage!.Sprite != null, 30_000), "the photos are shown");
        // One name is typed in capitals because the result is expected to show both in lower case.
        predictionDataManage.instance!.YourName!.Text = "AB";
        predictionDataManage.instance.BeloveName!.Text = "cd";
        var folder = Path.Combine(build.Themes, SweetheartCard.LoveFolder);
        // The message carries the package path and the music path in one string, separated by a
        // question mark as the photo paths are.
        engine.Messages.Send("predictionDataManage", "LoadTheme", Path.Combine(folder, SweetheartCard.LoveFolder + ".gtpkg") + "?" + Path.Combine(folder, SweetheartCard.LoveFolder + ".mp3"));
        // The object's existence is not enough here: the result is ready to check only once its
        // progress list has entries.
        Assert.True(driver.RunUntil(() => LoveCalculatorResult.instance.Exists() && LoveCalculatorResult.instance!.loderProgress.Count > 0, 30_000), "the result is instantiated");
        driver.Run(2);

        var result = LoveCalculatorResult.instance!;
        Assert.Equal(93, result.finalResult);
        Assert.Equal(("ab", "cd"), (result.YourText!.Value, result.beloveText!.Value));
        Assert.Equal(Path.GetFileName(build.Photos[0]), result.yourImage!.Sprite!.Name);
        Assert.Equal(Path.GetFileName(build.Photos[1]), result.BeloveImage!.Sprite!.Name);
        Assert.Equal("恋の相性", Label(engine).Value);
        // The published length is split into whole minutes and the seconds left over, so 75 s
        // would be 1 and 15.
        Assert.Equal(((int)(SweetheartCard.LoveThemeTime / 60), (int)(SweetheartCard.LoveThemeTime % 60)), (ShowToast.instance!.VideoMinutes, ShowToast.instance.VideoSeconds));
    }

    /// <summary>
    /// The host's choice of design reaches the calculate button, and the love result can be saved although no
    /// theme was chosen for a movie: the result is the movie.
    /// </summary>
    [Fact]
    public void The_design_chosen_by_the_host_is_the_one_calculated_and_its_result_can_be_saved()
    {
        var dir = Directory.CreateTempSubdirectory("sweetheart-session").FullName;
        try
        {
            var meter = Path.Combine(build.Themes, "love-meter");
            // The settings name the love meter as the design, so the Sweetheart result further
            // down can come only from the later choice.
            using var s = new Glimmerly.Hosting.HeadlessSession(dir, dir, preferencesFile: Path.Combine(dir, "preferences.json"), settings: new CoreSettings
            {
                LoveThemePackagePath = Path.Combine(meter, "love-meter.gtpkg"),
                LoveMusicPath = Path.Combine(meter, "love-meter.mp3"),
            });
            var session = s.Session;
            session.EnterLoveCalculator();
            Assert.True(s.RunUntil(() => session.IsLoveInputOpen, 30), "the input panel opens");
            Assert.True(session.IsLoveCalculator);
            // Before a calculation there is no result to save, and the refusal must give its
            // reason.
            Assert.False(session.CanSave(out var early));
            Assert.Equal("Calculate the love result first.", early);

            session.GiveLovePhotos([.. build.Photos.Take(2)]);
            Assert.True(s.WaitFor(() => session.HasYourLovePhoto && session.HasBelovedLovePhoto, TimeSpan.FromSeconds(30)), "the photos are shown");
            session.SetLoveNames("ab", "cd");
            var folder = Path.Combine(build.Themes, SweetheartCard.LoveFolder);
            session.ChooseLoveDesign(Path.Combine(folder, SweetheartCard.LoveFolder + ".gtpkg"), Path.Combine(folder, SweetheartCard.LoveFolder + ".mp3"));
            Assert.True(session.CalculateLove(out var reason), reason);
            Assert.True(s.WaitFor(() => session.LovePercentage != null, TimeSpan.FromSeconds(30)), "the result shows");

            // An instantiated object has "(Clone)" added to its name. Without it, the name shows
            // which design was really loaded.
            Assert.Equal(SweetheartCard.LoveRootName, LoveCalculatorResult.instance!.SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
            // The same two names give 93 in the message-driven test as well, so the percentage
            // does not change with the route taken.
            Assert.Equal(93, session.LovePercentage);
            Assert.True(session.CanSave(out var why), why);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Finds the design's translated label by its English source text, whatever language is
    /// showing. Single throws if there is no such label or more than one, so a leftover copy fails
    /// the test.
    /// </summary>
    private static Text Label(Engine engine) =>
        engine.SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<LanguageInput>(includeInactive: true))
            .Single(l => l._LanguageInput.English is "Perfect match" or "Love compatibility")._Text!;

    /// <summary>
    /// Starts the core without a window and returns it ready for messages. The caller owns the
    /// engine and must dispose it, and steps it with a driver of its own.
    /// </summary>
    private static Engine StartCore()
    {
        var engine = new Engine(new EngineOptions { Host = new Glimmerly.Hosting.HeadlessHost(), Preferences = new Preferences() });
        var driver = new FixedStepDriver(engine);
        engine.Screen.SetResolution(180, 320, false);
        // Static fields outlive an engine, so data left by an earlier test in the process would
        // otherwise reach this one.
        VideoMakerData.Card_GetImages = null;
        VideoMakerData.moviedata = null;
        CoreScenes.Start(engine);
        driver.Run(3);
        // The cameras exist only after the first frames have run. They are switched off because
        // these tests read values, not pixels.
        foreach (var camera in engine.FindObjectsOfType<Scenery.Rendering.Camera>(includeInactive: true))
        {
            camera.Enabled = false;
        }

        var dir = Path.GetTempPath();
        engine.Messages.Send("SplaceDataDownload", "saveDirectoryPath", dir);
        engine.Messages.Send("SplaceDataDownload", "SaveImageDirectoryPath", dir);
        engine.Messages.Send("SplaceDataDownload", "checkAndroidVersion", "30");
        driver.Step();
        return engine;
    }
}
