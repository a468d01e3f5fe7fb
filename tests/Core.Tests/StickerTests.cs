/*
 * Drives the sticker editor through a running core and checks what an action leaves behind in
 * LoadText's parallel lists, in TextControll, in the app's export records and in the calls
 * recorded for the host. StickerFixture builds style objects in memory and maps made-up paths to
 * them, so a test names its paths first and then lets Add send the message and run frames until
 * the sticker has arrived. LoadText and TextControll are reached through static instances, so a
 * CoreFixture has to exist before they are read. One index ties a sticker's entries together
 * across the lists and the button children, which is why many checks compare counts and positions.
 */
using System.Numerics;
using Glimmerly.Hosting;
using GlimmerlyTunes;
using Scenery.SceneGraph;
using Scenery.UI;
using sticker.EditText;
using TestSupport;

namespace Core.Tests;

/// <summary>A sticker style made in code: a style object whose text is group 0, and further groups with their own text.</summary>
internal static class StickerFixture
{
    /// <summary>
    /// Group 0 reuses the text on the style object, while later groups get text objects of their
    /// own, so groups: 3 yields "Hello", "extra1" and "extra2". With groups: 0 the style object
    /// still carries its text and font size, but the data lists no group. The rich flag reaches
    /// group 0 alone; the extras are plain.
    /// </summary>
    public static SceneObject Style(int groups = 1, bool rich = false, float fontSize = 40, string placeholder = "Hello")
    {
        var root = new SceneObject("Style");
        root.Transform.SetSize(300, 100);
        var data = root.AddComponent<EditTextData>();
        var styleObject = new SceneObject("Text");
        styleObject.SetParent(root, keepWorldPosition: false);
        styleObject.Transform.SetSize(300, 100);
        Text main = rich ? styleObject.AddComponent<RichText>() : styleObject.AddComponent<Text>();
        main.Value = placeholder;
        main.FontSize = fontSize;
        main.HorizontalOverflow = HorizontalWrapMode.Overflow;
        data._TextStyleGameObject = styleObject;
        for (var i = 0; i < groups; i++)
        {
            var group = new TextDetails { PlaceHolder = i == 0 ? placeholder : $"extra{i}" };
            var element = i == 0 ? main : Extra(root, i);
            // A RichText is also a Text, so the type test decides the list: rich elements go only
            // into _TextMeshPro, plain ones only into _Text. A test that reads _Text[0] of a rich
            // group finds nothing there.
            if (element is RichText r)
            {
                group._TextMeshPro.Add(r);
            }
            else
            {
                group._Text.Add(element);
            }

            data._Text.Add(group);
        }

        return root;
    }

    /// <summary>
    /// The extra text hangs under the root, beside the style object and not inside it.
    /// </summary>
    private static Text Extra(SceneObject root, int i)
    {
        var o = new SceneObject($"Extra{i}");
        o.SetParent(root, keepWorldPosition: false);
        var text = o.AddComponent<Text>();
        text.Value = $"extra{i}";
        return text;
    }

    /// <summary>
    /// A path in the dictionary is answered at once with its style, and each request for that path
    /// gets the same object. A path that is not listed goes on to a real package request, which is
    /// how a test provokes a download failure.
    /// </summary>
    public static CoreFixture Core(Dictionary<string, SceneObject> styles) => new(settings: new CoreSettings
    {
        OpenStickerPackage = path => styles.TryGetValue(path, out var style) ? StickerPackageRequest.Done(style) : StickerPackageRequest.Start(path),
    });

    /// <summary>
    /// Waits for the list to grow, so it suits only styles that do arrive. A failed load or a
    /// restyle leaves the count as it was and needs a wait of its own.
    /// </summary>
    public static void Add(CoreFixture core, string path)
    {
        // Read before the message goes out, so that a sticker added during the send itself still
        // counts as new.
        var before = LoadText.instance!._EditTextList.Count;
        core.Send("TextControll", "AddText", path);
        core.RunUntil(() => LoadText.instance!._EditTextList.Count > before, "the sticker");
    }
}

public sealed class StickerTests
{
    private static LoadText Stickers => LoadText.instance!;

    private static TextControll Controller => TextControll.instance!;

