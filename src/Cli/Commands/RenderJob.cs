/*
 * Turns parsed render options into one finished movie or still picture. Prepare resolves and
 * checks the inputs and is the only way to get a job, so Run can rely on options that fit the
 * theme. Run opens a headless session on a temporary work folder and hands it to Drive, which
 * loads photos and theme, then applies music, shape, transition choices, texts, stickers and
 * mirroring before SaveStill or Record exports the result. Each stage asks the session for
 * something and waits for its outcome, and a failure or timeout becomes a RenderException.
 * Cancelling or failing also cleans up the output folder if this run made it.
 */
using Glimmerly.Hosting;
using GlimmerlyTunes;

namespace Glimmerly.Cli.Commands;

/// <summary>One render: the resolved inputs, then the movie session that makes the MP4 from them.</summary>
public sealed class RenderJob
{
    /// <summary>
    /// Private, so that a job can only come from Prepare, after its checks.
    /// </summary>
    private RenderJob(RenderOptions options, RenderTheme theme, PhotoInputs photos, MusicInput? music, OutputTarget output, string? defaultTrack, BuiltInThemeList builtIn)
    {
        BuiltIn = builtIn;
        Options = options;
        Theme = theme;
        PhotoInputs = photos;
        Music = music;
        Output = output;
        DefaultTrack = defaultTrack;
    }

    public RenderOptions Options { get; }

    public RenderTheme Theme { get; }

    /// <summary>The built-in themes and overlays of the themes folder.</summary>
    public BuiltInThemeList BuiltIn { get; }

    /// <summary>The transition slideshow to switch to once the theme shows (--transition with another transition theme).</summary>
    public BuiltInTheme? SwitchTransition { get; private init; }

    /// <summary>The overlay to show: its list index, -1 for none; unset keeps what the theme starts with.</summary>
    public int? Particle { get; private init; }

    /// <summary>The installed themes folder; sticker styles are named from its stickers folder.</summary>
    public string ThemesDirectory { get; private init; } = string.Empty;

    public PhotoInputs PhotoInputs { get; }

    public IReadOnlyList<string> Photos => PhotoInputs.Files;

    public MusicInput? Music { get; }

    public OutputTarget Output { get; }

    public string? DefaultTrack { get; }

