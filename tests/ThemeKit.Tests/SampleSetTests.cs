/*
 * Checks the sample set that the shared fixture built: the catalog's records, the packages of each
 * theme kind, the songs, the demo photos and the build itself. The package tests follow one path:
 * they find the theme by name, compare its record, open the package, load the template by its root
 * name and inspect the components without playing them. The fixture's folder must stay unchanged
 * while these tests run, because one of them hashes all of it and compares it with a second build.
 */
using System.Security.Cryptography;
using Glimmerly.Hosting;
using Glimmerly.ThemeKit;
using Glimmerly.ThemeKit.Demo;
using GlimmerlyTunes;
using Scenery.Audio;
using Scenery.Packages;
using Scenery.Pictures;
using Scenery.UI;

namespace ThemeKit.Tests;

[Collection(SampleBuildCollection.Name)]
public sealed class SampleSetTests(SampleBuild build)
{
    [Theory]
    [InlineData("Golden Hour", "4", "GoldenHour", 5, false)]
    [InlineData("Confetti Party", "5", "ConfettiParty", 4, true)]
    public void Each_theme_is_listed_by_the_catalog_and_its_package_validates_and_keeps_the_contract(string name, string kind, string root, int slots, bool special)
    {
        var theme = build.Theme(name);
        Assert.Equal(kind, theme.Kind);
        Assert.Equal(root, (string?)theme.Record["GameobjectName"]);
        // The record holds its numbers as text, so the expected count is formatted with the
        // invariant culture before the comparison.
        Assert.Equal(slots.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)theme.Record["NoOfImages"]);
        Assert.Equal(("720", "1280"), ((string?)theme.Record["Width"], (string?)theme.Record["Height"]));
        Assert.True(File.Exists(theme.SongPath) && File.Exists(theme.ThumbnailPath));
        Assert.Empty(PackageValidator.Validate(theme.PackagePath, CorePackageTypes.Create()));

        using var package = AssetPackage.Open(theme.PackagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(root);
        // Warnings are read after the template is loaded, so that any raised by loading count too.
        Assert.Empty(package.Warnings);
        var player = template.GetComponent<VideoImageLoop>()!;
        Assert.NotNull(template.GetComponent<Anim_event>());
        Assert.Same(template.GetComponent<Scenery.Animation.AnimationPlayer>(), player.MainpreviewAnim);
        Assert.Equal(special, player.isSpecialTheme);
        Assert.Equal(slots, player.VideoImg.Count);
        Assert.Equal(slots, player.imgLength.Count);
        // The order matters as well as the names: the next two checks take the slides from index 0
        // and the two closings from 1 and 2.
        Assert.Equal(["Slides", "Finish", "Fade", "Intro"], player.anim.Select(c => c.Name));
        // The slides clip must last exactly as long as the slots' own lengths together. Three
        // decimals leave room for the rounding of a float sum.
        Assert.Equal(player.imgLength.Sum(), player.anim[0].Length, 3);
        // Equal closings mean that the choice between Finish and Fade, which varies with the
        // number of photos, does not change the playing time.
        Assert.Equal(player.anim[1].Length, player.anim[2].Length);
        // The search from a slot's object also returns the slot's own Image, so the check asks for
        // another one beneath it. The playback test expects those inner images to show the slot's
        // sprite.
        Assert.All(player.VideoImg.Append(player.fadeImg!), slot => Assert.Contains(slot.SceneObject.GetComponentsInChildren<Image>(true), i => i != slot));
        Assert.NotNull(player.bgImage);
        Assert.Single(player.YourName_BDay_video);
        Assert.NotEmpty(player.Date_Bday_video);
        Assert.NotEmpty(player.Month_Bday_video);
        // Nothing has played yet, so the total is still zero. The playback test reads the real
        // value from the instantiated theme.
        Assert.Equal(0, player.TotalTime);
    }

    [Theory]
    [InlineData("Birthday Wishes", "1", "BirthdayWishes", 4, 16f)]
    [InlineData("Thank You Note", "2", "ThankYouNote", 3, 13f)]
    [InlineData("Sweetheart", "1", "Sweetheart", 2, 12.5f)]
    public void Each_card_plays_one_clip_whose_length_it_publishes_and_whose_last_key_frame_ends_it(string name, string kind, string root, int slots, float length)
    {
        var theme = build.Theme(name);
        Assert.Equal(kind, theme.Kind);
        Assert.Equal(slots.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)theme.Record["NoOfImages"]);
        Assert.Equal(("720", "1280"), ((string?)theme.Record["Width"], (string?)theme.Record["Height"]));
        Assert.True(File.Exists(theme.SongPath) && File.Exists(theme.ThumbnailPath));

