/*
 * Carries the captions and date of the showing theme out to the host's text editor and back. On
 * the way out, MovieTextEditor puts a new record in moviedata, Collect fills it from the live
 * theme, and the record leaves as JSON. On the way back, EditText restarts the preview first, then
 * parses the record, stores it in moviedata and lets Apply write it. Both directions ask KindNow
 * which kind of theme is live, and a failed step is logged while the method goes on.
 */
using System.Collections;
using Scenery.Json;
using Scenery.Messaging;
using Scenery.SceneGraph;
using Scenery.UI;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>
/// The exchange of the theme's own texts with the host's text editor: the texts of the theme that is
/// showing are collected into the movie text record and handed over as JSON; the edited record comes back,
/// the preview restarts and the texts are written into the theme.
/// </summary>
public sealed partial class VideoMakerData
{
    /// <summary>
    /// Collects the theme's texts into a fresh record ("0" for a day or month the theme lacks) and opens
    /// the host's text editor with it. Runs over three frames. The sticker style path is for themes without
    /// texts of their own, which get a text sticker instead; the stickers come with the sticker editor.
    /// </summary>
    public IEnumerator MovieTextEditor(string stickerTextpath)
    {
        // The yields stand outside the try blocks because C# forbids yield return in a try that
        // has a catch. Nothing in the body runs until the caller advances the enumerator.
        yield return null;
        var record = new moviedetails { Bdate = "0", Bmonth = "0" };
        // The static field gets the record before it is filled. Both names refer to one object, so
        // whatever Collect writes shows in moviedata, even when it stops half way.
        moviedata = record;
        try
        {
            Collect(record);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT MovieTextEditor : " + e.Message);
        }

        string json;
        try
        {
            json = JsonRecordMapper.ToJson(record);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT MovieTextEditor json : " + e.Message);
            json = string.Empty;
        }

        try
        {
            HostCalls.Call("GoToTextEdit", json);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT GoToTextEdit : " + e.Message);
        }

        yield return null;
    }