    /// <summary>
    /// Checks run from cheap to costly, and the output comes last because resolving it can create a
    /// folder. A refusal by any earlier check therefore leaves nothing on disk.
    /// </summary>
    public static RenderJob Prepare(RenderOptions o)
    {
        var themesDir = ThemeCatalog.FindThemesDirectory(o.ThemesDirectory)
            ?? throw new RenderException("no themes folder found: build the sample themes with ./run.sh or scripts/build-themes.sh, or pass --themes DIR");
        var themes = ThemeCatalog.Load(themesDir);
        var builtIn = BuiltInThemeList.Load(themesDir);
        var transition = o.Transition is { } wantedTransition
            ? builtIn.Transitions.FirstOrDefault(t => string.Equals(t.Name, wantedTransition, StringComparison.OrdinalIgnoreCase))
                ?? throw new RenderException($"no built-in transition slideshow '{wantedTransition}' (see glimmerly themes)")
            : null;
        // A --transition without a --theme is itself the theme. With a --theme, that theme is
        // resolved by name or path, and the transition is kept for a switch once the theme shows.
        var theme = (o.Theme == null && transition != null ? RenderTheme.Of(transition) : RenderInputs.ResolveTheme(o.Theme, themes, builtIn))
            ?? throw new RenderException(o.Theme == null ? $"no themes are installed in {themesDir}" : $"no theme '{o.Theme}' in {themesDir} (see glimmerly themes)");
        if (transition != null && !theme.IsBuiltInTransition)
        {
            throw new RenderException($"--transition needs a built-in transition theme; \"{theme.Name}\" is a {ThemeKinds.Describe(theme.Kind)} theme");
        }

        // Three cases are kept apart: null when the option is absent, -1 for "none" in any letter
        // case, and otherwise the list index of the named overlay. An unknown name is refused.
        int? particle = null;
        if (o.Particle is { } wantedParticle)
        {
            particle = string.Equals(wantedParticle, "none", StringComparison.OrdinalIgnoreCase)
                ? -1
                : builtIn.FindParticle(wantedParticle)?.Index ?? throw new RenderException($"no particle overlay '{wantedParticle}' (see glimmerly themes)");
            if (!theme.IsBuiltInTransition)
            {
                throw new RenderException($"--particle needs a built-in transition theme; \"{theme.Name}\" is a {ThemeKinds.Describe(theme.Kind)} theme");
            }
        }

        if (o.PhotoSeconds != null && !theme.IsTransition)
        {
            throw new RenderException($"--duration is for transition slideshows; \"{theme.Name}\" is a {ThemeKinds.Describe(theme.Kind)} theme, whose own animation sets the pace");
        }

        // A transition slideshow has templates for three shapes only; in another its show would never start.
        if (theme.IsTransition && o.SizeCode is not (0 or 1 or 2))
        {
            throw new RenderException($"\"{theme.Name}\" is a transition slideshow: it comes in portrait, square and landscape, not in shape code {o.SizeCode}");
        }

        if (o.Motion && !theme.IsBuiltInTransition)
        {
            throw new RenderException($"--motion is for built-in transition themes; \"{theme.Name}\" is a {ThemeKinds.Describe(theme.Kind)} theme");
        }

        var photos = RenderInputs.ResolvePhotos(o.Photos);
        // Skipped files do not count as photos. When nothing else was found, their reasons go into
        // the message, so a folder holding only HEIC files explains itself.
        if (photos.Files.Count == 0)
        {
            var why = photos.Skipped.Count > 0 ? ": " + Listed(photos.Skipped) : string.Empty;
            throw new RenderException(o.Photos.Count == 0 ? "no demo photos found: build them with scripts/build-themes.sh, or pass --photos" : "no photos found in " + string.Join(", ", o.Photos) + why);
        }

        // The track is decoded here to learn its length, and MusicInput keeps the clip so that
        // PrefetchMusic can hand it on without decoding again.
        var music = o.Music is { } path ? RenderInputs.ResolveMusic(path, o.Start, o.End) : null;
        if (o.ImageMode && theme.Kind is not ("8" or "9" or "6" or "7"))
        {
            throw new RenderException($"--mode image needs a grid or template theme; \"{theme.Name}\" is a {ThemeKinds.Describe(theme.Kind)} theme");
        }

        if (o.Mirror && theme.Kind is not ("6" or "7"))
        {
            throw new RenderException($"--mirror needs a template theme; \"{theme.Name}\" is a {ThemeKinds.Describe(theme.Kind)} theme");
        }

        var output = RenderInputs.ResolveOutput(o.Out, still: o.ImageMode);
        var track = Path.Combine(themesDir, "_shared", "Perception.mp3");
        // When --transition alone chose the theme, the transition equals theme.BuiltIn and
        // SwitchTransition stays null. It is set only when --theme names one built-in transition
        // and --transition another.
        return new RenderJob(o, theme, photos, music, output, File.Exists(track) ? track : null, builtIn)
        {
            SwitchTransition = transition != null && transition != theme.BuiltIn ? transition : null,
            ThemesDirectory = themesDir,
            Particle = particle,
        };
    }