        using var package = AssetPackage.Open(theme.PackagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(root);
        Assert.Empty(package.Warnings);
        var card = template.GetComponent<CardImageLoop>()!;
        var animation = template.GetComponent<Scenery.Animation.AnimationPlayer>()!;
        Assert.Same(animation, card.MainCardAnim);
        // Single throws unless the first layer has exactly one state, which is how the test proves
        // that the card plays one clip.
        var clip = animation.Controller!.Layers[0].States.Single().Clip!;
        Assert.False(clip.Loop);
        // The length is stored twice, in the card and in the clip, and both must equal the
        // expected value, for instance 16 s for Birthday Wishes.
        Assert.Equal((length, length), (card.ClipLength, clip.Length));
        Assert.Equal(slots, card.CardImgs.Count);
        Assert.All(card.CardImgs, slot => Assert.NotNull(slot.Sprite));
        Assert.Equal(2, card.YourName_BDay_video.Count);
        Assert.NotEmpty(card.Date_Bday_video);
        Assert.NotEmpty(card.Month_Bday_video);

        // The card itself ends the recording; a second receiver of the key frame would end it twice.
        var ends = clip.Events.Where(e => e.FunctionName == nameof(CardImageLoop.stopCaptur)).ToList();
        // Assert.Single returns the only matching event, so this line checks both the count and
        // the time. For a 16 s card the key frame must lie between 15.95 and 16 s.
        Assert.InRange(Assert.Single(ends).Time, length - 0.05f, length);
        Assert.Null(template.GetComponent<Glimmerly.StopCapturing>());
    }

    [Theory]
    [InlineData("Memory Grid", "MemoryGrid", 9, 9)]
    [InlineData("Summer Scrapbook", "SummerScrapbook", 6, 6)]
    public void Each_grid_counts_every_cell_it_reveals_and_keeps_its_still_hidden_until_image_mode(string name, string root, int cells, int stillCells)
    {
        var theme = build.Theme(name);
        Assert.Equal("8", theme.Kind);
        Assert.Equal(("720", "720"), ((string?)theme.Record["Width"], (string?)theme.Record["Height"]));
        Assert.Equal(cells.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)theme.Record["NoOfImages"]);

        using var package = AssetPackage.Open(theme.PackagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(root);
        Assert.Empty(package.Warnings);
        var grid = template.GetComponent<BWThemeImageLoop>()!;
        Assert.NotNull(template.GetComponent<StopGridTheme>());
        var clip = grid.ThemeAnimator!.Controller!.Layers[0].States.Single().Clip!;
        // The grid publishes its own total, which has to follow the clip if the animation is made
        // longer or shorter.
        Assert.Equal(clip.Length, grid.TotalThemeTime);
        Assert.Equal((cells, cells, cells, cells), (grid.Images_GridVideo.Count, grid.TouchPosition_GridVideo.Count, grid.OnScreenImageEnableObject.Count, grid.imageEnable.Count));
        Assert.Equal((stillCells, stillCells), (grid.Images_GridImage.Count, grid.TouchPosition_GridImage.Count));
        // A reveal time beyond the clip's end would leave that cell hidden for the whole
        // recording.
        Assert.All(grid.imageEnable, t => Assert.InRange(t, 0, clip.Length));
        var counts = clip.Events.Where(e => e.FunctionName == nameof(StopGridTheme.CheckImageCount)).Select(e => e.Time).ToList();
        // One counting event per cell: Memory Grid needs nine. An event too few or too many would
        // put the count out of step with the cells.
        Assert.Equal(cells, counts.Count);
        // The last count falls in the final 0.05 s, so the grid is not counted complete while the
        // clip still has time to run.
        Assert.InRange(counts.Max(), clip.Length - 0.05f, clip.Length);
        Assert.True(grid.Video_Grid!.ActiveSelf);
        Assert.False(grid.Image_Grid!.ActiveSelf);
        // The video and still layouts are siblings, so hiding one does not hide the other.
        Assert.Same(grid.Video_Grid.Parent, grid.Image_Grid.Parent);
        Assert.Equal(2, grid.Text_GridVideo.Count);
        Assert.Equal(2, grid.Text_GridImage.Count);

        // The editor lays its cell buttons out as the markers in the root's own frame.
        Assert.All(grid.TouchPosition_GridVideo.Concat(grid.TouchPosition_GridImage), m => Assert.Same(template, m.Parent!.Parent));
    }