    /// <summary>
    /// The filter is lazy and runs again over the recorded calls at each use, so a caller that
    /// wants an earlier state has to take its Count before acting.
    /// </summary>
    private static IEnumerable<HostCall> Calls(CoreFixture core, string method) => core.Host.Calls.Where(c => c.Method == method);

    /// <summary>
    /// The same style is added twice, so the lists must grow by one entry per sticker and not per
    /// style or per text group. The second sticker ends up selected, and only its button shows the
    /// back image.
    /// </summary>
    [Fact]
    public void Adding_a_sticker_fills_every_list_selects_it_and_opens_the_host_controller()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style(groups: 2) });
        StickerFixture.Add(core, "/s/plain");
        StickerFixture.Add(core, "/s/plain");

        Assert.Equal(2, Stickers._EditTextList.Count);
        Assert.Equal(2, Stickers._EditTextChildParentList.Count);
        Assert.Equal(2, Stickers._EditTextOutline.Count);
        Assert.Equal(2, Stickers._TextAssetList.Count);
        // One entry per sticker, holding the text of group 0; the texts of all groups of the
        // selected sticker are in _NewTextData, checked below.
        Assert.Equal(["Hello", "Hello"], Stickers._TextString);
        Assert.Equal(2, Stickers._MoveButtonParant!.Children.Count);
        Assert.True(Stickers.btnSize[1].X > 0);
        Assert.Equal(["Hello", "extra1"], Stickers._NewTextData.data);
        Assert.Equal(1, Controller._CurrentTextIndex);
        Assert.True(Controller.isTextadd);
        // The last argument is the index of the sticker just added: "0" for the first, "1" for the
        // second.
        Assert.Equal(["0", "1"], Calls(core, "openTextController").Select(c => c.Args[^1]));
        var buttons = Stickers._MoveButtonParant.Children.Select(b => b.GetComponent<EditTextButtonClick>()!).ToArray();
        Assert.False(buttons[0].backImage!.ActiveSelf);
        Assert.True(buttons[1].backImage!.ActiveSelf);
    }

    [Fact]
    public void A_held_sticker_follows_a_drag_and_its_button_stays_on_it_after_the_release()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        core.App.CurrentThemeNo = ShowToast.GridThem;
        StickerFixture.Add(core, "/s/plain");
        var button = Stickers._MoveButtonParant!.Children[0].GetComponent<EditTextButtonClick>()!;
        var container = Stickers._EditTextChildParentList[0].Transform;

        // The hold begins before the first touch. The touch then goes from 300 to 350 over three
        // frames at a constant height, and only the direction of the resulting move is checked,
        // not its distance.
        button.EditTextMoveStart();
        foreach (var x in new[] { 300f, 320f, 350f })
        {
            core.Engine.Input.SetTouches([new Vector2(x, 600)]);
            core.Driver.Run(1);
        }

        button.EditTextMoveStop();
        // The touch is cleared after the stop and two more frames run, so the comparison below
        // covers the settled state and not the last frame of the drag.
        core.Engine.Input.SetTouches([]);
        core.Driver.Run(2);

        Assert.True(container.LocalPosition.X > 0, "the sticker did not move");
        Assert.Equal(container.LocalPosition, button.Transform.LocalPosition);
    }

    /// <summary>
    /// The dictionary is empty, so the path falls through to the real request and fails. The
    /// message is sent directly, because Add would wait for a sticker that never comes; the log
    /// line marks the moment when the lists can be checked.
    /// </summary>
    [Fact]
    public void A_missing_style_package_adds_nothing_and_logs_the_download_error()
    {
        using var core = StickerFixture.Core([]);
        core.Send("TextControll", "AddText", "/no/such/style.glimmer");
        core.RunUntil(() => core.Engine.Log.Contains("WWW download had an error:"), "the download error");
        Assert.Empty(Stickers._EditTextList);
        Assert.Empty(Stickers._TextString);
        Assert.True(core.Engine.Log.Contains("WWW download had an error:"));
    }

    /// <summary>
    /// Entries are matched to groups by position, and a group without an entry keeps its text: two
    /// entries for three groups leave "extra2" alone. The first entry also becomes the sticker's
    /// text in _TextString.
    /// </summary>
    [Fact]
    public void An_edited_record_with_two_entries_changes_the_first_two_of_three_groups()
    {
        using var core = StickerFixture.Core(new() { ["/s/three"] = StickerFixture.Style(groups: 3) });
        StickerFixture.Add(core, "/s/three");
        core.Send("SelectText", "EditText", "{\"Bdate\":\"\",\"Bmonth\":\"\",\"isSticker\":true,\"data\":[\"Ünïcødé Привет 你好\",\"two\"]}");
        core.Driver.Run(1);

        var data = Stickers._EditTextList[0].GetComponent<EditTextData>()!;
        Assert.Equal(["Ünïcødé Привет 你好", "two", "extra2"], data._Text.Select(g => g._Text[0].Value));
        Assert.Equal("Ünïcødé Привет 你好", Stickers._TextString[0]);
        // Button size and outline have to agree after the text has been replaced, since both
        // describe the same sticker.
        Assert.Equal(Stickers.btnSize[0], Stickers._EditTextOutline[0].Size);

        // A record with an empty list has no entry for group 0, so the earlier text stays; this
        // differs from a list that holds one empty string, which does clear the text.
        core.Send("SelectText", "EditText", "{\"data\":[]}");
        core.Driver.Run(1);
        Assert.Equal("Ünïcødé Привет 你好", Stickers._TextString[0]);
    }

    /// <summary>
    /// The sticker's own text wins over the new style's, even when it is empty: the new element
    /// shows LoadText.EmptyTextPlaceholder, neither the "Rich" of the new style nor the "Hello" of
    /// the old one.
    /// </summary>
    [Fact]
    public void Restyling_keeps_the_text_and_an_empty_text_shows_the_placeholder()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style(), ["/s/rich"] = StickerFixture.Style(rich: true, placeholder: "Rich") });
        StickerFixture.Add(core, "/s/plain");
        core.Send("SelectText", "EditText", "{\"data\":[\"\"]}");
        core.Driver.Run(1);
        var first = Stickers._EditTextList[0];

        core.Send("TextControll", "changeThemeStyle", "/s/rich");
        // A restyle replaces the object at the same index and the count stays 1, so the wait looks
        // for another object in slot 0.
        core.RunUntil(() => Stickers._EditTextList[0] != first, "the restyle");
        var rich = Stickers._EditTextList[0].GetComponent<EditTextData>()!._Text[0]._TextMeshPro[0];
        Assert.Equal(LoadText.EmptyTextPlaceholder, rich.Value);
        // Only children that still exist are counted, so a replaced style that is destroyed but
        // still listed does not upset the check.
        Assert.Single(Stickers._EditTextChildParentList[0].Children, c => c.Exists());
        Assert.Single(Stickers._EditTextList);
    }

    /// <summary>
    /// The whole record is compared as text, so field names, their order and the empty dates are
    /// fixed here as well. A style without groups must still send a data list, only an empty one.
    /// </summary>
    [Fact]
    public void The_edit_control_sends_the_sticker_text_and_no_text_for_a_style_without_groups()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style(), ["/s/none"] = StickerFixture.Style(groups: 0) });
        StickerFixture.Add(core, "/s/plain");
        Stickers._MoveButtonParant!.Children[0].GetComponent<EditTextButtonClick>()!.EditTextdata();
        Assert.Equal("{\"Bdate\":\"\",\"Bmonth\":\"\",\"isSticker\":true,\"data\":[\"Hello\"]}", Calls(core, "GoToTextEdit").Last().Args[^1]);

        StickerFixture.Add(core, "/s/none");
        Stickers._MoveButtonParant!.Children[1].GetComponent<EditTextButtonClick>()!.EditTextdata();
        // Both edits made the same host call, so Last picks the one for the second sticker.
        Assert.Contains("\"data\":[]", Calls(core, "GoToTextEdit").Last().Args[^1]);
    }

    /// <summary>
    /// An expectedCurrent of -1 means that no sticker is selected. hostTold is the number of
    /// getStickerIndex calls caused by the deletion: one when the current sticker gets a new
    /// number, as from 2 to 1, and none in the other two cases.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 1)] // the sticker after the deleted one moves down and stays current
    [InlineData(1, 1, -1, 0)] // the deleted sticker was current: nothing is current
    [InlineData(0, 1, 0, 0)] // a sticker before the deleted one keeps its index
    public void Deleting_sticker_1_of_3_shifts_the_rest_and_corrects_the_current_index(int current, int deleted, int expectedCurrent, int hostTold)
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        for (var i = 0; i < 3; i++)
        {
            StickerFixture.Add(core, "/s/plain");
        }

        // Kept by reference, so that the checks below can tell a shifted entry from a rebuilt one.
        var third = Stickers._EditTextChildParentList[2];
        // The selection is held in two places, by the controller and by the app, so both are set
        // to the same index before the deletion.
        Stickers.EditTextClick(current);
        core.App.currentSelectedSticker = current;
        // Counted after the selection and before the deletion, so the difference below holds only
        // calls made by the deletion.
        var told = Calls(core, "getStickerIndex").Count();
        Stickers._MoveButtonParant!.Children[deleted].GetComponent<EditTextButtonClick>()!.DeleteSticker();
        core.Driver.Run(1);

        Assert.Equal(2, Stickers._EditTextList.Count);
        Assert.Equal(2, Stickers._TextString.Count);
        Assert.Equal(2, Stickers.btnSize.Count);
        Assert.Equal(2, Stickers._MoveButtonParant.Children.Count);
        Assert.Same(third, Stickers._EditTextChildParentList[1]);
        // The sibling order has to follow the list order, because buttons and containers are
        // looked up by child index.
        Assert.Equal(1, third.SiblingIndex);
        Assert.False(Controller.isTextadd);
        Assert.Equal(expectedCurrent, Controller._CurrentTextIndex);
        // The host is told the index from before the correction: with sticker 2 current it
        // receives "2", although that sticker is now number 1.
        Assert.Equal(current.ToString(), Calls(core, "closeTextController").Single().Args[^1]);
        Assert.Equal(hostTold, Calls(core, "getStickerIndex").Count() - told);

        // An edit now reaches the corrected sticker or none at all, never another one.
        core.Send("SelectText", "EditText", "{\"data\":[\"after\"]}");
        core.Driver.Run(1);
        // With -1 the edit must vanish, so no entry reads "after"; otherwise exactly one does.
        Assert.Equal(expectedCurrent < 0 ? 0 : 1, Stickers._TextString.Count(t => t == "after"));
    }

    /// <summary>
    /// 360 is half of a 720 side, and only the 720 sides are limited. Flag "0" is 720 by 1280 and
    /// corrects x alone, "1" is 1280 by 720 and corrects y alone, "2" is square and corrects both.
    /// So (-400, 500) becomes (-280, 500), (-400, 280) or (-280, 280), while 350 is inside the
    /// limit and stays.
    /// </summary>
    [Theory]
    [InlineData("2", -400, 500, -280, 280)]
    [InlineData("0", -400, 500, -280, 500)]
    [InlineData("1", -400, 500, -400, 280)]
    [InlineData("2", 350, 0, 350, 0)]
    [InlineData("0", 361, -361, 280, -361)]
    public void Fitting_to_a_frame_pulls_buttons_beyond_360_in_to_280(string flag, float x, float y, float ex, float ey)
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        StickerFixture.Add(core, "/s/plain");
        var button = Stickers._MoveButtonParant!.Children[0];
        button.Transform.LocalPosition = new Vector3(x, y, 0);

        Controller.StickerRenderTexture(flag);

        Assert.Equal(new Vector3(ex, ey, 0), button.Transform.LocalPosition);
        Assert.Equal(int.Parse(flag), core.App._SizeFlag);
        var (w, h) = flag switch { "0" => (720, 1280), "1" => (1280, 720), _ => (720, 720) };
        Assert.Equal((w, h), (button.GetComponent<EditTextButtonClick>()!.screenWidth, button.GetComponent<EditTextButtonClick>()!.screenHeight));
        // When the button was pulled in, the style object must sit at the same local position. A
        // button that stayed put gives no such guarantee, so that case is left out.
        if ((ex, ey) != (x, y))
        {
            Assert.Equal(button.Transform.LocalPosition, Stickers._EditTextList[0].GetComponent<EditTextData>()!._TextStyleGameObject!.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// Covers a number without a frame size and a text that is no number. The flag is set to 7
    /// beforehand, a value neither call could write, so any change would show.
    /// </summary>
    [Fact]
    public void An_unknown_frame_flag_changes_nothing()
    {
        using var core = StickerFixture.Core([]);
        core.App._SizeFlag = 7;
        Controller.StickerRenderTexture("5");
        Controller.StickerRenderTexture("x");
        Assert.Equal(7, core.App._SizeFlag);
        Assert.Equal(720, Controller._ScreenWidth);
    }

    /// <summary>
    /// Halves round to the even neighbour: 36.5 gives 36 and 37.5 gives 38. The third sticker has
    /// no groups, and its recorded size is the 38 of the sticker before it, not the 40 on its own
    /// style object.
    /// </summary>
    [Fact]
    public void Export_records_each_sticker_with_its_placement_and_rounds_rich_sizes_to_even()
    {
        using var core = StickerFixture.Core(new()
        {
            ["/s/a"] = StickerFixture.Style(rich: true, fontSize: 36.5f),
            ["/s/b"] = StickerFixture.Style(rich: true, fontSize: 37.5f),
            ["/s/none"] = StickerFixture.Style(groups: 0),
        });
        // Exporting without stickers is allowed and leaves no records.
        Controller.Export();
        Assert.Empty(core.App.textData);

        StickerFixture.Add(core, "/s/a");
        StickerFixture.Add(core, "/s/b");
        StickerFixture.Add(core, "/s/none");
        // Position, scale and turn are set on the sticker's container, the object the export reads
        // the placement from.
        var container = Stickers._EditTextChildParentList[1].Transform;
        container.LocalPosition = new Vector3(120, -200, 0);
        container.LocalScale = new Vector3(1.5f, 1.5f, 1);
        container.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, 0.3f);

        Controller.Export();

        Assert.Equal([36, 38, 38], core.App.textData.Select(d => d._TextSize));
        var b = core.App.textData[1];
        Assert.Equal(new Vector2(120, -200), b.textPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), b.localScale);
        Assert.Equal(container.LocalRotation, b.Rotation);
        Assert.Same(Stickers._TextAssetList[1], b.textObject);
    }

    /// <summary>
    /// A failure while reading one sticker is logged with its index and costs only that sticker's
    /// record, so the records can be fewer than the stickers and their positions need not match
    /// sticker indices.
    /// </summary>
    [Fact]
    public void A_sticker_that_cannot_be_exported_is_skipped_and_the_later_ones_still_go()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        for (var i = 0; i < 3; i++)
        {
            StickerFixture.Add(core, "/s/plain");
        }

        // Only the list entry changes, not the text element, so "third" in the result shows that
        // the exported text comes from _TextString.
        Stickers._TextString[2] = "third";
        Stickers._EditTextList[1].GetComponent<EditTextData>()!._Text[0]._Text[0] = null!; // reading sticker 1 fails
        Controller.Export();

        Assert.Equal(["Hello", "third"], core.App.textData.Select(d => d._TextString));
        Assert.True(core.Engine.Log.Contains("KVT Export sticker 1"));
    }

    /// <summary>
    /// Both the lists and the scene objects have to go: an entry or a button left behind would
    /// break the shared index for the next sticker.
    /// </summary>
    [Fact]
    public void Leaving_the_editor_removes_every_sticker()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        StickerFixture.Add(core, "/s/plain");
        StickerFixture.Add(core, "/s/plain");
        core.Send("SplaceDataDownload", "GoBack");
        core.Driver.Run(1);
        Assert.Empty(Stickers._EditTextList);
        Assert.Empty(Stickers._EditTextParent!.Children);
        Assert.Empty(Stickers._MoveButtonParant!.Children);
    }

    /// <summary>
    /// Follows two stickers from the editor into the export scene, where each gets a holder with
    /// its placement and, as first child, the style with its text. The holders come in the order in
    /// which the stickers were added.
    /// </summary>
    [Fact]
    public void The_export_scene_draws_each_sticker_where_it_was_placed_with_its_text_size_and_font()
    {
        using var core = StickerFixture.Core(new() { ["/s/a"] = StickerFixture.Style(groups: 2, fontSize: 52), ["/s/b"] = StickerFixture.Style(rich: true, fontSize: 30) });
        core.App.CurrentThemeNo = ShowToast.slideshow;
        core.App.DownloadAsset = true;
        core.App.SpamMovieTheme = CoreFixture.ThemeTemplate("Kept");
        StickerFixture.Add(core, "/s/a");
        // Edits and placements act on the current sticker, which is the one added last. The order
        // of these messages therefore decides which sticker they reach.
        core.Send("SelectText", "EditText", "{\"data\":[\"Zoë\"]}");
        core.Send("TextControll", "placeSticker", "-150,320");
        StickerFixture.Add(core, "/s/b");
        core.Send("TextControll", "placeSticker", "90.5,-400");
        core.Driver.Run(1);
        var turned = Stickers._EditTextChildParentList[1].Transform;
        turned.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, 0.5f);
        turned.LocalScale = new Vector3(1.4f, 1.4f, 1);

        core.App.isWaterMarkRemove = true;
        core.Editor.RemoveWatermarkOnSave();
        // The instance is null until the export scene has started, hence the null-tolerant
        // condition; it holds once the text parent has its first child.
        core.RunUntil(() => Glimmerly.movieSpam.instance?.textParent?.Children.Count > 0, "the export scene's stickers");

        var holders = Glimmerly.movieSpam.instance!.textParent!.Children;
        Assert.Equal(2, holders.Count);
        Assert.Equal(new Vector3(-150, 320, 0), holders[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(90.5f, -400, 0), holders[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(1.4f, 1.4f, 1), holders[1].Transform.LocalScale);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a difference of about 1.6 degrees for rounding.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, 0.5f), holders[1].Transform.LocalRotation) > 0.9999f);
        var first = holders[0].Children[0].GetComponent<EditTextData>()!;
        Assert.Equal(["Zoë", "extra1"], first._Text.Select(g => g._Text[0].Value));
        Assert.Equal(52, first._Text[0]._Text[0].FontSize);
        Assert.Equal(30, holders[1].Children[0].GetComponent<EditTextData>()!.RichTextElement()!.FontSize);
    }

    /// <summary>
    /// A scale of -1 is only a marker for a value known at run time, which the test replaces with
    /// the portrait preview's width divided by 720.
    /// </summary>
    [Theory]
    [InlineData(1, 720, 1280, -1f)] // the portrait preview's width over 720
    [InlineData(0, 720, 720, 1f)]
    [InlineData(2, 1280, 720, 1f)]
    [InlineData(5, 10, 10, 1f)] // other codes leave the frame image as it was
    public void Adding_a_sticker_fits_the_frame_image_to_the_output_size(int sizeCode, float width, float height, float scale)
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        core.App.videoSizeNumber = sizeCode;
        // A size that no known code produces, so the first three cases prove that the size was
        // written and code 5 proves that it was not.
        Controller._RawImage!.Transform.SetSize(10, 10);
        StickerFixture.Add(core, "/s/plain");
        if (scale < 0)
        {
            scale = SetResolution.instance!.PortpreviewWidth / 720;
            // Guards the case itself: at a scale of 1 it could not be told apart from the unscaled
            // ones.
            Assert.NotEqual(1f, scale);
            Assert.Equal(Vector3.One * scale, Controller._9x16_Scale);
        }

        Assert.Equal(new Vector2(width, height), Controller._RawImage.Transform.Size);
        Assert.Equal(Vector3.One * scale, Controller._RawImage.Transform.LocalScale);
    }

    /// <summary>
    /// The hidden replay panel is the sign by which the restart is recognised; it is shown by hand
    /// first so that its hiding can be seen.
    /// </summary>
    [Fact]
    public void Adding_a_sticker_while_the_replay_panel_shows_restarts_the_preview()
    {
        using var core = StickerFixture.Core(new() { ["/s/plain"] = StickerFixture.Style() });
        core.Editor.replayPanal!.SetActive(true);
        StickerFixture.Add(core, "/s/plain");
        Assert.False(core.Editor.replayPanal.ActiveSelf);
    }
}
