/*
 * Takes one sticker through its life in a HeadlessSession and records the events raised on the
 * way. Requests go in through the session, then the engine is run until the change shows, because
 * texts and counts are not expected to change at once. The styles come from the repository's
 * themes folder, so the sample styles must have been built first.
 */
using Glimmerly.Hosting;
using sticker.EditText;

namespace Hosting.Tests;

/// <summary>
/// The stickers through the session with the sample styles: adding reports the selected sticker, the edit
/// control offers its text and the answer comes back as the sticker's text, a restyle keeps it, and the
/// delete control closes the host's controller; theme texts still go to the theme's text editor.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StickerSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sticker-session").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_sticker_is_added_edited_restyled_and_deleted_through_the_session()
    {
        var styles = StickerStyleList.In(RepositoryThemes());
        Assert.Contains(styles, s => s.Name == "Handwritten");
        Assert.Contains(styles, s => s.Name == "Bold outline");
        using var s = new HeadlessSession(Path.Combine(_dir, "videos"), Path.Combine(_dir, "pictures"));
        var session = s.Session;
        Assert.True(s.WaitFor(() => session.IsEditorReady, TimeSpan.FromSeconds(30)), "the editor starts");
        var selected = new List<int?>();
        var offered = new List<string>();
        var themeTexts = 0;
        session.StickerSelected += selected.Add;
        session.StickerTextOffered += offered.Add;
        // Counts offers to the theme's text editor, which must stay at 0 while a sticker is
        // edited.
        session.TextsOffered += _ => themeTexts++;

        // With no sticker selected there is nothing to edit, and the call answers false.
        Assert.False(session.EditSticker());
        session.AddSticker(styles.First(x => x.Name == "Handwritten").Path);
        Assert.True(s.WaitFor(() => session.StickerCount == 1, TimeSpan.FromSeconds(30)), "the sticker is added");
        Assert.Equal(0, session.SelectedSticker);
        Assert.Equal([0], selected);

        Assert.True(session.EditSticker());
        Assert.True(s.RunUntil(() => offered.Count > 0, 30));
        Assert.Equal(["Your text"], offered);
        session.SetStickerText("Hello Maya");
        Assert.True(s.RunUntil(() => session.StickerTexts.SequenceEqual(["Hello Maya"]), 30));

        session.RestyleSticker(styles.First(x => x.Name == "Bold outline").Path);
        // The style listed as "Bold outline" carries the asset name "BoldOutline". Waiting for the
        // asset matters, since the text alone would look right before the restyle has happened.
        Assert.True(s.WaitFor(() => LoadText.instance!._TextAssetList[0].Name == "BoldOutline", TimeSpan.FromSeconds(30)), "the sticker is restyled");
        Assert.Equal(["Hello Maya"], session.StickerTexts);

        Assert.True(session.DeleteSticker());
        Assert.True(s.RunUntil(() => session.StickerCount == 0, 30));
        Assert.Null(session.SelectedSticker);
        // One event for the add and one, with null, for the delete: editing and restyling must not
        // raise another.
        Assert.Equal([0, null], selected);
        Assert.False(session.DeleteSticker());
        Assert.Equal(0, themeTexts);
    }

    private static string RepositoryThemes()
    {
        // Climbs from the test's output folder until a parent holds the solution file, so the test
        // does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerlyTunes.slnx")))
            {
                var themes = Path.Combine(dir.FullName, "themes");
                Assert.True(Directory.Exists(Path.Combine(themes, StickerStyleList.Folder)), "the sample styles are missing: run scripts/build-themes.sh");
                return themes;
            }
        }

        throw new InvalidOperationException("the solution folder was not found");
    }
}