    [Theory]
    [InlineData("Birthday Spotlight", "BirthdaySpotlight", 3, 1, 0)]
    [InlineData("Soft Focus", "SoftFocus", 1, 0, 3)]
    public void Each_template_holds_both_layouts_its_moveable_photo_its_copies_and_its_texts(string name, string root, int freeTexts, int dates, int copies)
    {
        var theme = build.Theme(name);
        Assert.Equal("6", theme.Kind);
        Assert.Equal(("720", "900", "1"), ((string?)theme.Record["Width"], (string?)theme.Record["Height"], (string?)theme.Record["NoOfImages"]));

        using var package = AssetPackage.Open(theme.PackagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(root);
        Assert.Empty(package.Warnings);
        var data = template.GetComponent<Tessary.TemplateData>()!;
        Assert.Equal(Tessary.ThemeResolution.InstaPortrait, data._themeRes);
        Assert.True(data._720X900Video!.ActiveSelf);
        Assert.False(data._720x900Image!.ActiveSelf);
        // The state names are compared in order, so adding, renaming or moving a state in this
        // layer fails here.
        Assert.Equal(["0", "Loop"], data._720x900!.Controller!.Layers[0].States.Select(s => s.Name));
        // The animator sits on the video layout itself rather than on the template's root.
        Assert.Same(data._720X900Video, data._720x900.SceneObject);
        var list = data.ImageList;
        Assert.Equal((1, 1), (list._VideoInstaPortraitImage.Count, list._ImageInstaPortraitImage.Count));
        // The photo must be a direct child of the moveable object, or moving that object would not
        // be sure to carry it along. The still layout has its own pair.
        Assert.Same(data._VideoInstapotraitMoveableObj, list._VideoInstaPortraitImage[0].SceneObject.Parent);
        Assert.Same(data._ImageInstapotraitMoveableObj, list._ImageInstaPortraitImage[0].SceneObject.Parent);
        Assert.NotNull(list._VideoInstaPortraitImage[0].SceneObject.GetComponent<sticker.EditText.MovingObject>());
        // The copies of the photo are listed apart from the moveable one and must be as many in
        // both layouts: three each for Soft Focus, none for Birthday Spotlight.
        Assert.Equal((copies, copies), (list._VideoInstaPortraitNonMoveableImage.Count, list._ImageInstaPortraitNonMoveableImage.Count));
        Assert.Equal(freeTexts, data.EditableText.Count);
        Assert.All(data.EditableText, group => Assert.Equal(2, group._Text.Count));
        // Each date contributes two day texts and two month texts, so Birthday Spotlight with one
        // date has two of each and Soft Focus has none.
        Assert.Equal((2 * dates, 2 * dates), (data.Date.Count, data.Month.Count));
    }

    [Fact]
    public void The_shared_default_track_sits_outside_any_theme_folder_and_is_not_listed_as_a_theme()
    {
        Assert.True(File.Exists(Path.Combine(build.Themes, SampleSet.SharedFolder, SampleSet.DefaultTrack)));
        // The list is exact and in ordinal order, so a new sample theme has to be added here at
        // its sorted place.
        Assert.Equal(["Birthday Spotlight", "Birthday Wishes", "Confetti Party", "Dealt Memories", "Golden Hour", "Memory Grid", "Neon Vinyl", "Party Pulse", "Retro Reel",
            "Soft Focus", "Starlight Drift", "Summer Scrapbook", "Sweetheart", "Thank You Note"],
            build.Installed.Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("_shared/Perception.mp3")]
    [InlineData("golden-hour/golden-hour.mp3")]
    [InlineData("confetti-party/confetti-party.mp3")]
    [InlineData("birthday-wishes/birthday-wishes.mp3")]
    [InlineData("thank-you-note/thank-you-note.mp3")]
    [InlineData("memory-grid/memory-grid.mp3")]
    [InlineData("summer-scrapbook/summer-scrapbook.mp3")]
    [InlineData("dealt-memories/dealt-memories.mp3")]
    [InlineData("retro-reel/retro-reel.mp3")]
    [InlineData("party-pulse/party-pulse.mp3")]
    [InlineData("neon-vinyl/neon-vinyl.mp3")]
    [InlineData("starlight-drift/starlight-drift.mp3")]
    public void Every_song_decodes_as_stereo_44k_of_30_to_45_seconds_with_a_fade_in_and_a_steady_beat(string file)
    {
        var clip = AudioDecoder.DecodeFile(Path.Combine(build.Themes, file), AudioFileType.Mp3);
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        // The windows measured below rely on this minimum: a clip of 30 s or more holds each of
        // them completely, so the average is never taken over missing samples.
        Assert.InRange(clip.Length, 30, 45);

        // Root mean square loudness of a stretch given in seconds, taken over both channels
        // together.
        double Rms(double from, double seconds)
        {
            // Samples are interleaved in pairs. Doubling after the cast keeps the start on a whole
            // pair: 0.02 s is 882 pairs, or 1764 samples.
            var start = (int)(from * clip.SampleRate) * 2;
            var n = (int)(seconds * clip.SampleRate) * 2;
            return Math.Sqrt(clip.Samples.Skip(start).Take(n).Sum(s => (double)s * s) / n);
        }

        // Two seconds from the middle serve as the normal loudness against which both fades are
        // judged.
        var middle = Rms(clip.Length / 2, 2);
        Assert.InRange(middle, 0.05, 0.7);
        Assert.True(Rms(0, 0.1) < middle / 4, "the track fades in");
        // The window runs from 0.3 s to 0.05 s before the end, so it measures the tail of the fade
        // and not only the very last samples.
        Assert.True(Rms(clip.Length - 0.3, 0.25) < middle / 4, "the track fades out");

        // Loudness over 20 ms windows swings with the kick: strong windows and quiet windows alternate.
        var windows = Enumerable.Range(0, 100).Select(i => Rms((clip.Length / 3) + (i * 0.02), 0.02)).ToList();
        // The hundred windows cover two seconds, starting a third of the way in and so clear of
        // both fades. A steady tone would give nearly equal values and fail.
        Assert.True(windows.Max() > 2 * windows.Min(), "a beat is heard");
    }

    [Fact]
    public void The_demo_photos_are_ten_jpegs_in_both_orientations_and_tagged_ones_load_upright()
    {
        // The fixture sorts its photos by name, so the declared list must be in that order too.
        // The Zip below pairs the two by position and depends on it.
        Assert.Equal(DemoPhotos.All.Select(p => p.FileName), build.Photos.Select(Path.GetFileName));
        var loader = new GalleryImageLoader();
        foreach (var (photo, path) in DemoPhotos.All.Zip(build.Photos))
        {
            var bytes = File.ReadAllBytes(path);
            // FF D8 is the marker that opens every JPEG stream, so the content is checked and not
            // only the extension.
            Assert.Equal((0xFF, 0xD8), (bytes[0], bytes[1]));
            using var picture = loader.Load(path, 4000).Texture;
            // The declared width and height are those of the picture after loading, so for a photo
            // with an orientation tag they describe the upright image.
            Assert.Equal((photo.Width, photo.Height), (picture.Width, picture.Height));
        }

        Assert.Contains(DemoPhotos.All, p => p.Width > p.Height);
        Assert.Contains(DemoPhotos.All, p => p.Width < p.Height);
        // Orientation 1 is the EXIF value for an untouched picture. Without a photo that has
        // another value, the size check above would prove nothing about turning.
        Assert.Contains(DemoPhotos.All, p => p.Orientation != 1);
    }

    [Fact]
    public void Building_again_writes_the_same_bytes()
    {
        var again = Directory.CreateTempSubdirectory("themekit-again").FullName;
        try
        {
            var themes = Path.Combine(again, "themes");
            SampleSet.Build(themes);
            // Keys are paths relative to each root, so the two temporary folders can be compared.
            // A missing file, an extra file or a changed byte each makes the dictionaries differ.
            Dictionary<string, string> Hashes(string root) => Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
            Assert.Equal(Hashes(build.Root), Hashes(again));
        }
        finally
        {
            Directory.Delete(again, recursive: true);
        }
    }

    [Fact]
    public void A_missing_ffmpeg_is_a_clear_error_that_says_what_to_install()
    {
        var dir = Directory.CreateTempSubdirectory("themekit-noffmpeg").FullName;
        try
        {
            var path = Path.Combine(dir, "song.mp3");
            // The last argument names a program that does not exist in the empty folder, so the
            // failure does not depend on whether the machine has ffmpeg.
            var e = Assert.Throws<InvalidOperationException>(() => Glimmerly.ThemeKit.Music.Mp3Encoder.Encode(new float[44100 * 2], path, "x", Path.Combine(dir, "no-such-ffmpeg")));
            Assert.Contains("apt-get install ffmpeg", e.Message, StringComparison.Ordinal);
            // The failed call must leave neither a partial song nor a working file behind.
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
