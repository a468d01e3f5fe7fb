/*
 * Builds the full set of sample files from code and knows where they belong. Build starts all
 * songs on background tasks, then paints the demo photos and writes the themes, love results,
 * built-in package and stickers on the calling thread. The demo photos come first because the
 * themes receive them as previews. The songs are waited for at the end, so a failed song is
 * reported only after the other steps.
 */
using System.Diagnostics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Demo;
using Glimmerly.ThemeKit.Music;
using Glimmerly.ThemeKit.Samples;
using Scenery.Pictures;
using Scenery.Rendering;

namespace Glimmerly.ThemeKit;

/// <summary>
/// The sample set: the demo photos, the default track, and the sample themes with their songs,
/// thumbnails and descriptors. Building twice from the same sources writes the same bytes.
/// </summary>
public static class SampleSet
{
    public const string SharedFolder = "_shared";
    public const string DefaultTrack = "Perception.mp3";

    /// <summary>
    /// Makes a new record on each call. The numbers are tempo 100, key note 60, 16 bars and seed 3,
    /// so the track lasts 39.9 s.
    /// </summary>
    public static SongStyle DefaultSong => new("Perception", 100, 60, 16, 3) { PadBrightness = 0.5f, LeadLevel = 0.45f, BellLead = true, Claps = true };

    /// <summary>The themes folder of the repository: the folder "themes" beside GlimmerlyTunes.slnx, found from <paramref name="start"/> upwards.</summary>
    public static string? RepositoryThemes(string start)
    {
        // Parent is null at the file system's root, which ends the search. The themes folder
        // itself is not checked; Build creates it.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerlyTunes.slnx")))
            {
                return Path.Combine(dir.FullName, "themes");
            }
        }

