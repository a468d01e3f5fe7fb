using GlimmerlyTunes;
using Scenery.SceneGraph;

namespace Glimmerly.Hosting;

/// <summary>The love calculator: two photos and two names become an animated result that is saved like any movie.</summary>
public sealed partial class MovieSession
{
    /// <summary>The language of the core's own texts, by its exact name; it also holds for scenes loaded later.</summary>
    public void ChangeLanguage(string language) => Send("SetLanguage", "ChangeLanguage", language);

    /// <summary>The language the core last stored.</summary>
    public string Language => ShowToast.instance?.Userlanguage ?? "English";

    /// <summary>The love calculator is the movie: from entering it until another theme is chosen.</summary>
    public bool IsLoveCalculator => ShowToast.instance is { isLoveCalculator: true };

    /// <summary>The folder the core saves movies in.</summary>
    public string VideoDirectory => _options.VideoDirectory;

    /// <summary>The folder the core saves still pictures in.</summary>
    public string PictureDirectory => _options.PictureDirectory;

    /// <summary>The love calculator's input panel is on the editor screen.</summary>
    public bool IsLoveInputOpen => predictionDataManage.instance is { loveInputpanal.ActiveSelf: true };

    /// <summary>The percentage of the result on the screen; none before a result shows.</summary>
    public float? LovePercentage => Lifetime.Exists(LoveCalculatorResult.instance) && LoveCalculatorResult.instance!.loderProgress.Count > 0
        ? LoveCalculatorResult.instance.finalResult
        : null;

    /// <summary>
    /// The design the love result takes the next time the calculate button is pressed: its package and its song.
    /// Applied on the engine's thread before the messages that follow it.
    /// </summary>
    public void ChooseLoveDesign(string package, string song) => Engine.MainThread.Post(() =>
    {
        Settings.LoveThemePackagePath = package;
        Settings.LoveMusicPath = song;
    });

    /// <summary>Where the result's counter stands now, in percent; none before a result shows.</summary>
    public float? LoveCounter => LovePercentage != null ? LoveCalculatorResult.instance!.CurruntAmount : null;

    /// <summary>The love calculator is the movie: its input panel opens over the preview.</summary>
    public void EnterLoveCalculator() => Send("predictionDataManage", "LoveTheme");

    /// <summary>Which photo the gallery is open for: the user's (true), the beloved's (false), or none.</summary>
    public bool? PendingLovePhotoIsYours => predictionDataManage.instance switch
    {
        { yourpic: true } => true,
        { belovePic: true } => false,
        _ => null,
    };

    /// <summary>The user picks their own photo (true) or the beloved's; the host's gallery answers with <see cref="GiveLovePhotos"/>.</summary>
    public void PickLovePhoto(bool yours) => Send("predictionDataManage", yours ? "openYourGallary" : "openBeloveGallary");

    /// <summary>The gallery's answer: one path for the pending photo, or both photos at once.</summary>
    public void GiveLovePhotos(params string[] paths) => Send("predictionDataManage", "PhotoVideoLoader", string.Join('?', paths));

    /// <summary>The gallery was closed without a photo.</summary>
    public void CancelLovePhoto() => Send("predictionDataManage", "GetNullPath");

    /// <summary>The names as typed into the panel's fields; runs on the engine's thread like the typed characters.</summary>
    public void SetLoveNames(string yours, string beloved)
    {
        if (predictionDataManage.instance is { YourName: { } mine, BeloveName: { } theirs })
        {
            mine.Text = yours;
            theirs.Text = beloved;
        }
    }

    /// <summary>The names the panel holds now.</summary>
    public (string Yours, string Beloved) LoveNames => predictionDataManage.instance is { YourName: { } mine, BeloveName: { } theirs }
        ? (mine.Text, theirs.Text)
        : (string.Empty, string.Empty);

    /// <summary>The user's own photo is shown in the panel.</summary>
    public bool HasYourLovePhoto => predictionDataManage.instance is { YourImage.Sprite: not null };

    /// <summary>The beloved's photo is shown in the panel.</summary>
    public bool HasBelovedLovePhoto => predictionDataManage.instance is { beloveImage.Sprite: not null };

    /// <summary>Both photos are shown in the panel.</summary>
    public bool HasLovePhotos => predictionDataManage.instance is { YourImage.Sprite: not null, beloveImage.Sprite: not null };

    /// <summary>
    /// The calculate button; says why nothing happens when the input is incomplete (the core itself only logs it).
    /// </summary>
    public bool CalculateLove(out string reason)
    {
        var (yours, beloved) = LoveNames;
        reason = !HasLovePhotos ? "Pick both photos first."
            : yours.Length == 0 || beloved.Length == 0 ? "Type both names first."
            : string.Empty;
        if (reason.Length > 0)
        {
            return false;
        }

        Send("predictionDataManage", "TestYourlove");
        return true;
    }

    /// <summary>Whether the love result is saved as a still picture or as a video.</summary>
    public void SaveLoveAs(bool image) => Send("VideoMakerData", "IsloveCalSaveAs", image ? "Image" : "Video");

    /// <summary>Saves the love result: straight to the export, with the watermark as the editor has it.</summary>
    public void SaveLove() => Send("VideoMakerData", "SaveVideoWithWatermark");
}