    /// <summary>The edited record from the host: the preview starts again and shows the new texts.</summary>
    [MessageHandler]
    public void EditText(string json)
    {
        var app = ShowToast.instance!;
        MovieAudioFromSDCard?.Stop();
        replayPanal?.SetActive(false);
        // Grid and template are looked up once, before anything is destroyed, and the same answers
        // decide both what is cleared and how the restart goes.
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        var template = TemplateData.Showing;
        try
        {
            // Only a theme that will be instantiated anew is destroyed. A grid or template
            // restarts in place, so removing it here would leave RestartForTexts nothing to
            // restart.
            if (grid == null && template == null)
            {
                DestroyPreview();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditText clear : " + e.Message);
        }

        try
        {
            // The restart comes before the texts are written: a theme made anew has none of the
            // edits, so texts written earlier would be lost with the destroyed one.
            RestartForTexts(app, grid, template);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditText restart : " + e.Message);
        }

        app.androidDisplayProgress("1");

        moviedetails? record = null;
        try
        {
            record = JsonRecordMapper.FromJson<moviedetails>(json ?? string.Empty);
        }
        catch (Exception e)
        {
            // A record that cannot be read changes no text; the preview has restarted with the texts it had.
            Engine.Log.Info("KVT EditText json : " + e.Message);
        }

        if (record != null)
        {
            // Stored before Apply, so the export scene can read the edited texts even when writing
            // them into the theme fails.
            moviedata = record;
            try
            {
                Apply(record, app);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT EditText apply : " + e.Message);
            }
        }

        replayPanal?.SetActive(false);
        previewLoader?.SetActive(false);
        videoTimeManager.instance?.disableGridEditImageButton();
    }

    /// <summary>
    /// A missing loader or theme descriptor gives a null record kind, and the theme number and love
    /// calculator flag are passed along with it. Collecting and applying use separate rules, so a
    /// change to one needs checking against the other.
    /// </summary>
    private static MovieTextKind KindNow(bool applying)
    {
        var app = ShowToast.instance!;
        var recordKind = MovieBundelDow.instance.Exists() ? MovieBundelDow.instance!.mThemeData?.VideoOrCard : null;
        return applying
            ? MovieTextKinds.ForApplying(recordKind, app.CurrentThemeNo, app.isLoveCalculator)
            : MovieTextKinds.ForCollecting(recordKind, app.CurrentThemeNo, app.isLoveCalculator);
    }

    /// <summary>
    /// A case whose live object does not exist fails its when guard; the record then keeps "0" for
    /// day and month and gets no texts.
    /// </summary>
    private void Collect(moviedetails record)
    {
        var app = ShowToast.instance!;
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        switch (KindNow(applying: false))
        {
            case MovieTextKind.Grid when grid != null:
                if (!app.IsGridImage && grid.Text_GridVideo.Count > 0)
                {
                    record.data = Values(grid.Text_GridVideo);
                }
                else if (app.IsGridImage && grid.Text_GridImage.Count > 0)
                {
                    record.data = Values(grid.Text_GridImage);
                }

                break;
            case MovieTextKind.BuiltInGrid when grid != null:
                if (grid.Text_GridVideo.Count > 0)
                {
                    record.data = Values(grid.Text_GridVideo);
                }

                // Both lists are read whatever the mode, and the later one wins: with three video
                // captions and two image captions, record.data ends up with the two image
                // captions.
                if (grid.Text_GridImage.Count > 0)
                {
                    record.data = Values(grid.Text_GridImage);
                }

                break;
            case MovieTextKind.LoveCalculator:
                Engine.Log.Info("KVT MovieTextEditor : no love calculator result to read");
                break;
            case MovieTextKind.Beat:
                TemplateData.Showing?.CollectMovieTexts(record);
                break;
            case MovieTextKind.Card when CardImageLoop.instance.Exists():
                var card = CardImageLoop.instance!;
                CollectNamed(record, card.YourName_BDay_video, card.Date_Bday_video, card.Month_Bday_video);
                break;
            case MovieTextKind.Slideshow when VideoImageLoop.instance.Exists():
                var slideshow = VideoImageLoop.instance!;
                CollectNamed(record, slideshow.YourName_BDay_video, slideshow.Date_Bday_video, slideshow.Month_Bday_video);
                break;
        }
    }

    /// <summary>
    /// Writes into whatever is live after the restart. A kind without a case, or whose object does
    /// not exist, changes nothing.
    /// </summary>
    private void Apply(moviedetails record, ShowToast app)
    {
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        switch (KindNow(applying: true))
        {
            case MovieTextKind.Grid when grid != null:
                // Only the captions of the layout that is showing: in image mode the video grid is hidden.
                if (grid.Video_Grid is { ActiveSelf: true })
                {
                    Fill(grid.Text_GridVideo, record.data);
                }

                if (grid.Image_Grid is { ActiveSelf: true })
                {
                    Fill(grid.Text_GridImage, record.data);
                }

                break;
            case MovieTextKind.Beat:
                TemplateData.Showing?.ApplyMovieTexts(record);
                break;
            case MovieTextKind.Card when CardImageLoop.instance.Exists():
                CardImageLoop.instance!.ApplyMovieTexts(record);
                break;
            case MovieTextKind.LoveCalculator:
                Engine.Log.Info("KVT EditText : no love calculator to write to");
                break;
            case MovieTextKind.Slideshow when VideoImageLoop.instance.Exists():
                VideoImageLoop.instance!.ApplyMovieTexts(record);
                break;
        }
    }

    /// <summary>The preview starts again, as after a music pick: a grid and a template in place, others anew.</summary>
    private void RestartForTexts(ShowToast app, BWThemeImageLoop? grid, TemplateData? template)
    {
        var loader = MovieBundelDow.instance.Exists() ? MovieBundelDow.instance : null;
        // With DownloadAsset set, the live object decides: a grid first, then a template, else
        // SpamMovieTheme is instantiated. Otherwise CurrentThemeNo picks a theme from the built-in
        // lists.
        if (app.DownloadAsset)
        {
            if (grid != null)
            {
                Engine.Time.TimeScale = 1;
                if (!app.IsGridImage)
                {
                    MusicSelectFromSDCard.RestartGrid(grid);
                    RestartMusicWindow();
                }
                else
                {
                    // Hiding the video grid also steers Apply, which fills only the captions of
                    // active grids. No music is started here, and EditText has already stopped the
                    // player.
                    grid.Video_Grid?.SetActive(false);
                }
            }
            else if (template != null)
            {
                Engine.Time.TimeScale = 1;
                loader?.PrepareTemplate();
                if (!app.IsGridImage)
                {
                    RestartMusicWindow();
                }
            }
            else if (app.SpamMovieTheme != null && loader != null)
            {
                app.showPreview = loader.InstantiateUnderCanvas(app.SpamMovieTheme);
                RestartMusicWindow();
            }

            return;
        }

        switch (app.CurrentThemeNo)
        {
            case ShowToast.slideshow when loader != null:
                app.showPreview = loader.InstantiateUnderCanvas(DefalutAppMovie[app.NewThemeFlag]);
                RestartMusicWindow();
                break;
            case ShowToast.GridDefaultThem:
                Engine.Time.TimeScale = 1;
                videoTimeManager.instance?.disableGridEditImageButton();
                if (grid != null && !app.IsGridImage)
                {
                    MusicSelectFromSDCard.RestartGrid(grid);
                    RestartMusicWindow();
                }
                else
                {
                    grid?.Video_Grid?.SetActive(false);
                }

                break;
            case ShowToast.TranjectionDefalt when loader != null:
                app.showPreview = loader.InstantiateUnderCanvas(DefalutSlideshowTranjection[app.NewThemeFlag]);
                // replayTheme makes the particle overlay of a built-in theme again only while this
                // flag is set, and DestroyPreview finds the overlay through particlePrefab.
                app.isParticle = true;
                app.particlePrefab = loader.InstantiateUnder(DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
                loader.changeButtonSizeUpdate();
                break;
        }
    }

    private static void CollectNamed(moviedetails record, List<Text> names, List<Text> days, List<Text> months)
    {
        record.data = Values(names);
        // Each pass overwrites the one before, so the final element wins: days "5" and "12" give
        // Bdate "12". An empty list leaves the "0" set by MovieTextEditor.
        foreach (var day in days)
        {
            record.Bdate = day.Value;
        }

        foreach (var month in months)
        {
            record.Bmonth = month.Value;
        }
    }

    private static List<string> Values(List<Text> texts) => [.. texts.Select(t => t.Value)];

    /// <summary>Element i takes entry i; elements beyond the list keep their text.</summary>
    private static void Fill(List<Text> texts, List<string>? data)
    {
        // The null test sits in the loop condition, so a missing list writes nothing. With four
        // texts and two entries, entries 0 and 1 are written and the loop ends at i = 2; surplus
        // entries are ignored.
        for (var i = 0; data != null && i < texts.Count && i < data.Count; i++)
        {
            texts[i].Value = data[i];
        }
    }
}