        return null;
    }

    /// <summary>Where the demo photos go for a themes folder: demo/photos beside it.</summary>
    public static string PhotosFor(string themesDirectory) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(themesDirectory).TrimEnd(Path.DirectorySeparatorChar))!, "demo", "photos");

    /// <summary>Builds everything into the themes folder and the demo photos beside it; reports progress through <paramref name="say"/>.</summary>
    public static void Build(string themesDirectory, Action<string>? say = null)
    {
        var clock = Stopwatch.StartNew();
        // The caller's action is kept under a second name because say is replaced below; a lambda
        // calling say would call itself without end.
        var report = say ?? (_ => { });
        // Puts the elapsed time before each message, as in "[ 12.3 s] done", and makes say usable
        // without null checks from here on.
        say = m => report($"[{clock.Elapsed.TotalSeconds,5:0.0} s] {m}");
        Directory.CreateDirectory(themesDirectory);
        var photosDir = PhotosFor(themesDirectory);

        // Songs encode in ffmpeg while the photos and themes are painted here.
        var songs = new List<(SongStyle Style, string Path)>
        {
            (DefaultSong, Path.Combine(themesDirectory, SharedFolder, DefaultTrack)),
            (GoldenHour.Song, Path.Combine(themesDirectory, "golden-hour", "golden-hour.mp3")),
            (ConfettiParty.Song, Path.Combine(themesDirectory, "confetti-party", "confetti-party.mp3")),
            (BirthdayCard.Song, Path.Combine(themesDirectory, "birthday-wishes", "birthday-wishes.mp3")),
            (ThankYouCard.Song, Path.Combine(themesDirectory, "thank-you-note", "thank-you-note.mp3")),
            (MemoryGrid.Song, Path.Combine(themesDirectory, "memory-grid", "memory-grid.mp3")),
            (SummerScrapbook.Song, Path.Combine(themesDirectory, "summer-scrapbook", "summer-scrapbook.mp3")),
            (BirthdaySpotlight.Song, Path.Combine(themesDirectory, "birthday-spotlight", "birthday-spotlight.mp3")),
            (SoftFocus.Song, Path.Combine(themesDirectory, "soft-focus", "soft-focus.mp3")),
            (DealtMemories.Song, Path.Combine(themesDirectory, "dealt-memories", "dealt-memories.mp3")),
            (RetroReel.Song, Path.Combine(themesDirectory, "retro-reel", "retro-reel.mp3")),
            (PartyPulse.Song, Path.Combine(themesDirectory, "party-pulse", "party-pulse.mp3")),
            (NeonVinyl.Song, Path.Combine(themesDirectory, "neon-vinyl", "neon-vinyl.mp3")),
            (StarlightDrift.Song, Path.Combine(themesDirectory, "starlight-drift", "starlight-drift.mp3")),
            (SweetheartCard.Song, Path.Combine(themesDirectory, SweetheartCard.Folder, SweetheartCard.Folder + ".mp3")),
            (SweetheartCard.Song, Path.Combine(themesDirectory, SweetheartCard.LoveFolder, SweetheartCard.LoveFolder + ".mp3")),
            (LoveMeter.Song, Path.Combine(themesDirectory, LoveMeter.Folder, LoveMeter.Folder + ".mp3")),
        };
        // WhenAll runs through the list at once, so each song has its task started here. They can
        // run side by side because Synth shares just its wavetables, which are read and not
        // written, and each render has its own Random.
        var music = Task.WhenAll(songs.Select(s => Task.Run(() =>
        {
            // A song may be ready before its theme is written, so the task makes the folder
            // itself.
            Directory.CreateDirectory(Path.GetDirectoryName(s.Path)!);
            Mp3Encoder.Encode(Synth.Render(s.Style), s.Path, s.Style.Title);
        })));

        var photoPaths = DemoPhotos.WriteAll(photosDir);
        say($"demo photos: {photoPaths.Count} in {photosDir}");
        var loader = new GalleryImageLoader();
        // Loaded once as a list and shared by all the themes below, then disposed after the last
        // of them.
        var previews = photoPaths.Select(p =>
        {
            var texture = loader.Load(p, 1080).Texture;
            return new Sprite(texture, name: Path.GetFileName(p));
        }).ToList();

        try
        {
            // Holds the build methods, not their results, so each theme is built just before it is
            // written. A new theme needs an entry here and one for its song in the list above,
            // with matching folder names.
            foreach (var build in new Func<ThemeDefinition>[] { GoldenHour.Build, ConfettiParty.Build, BirthdayCard.Build, ThankYouCard.Build, MemoryGrid.Build, SummerScrapbook.Build, BirthdaySpotlight.Build, SoftFocus.Build, DealtMemories.Build, RetroReel.Build,
                PartyPulse.Build, NeonVinyl.Build, StarlightDrift.Build, SweetheartCard.Build })
            {
                var theme = build();
                var soundName = theme.Name;
                var dir = ThemeWriter.Write(theme, themesDirectory, soundName, previews);
                say($"theme {theme.Name}: {dir}");
            }
        }
        finally
        {
            // The textures are released even when a theme fails to build.
            foreach (var p in previews)
            {
                p.Texture.Dispose();
            }
        }

        // The love results are no store themes: the love calculator loads one by its package and song paths.
        foreach (var love in new[] { LoveMeter.Build(), SweetheartCard.BuildLoveResult() })
        {
            var loveDir = Path.Combine(themesDirectory, love.Folder);
            // The song's task may not have created this folder yet; creating it twice does no
            // harm.
            Directory.CreateDirectory(loveDir);
            // Writes the package alone, without the previews and sound name that Write takes for
            // the themes above.
            ThemeWriter.WritePackage(love, Path.Combine(loveDir, love.PackageFile));
            say($"love result {love.Name}: {loveDir}");
        }

        var builtIn = BuiltIn.BuiltInSet.Write(Path.Combine(themesDirectory, SharedFolder, GlimmerlyTunes.BuiltInThemes.PackageFileName));
        say($"built-in themes: {string.Join(", ", builtIn.Themes.Select(t => t.Name))}; overlays: {string.Join(", ", builtIn.Particles.Select(p => p.Name))}");

        var stickers = Stickers.StickerStyles.Write(themesDirectory);
        say($"sticker styles: {string.Join(", ", stickers.Select(Path.GetFileNameWithoutExtension))}");

        try
        {
            // Blocks until all songs have finished, also when one of them fails early.
            music.GetAwaiter().GetResult();
        }
        catch (Exception) when (music.Exception is { } all && all.InnerExceptions.Count > 0)
        {
            // Throws the first song's own exception and not an AggregateException, because the
            // command line chooses its message by exception type.
            throw all.InnerExceptions[0];
        }

        // Reached only when each song was encoded, so the list names finished files.
        say($"songs: {string.Join(", ", songs.Select(s => Path.GetRelativePath(themesDirectory, s.Path)))}");
        say("done");
    }
}