    /// <summary>Makes the movie; returns its path. The token ends the render early, leaving no file behind.</summary>
    public string Run(ProgressReporter? progress, CancellationToken cancel = default, Action<string>? tell = null)
    {
        // Holds the preferences file of this render alone. The session is disposed when the inner
        // try block ends, before the finally block deletes this folder.
        var work = Directory.CreateTempSubdirectory("glimmerly-render").FullName;
        try
        {
            var settings = new CoreSettings { FfmpegPath = Options.Ffmpeg };
            // Without the shared track, the DefaultTrackPath that CoreSettings starts with is left
            // alone.
            if (DefaultTrack != null)
            {
                settings = settings with { DefaultTrackPath = DefaultTrack };
            }

            settings = settings with { BuiltInThemesPath = BuiltIn.PackagePath };

            using var session = new HeadlessSession(Output.Directory, Output.Directory, Options.ApiLevel, Path.Combine(work, "preferences.json"), settings: settings, music: PrefetchMusic());
            try
            {
                return Drive(session, progress, cancel, tell ?? (_ => { }));
            }
            catch (OperationCanceledException)
            {
                // The recorder is stopped first: a file it still had in the output folder would
                // keep the folder from counting as empty, and RemoveIfUnused would leave it. The
                // exception then goes on to the command, which picks the exit code.
                CleanUp(session);
                Output.RemoveIfUnused();
                throw;
            }
            catch (RenderException)
            {
                Output.RemoveIfUnused();
                throw;
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The songs the core will ask for, decoding while the editor starts: the theme's own (which it plays first)
    /// and the --music file (decoded already to check it).
    /// </summary>
    private MusicPrefetch PrefetchMusic()
    {
        var prefetch = new MusicPrefetch();
        // Only an installed theme can name a song here; a built-in theme has no Installed record,
        // so nothing is started for it.
        if (Theme.Installed?.SongPath is { Length: > 0 } song)
        {
            prefetch.Start(song);
        }

        if (Music is { Clip: { } clip } music)
        {
            prefetch.Offer(music.Path, clip);
        }

        return prefetch;
    }

    /// <summary>A cancelled render stops its recorder and waits until the recorder has removed its files.</summary>
    private static void CleanUp(HeadlessSession s)
    {
        // The wait is given no token, since the render's own is already cancelled at this point.
        // It ends after 15 seconds even if the recorder has not finished.
        var settled = s.Session.CancelExport();
        s.WaitFor(() => settled.IsCompleted, TimeSpan.FromSeconds(15));
    }

    /// <summary>Loads the movie into the session and records it; what the user must know goes to <paramref name="tell"/>.</summary>
    private string Drive(HeadlessSession s, ProgressReporter? progress, CancellationToken cancel, Action<string> tell)
    {
        var session = s.Session;
        var outcome = s.Outcomes;
        foreach (var skipped in PhotoInputs.Skipped)
        {
            tell($"skipped {Path.GetFileName(skipped.Path)}: {skipped.Reason}");
        }

        var problems = new List<string>();
        // Subscribed before SetPhotos, so that problems raised while the photos load are not
        // missed. They are reported as they come and also collected for the message used when no
        // photo is left.
        session.PhotoProblem += (path, reason, used) =>
        {
            problems.Add($"{Path.GetFileName(path)}: {reason}");
            tell($"{(used ? "used in part" : "skipped")} {Path.GetFileName(path)}: {reason}");
        };
        if (Options.Language is { } language)
        {
            session.ChangeLanguage(language);
        }

        session.SetPhotos(Photos);
        // A RenderTheme holds either an installed or a built-in theme, as its two Of methods make
        // it, so BuiltIn is not null in the else branch.
        if (Theme.Installed is { } installed)
        {
            session.ChooseTheme(installed, hasPhotos: true);
        }
        else
        {
            session.ChooseBuiltInTheme(Theme.BuiltIn!.Kind, Theme.BuiltIn.Index);
        }

        // A theme failure or a count of zero usable photos ends the wait at once instead of using
        // up the two minutes. Otherwise both the theme and its music must have settled. The checks
        // below find out which of these it was.
        if (!s.WaitFor(() => outcome.ThemeFailure != null || session.UsablePhotos == 0 || (outcome.ThemeSettled && outcome.MusicSettled), TimeSpan.FromMinutes(2), cancel: cancel))
        {
            throw new RenderException("the theme did not load in time");
        }

        if (session.UsablePhotos == 0)
        {
            throw new RenderException("none of the photos can be used: " + string.Join("; ", problems));
        }

        if (outcome.ThemeFailure is { } themeError)
        {
            throw new RenderException($"the theme could not be loaded: {themeError}");
        }

        if (outcome.MusicFailure is { } songError)
        {
            throw new RenderException($"the theme's music could not be played: {songError}");
        }

        // UsablePhotos may still be null, meaning no count is known; the number of photos given is
        // used then.
        var used = session.UsablePhotos ?? Photos.Count;
        progress?.Stage($"Theme \"{Theme.Name}\" with {used} photo{(used == 1 ? "" : "s")}");
        if (Music is { } music)
        {
            if (music.Note != null)
            {
                tell("note: " + music.Note);
            }

            // The theme's own music has already settled, so its result is cleared first. Without
            // that, the wait below would end at once on the old result and the new track would not
            // be waited for.
            outcome.ClearMusic();
            session.SetMusic(music.Path, music.Start, music.End);
            if (!s.WaitFor(() => outcome.MusicSettled, TimeSpan.FromMinutes(2), cancel: cancel))
            {
                throw new RenderException("the music did not load in time");
            }

            if (outcome.MusicFailure is { } musicError)
            {
                throw new RenderException(musicError);
            }
        }

        // Built-in transition themes open in the editor's current shape, not in portrait.
        if (Options.SizeCode != 1 || Theme.IsBuiltInTransition)
        {
            // Skipped only for shape code 1 with a theme that is not a built-in transition. The
            // shape is set before the stickers are added, because AddStickers reads the movie
            // frame to place them.
            session.SetShape(Options.SizeCode);
        }

        ApplyTransitionChoices(s);
        if (!Options.Watermark)
        {
            session.SetWatermarkRemoved(true);
        }

        if (Options.ChangesTexts)
        {
            SetTexts(s, cancel, tell);
        }

        if (Options.Stickers.Count > 0)
        {
            AddStickers(s, cancel);
        }

        // SetMirrored is called only when mirroring was asked for; false from it means that
        // nothing could be mirrored.
        if (Options.Mirror && !session.SetMirrored(true))
        {
            throw new RenderException($"\"{Theme.Name}\" has no photo to mirror");
        }

        if (Options.ImageMode)
        {
            return SaveStill(s, progress, cancel);
        }

        return Record(s, progress, cancel);
    }

    /// <summary>The style package of a --sticker-style: a file, or a style's name in the themes folder's stickers.</summary>
    private string StylePath(string style)
    {
        // An existing file wins over a style name. Otherwise "hearts", for example, is looked up
        // as _stickers/hearts.gtsticker in the themes folder.
        if (File.Exists(style))
        {
            return Path.GetFullPath(style);
        }

        var named = Path.Combine(ThemesDirectory, "_stickers", style + ".gtsticker");
        if (!File.Exists(named))
        {
            // The names are listed for the error message only; a missing _stickers folder gives an
            // empty list instead of a second exception.
            var known = Directory.Exists(Path.GetDirectoryName(named)) ? Directory.GetFiles(Path.GetDirectoryName(named)!, "*.gtsticker").Select(Path.GetFileNameWithoutExtension) : [];
            throw new RenderException($"no sticker style \"{style}\"; the styles are: {string.Join(", ", known)}");
        }

        return named;
    }

    /// <summary>Adds each sticker as the editor would: the style, the text typed in the host's editor, then the drag to its place.</summary>
    private void AddStickers(HeadlessSession s, CancellationToken cancel)
    {
        var session = s.Session;
        // Read once for the default place: in a 720 x 1280 frame, a sticker without a position
        // goes to 360, 640.
        var (width, height) = session.MovieFrame;
        foreach (var sticker in Options.Stickers)
        {
            // The count from before the call shows when this sticker has arrived. The text and
            // place calls name no sticker, so each one must be in place before they run and before
            // the next is added.
            var before = session.StickerCount;
            session.AddSticker(StylePath(sticker.Style));
            if (!s.WaitFor(() => session.StickerCount > before, TimeSpan.FromSeconds(20), cancel: cancel))
            {
                throw new RenderException($"the sticker style \"{sticker.Style}\" could not be loaded");
            }

            session.SetStickerText(sticker.Text);
            var (x, y) = sticker.At ?? (width / 2f, height / 2f);
            session.PlaceStickerAtPixel(x, y);
            // Nothing ends this wait early but the token; it gives the session 50 ms to take in
            // the change before the next sticker.
            s.WaitFor(() => false, TimeSpan.FromMilliseconds(50), cancel: cancel);
        }
    }

    /// <summary>
    /// The theme's texts: the theme's own record is asked for, the given day, month and lines replace its
    /// entries in order, and the edited record goes back, as the host's text editor would send it.
    /// </summary>
    private void SetTexts(HeadlessSession s, CancellationToken cancel, Action<string> tell)
    {
        var session = s.Session;
        // Two variables are needed because the event may bring null: that is still an answer, and
        // must not be taken for silence.
        MovieTexts? offered = null;
        var answered = false;
        void Offered(MovieTexts? texts) => (offered, answered) = (texts, true);
        session.TextsOffered += Offered;
        try
        {
            session.AskForTexts();
            if (!s.WaitFor(() => answered, TimeSpan.FromSeconds(10), cancel: cancel))
            {
                throw new RenderException($"\"{Theme.Name}\" did not give its texts");
            }
        }
        finally
        {
            // The handler is removed on a timeout or cancel too, so a late answer no longer
            // reaches these locals.
            session.TextsOffered -= Offered;
        }

        // A null answer is treated as a record with no day, month or lines, so that the notes
        // below tell the user what will not be shown.
        var own = offered ?? new MovieTexts(MovieTexts.None, MovieTexts.None, []);
        if (Options.Day != null && !own.HasDay)
        {
            tell($"note: \"{Theme.Name}\" shows no day; --day is not shown");
        }

        if (Options.Month != null && !own.HasMonth)
        {
            tell($"note: \"{Theme.Name}\" shows no month; --month is not shown");
        }

        // Texts that the theme has no place for come back as unused and lead to a note, not to a
        // failed render.
        var (texts, unused) = own.With(Options.Day, Options.Month, Options.Texts);
        if (unused.Count > 0)
        {
            tell($"note: \"{Theme.Name}\" shows {own.Lines.Count} text line{(own.Lines.Count == 1 ? "" : "s")}; not shown: {string.Join(", ", unused.Select(u => $"\"{u}\""))}");
        }

        session.SetTexts(texts);
        s.RunUntil(() => false, 3);
    }

    /// <summary>
    /// The choices of transition slideshows, each as the user makes it in the editor: another transition under
    /// the overlay, the overlay, the per-photo time, and the camera motion (on only when asked for).
    /// </summary>
    private void ApplyTransitionChoices(HeadlessSession s)
    {
        // Prepare has refused these options for themes they do not fit, so for a theme that is no
        // transition slideshow only the short run at the end takes place.
        var session = s.Session;
        if (SwitchTransition is { } transition)
        {
            session.ChangeTransition(transition.Index);
        }

        // Null leaves the overlay the theme starts with, a negative value removes it, and zero or
        // more picks from the list.
        if (Particle is { } particle)
        {
            if (particle < 0)
            {
                session.RemoveParticle();
            }
            else
            {
                session.ChangeParticle(particle);
            }
        }

        if (Options.PhotoSeconds is { } seconds && !session.SetPhotoDuration(seconds))
        {
            throw new RenderException("the per-photo time could not be set");
        }

        // The session offers only a toggle here, so the current state is compared first. If motion
        // is on and was not asked for, one toggle turns it off; if the two agree, a toggle would
        // make it wrong.
        if (Theme.IsBuiltInTransition && session.IsMotionOn != Options.Motion)
        {
            session.ToggleMotion();
        }

        s.RunUntil(() => false, 2);
    }

    /// <summary>Image mode: the grid's switch shows the still, and the save writes it as a picture.</summary>
    private string SaveStill(HeadlessSession s, ProgressReporter? progress, CancellationToken cancel)
    {
        var session = s.Session;
        var outcome = s.Outcomes;
        if (!session.SetImageMode(true) || !s.WaitFor(() => session.IsImageMode, TimeSpan.FromSeconds(10), cancel: cancel))
        {
            throw new RenderException($"\"{Theme.Name}\" did not switch to its still picture");
        }

        // The switch moves for a moment before the theme settles on its still.
        s.RunUntil(() => false, 30);
        // Asked only after the theme has had time to settle on its still; a refusal carries the
        // reason shown to the user.
        if (!session.CanSave(out var refusal))
        {
            throw new RenderException(refusal);
        }

        // The answer is registered before Save, so it is ready when the save raises this message.
        // The name has to match the host message exactly, spelling included.
        s.Host.Answer("OpenWaterMarkRemoveDailog", _ => session.SaveWithWatermark());
        outcome.ClearExport();
        progress?.Stage("Saving the still picture");
        session.Save();
        if (!s.WaitFor(() => outcome.ExportSettled, TimeSpan.FromMinutes(1), cancel: cancel))
        {
            throw new RenderException("the still picture was not saved in time");
        }

        if (outcome.StillFailure is { } failure)
        {
            throw new RenderException("the still picture could not be saved: " + failure);
        }

        var still = outcome.Still ?? throw new RenderException("the export made a movie, not a still picture");
        return Output.File is { } file ? MoveTo(still, file) : still;
    }

    /// <summary>
    /// Saves the movie in two waits: a short one for the export to start, then a long one for it to
    /// finish. Both feed the progress display.
    /// </summary>
    private string Record(HeadlessSession s, ProgressReporter? progress, CancellationToken cancel)
    {
        var session = s.Session;
        var outcome = s.Outcomes;
        if (!session.CanSave(out var refusal))
        {
            throw new RenderException(refusal);
        }

        s.Host.Answer("OpenWaterMarkRemoveDailog", _ => session.SaveWithWatermark());
        outcome.ClearExport();
        session.Save();

        // Never less than 1, so an empty length still gives a usable stage line and time limit.
        // One minute and 5 seconds gives 65.
        var seconds = Math.Max(1, (s.App.VideoMinutes * 60) + s.App.VideoSeconds);
        progress?.Stage($"Recording {seconds} s at {FrameSize()}");
        // The frame number is not used; the percentage comes from the session's outcomes, and the
        // reporter drops repeats.
        void Report(long frame) => progress?.Report(outcome.Percent);
        // A settled export counts as started too, because a quick failure or finish may never be
        // seen as exporting.
        if (!s.WaitFor(() => outcome.ExportSettled || session.IsExporting, TimeSpan.FromSeconds(30), Report, cancel))
        {
            throw new RenderException("the export did not start");
        }

        // The recording runs flat out on the fixed step; finishing the file waits on ffmpeg in wall time.
        if (!s.WaitFor(() => outcome.ExportSettled, TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(seconds * 2), Report, cancel))
        {
            // The limit grows with the movie: 65 s of video allows 300 + 130 = 430 s.
            throw new RenderException("the recording did not finish in time");
        }

        if (outcome.RecordingFailure is { } failure)
        {
            throw new RenderException("the recording failed: " + failure);
        }

        // Closes the display at 100 even if the last percentage seen was lower; if 100 was already
        // shown, nothing more is written.
        progress?.Report(100);
        var result = outcome.Recording ?? throw new RenderException("the export made a still picture, not a movie");
        return Output.File is { } file ? MoveTo(result, file) : result;
    }

    private static string MoveTo(string made, string wanted)
    {
        // A failed move, such as onto a name taken in the meantime, does not lose the movie: it
        // stays where the core wrote it and the message says where. The cleanup in Run keeps a
        // folder that holds a file.
        try
        {
            File.Move(made, wanted, overwrite: false);
            return wanted;
        }
        catch (IOException e)
        {
            throw new RenderException($"the file is at {made}: it could not be named {wanted} ({e.Message})");
        }
    }

    private string FrameSize()
    {
        var (w, h) = OutputShapes.FrameSize(Options.SizeCode);
        return $"{w} x {h}";
    }

    /// <summary>
    /// Gives, for example, "a.heic: HEIC photos are not supported: convert to JPEG; b.txt: not a
    /// picture".
    /// </summary>
    private static string Listed(IEnumerable<SkippedFile> files) => string.Join("; ", files.Select(f => $"{Path.GetFileName(f.Path)}: {f.Reason}"));
}
