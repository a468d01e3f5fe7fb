/*
 * Builds a complete theme folder on disk for tests to load. Build saves the object tree from
 * Template as a package, puts a generated song beside it and writes a descriptor that names both
 * files, so the names in the three must agree. The tree carries a player, its clips and an
 * animation controller. The clips drive slots by object path and call component methods through
 * timed events, all derived from the Slot, Intro and Closing lengths. WriteTone and Photos need no
 * theme and can supply sound and pictures alone.
 */
using System.Text.Json.Nodes;
using Glimmerly;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;

namespace TestSupport;

/// <summary>
/// A small slideshow theme written as a real package in a themes folder, with a tone as its song: three
/// one-second slots, an intro and a closing clip that ends the recording.
/// </summary>
public static class TestTheme
{
    /// <summary>
    /// In seconds. It is both the length the player is told for each slot and the spacing of the
    /// curves and events in the Slides clip, so the two cannot drift apart.
    /// </summary>
    public const float Slot = 1f;
    public const float Intro = 0.5f;
    /// <summary>
    /// Length of the Finish clip and of the Fade clip alike; both raise their stop event 0.01 s
    /// before it, at 0.49 s.
    /// </summary>
    public const float Closing = 0.5f;

    /// <summary>
    /// Returns the theme's own folder below themesDir, not themesDir itself, and creates missing
    /// folders on the way.
    /// </summary>
    public static string Build(string themesDir, float songSeconds = 20)
    {
        var dir = Path.Combine(themesDir, "test-theme");
        Directory.CreateDirectory(dir);
        var writer = new PackageWriter(CorePackageTypes.Create());
        writer.AddTemplate("TestSlideshow", Template());
        // This name is also the template's key, the root object's name and the descriptor's
        // GameobjectName, so a rename has to touch all four.
        writer.MainAsset = "TestSlideshow";
        writer.Save(Path.Combine(dir, "theme.gtpkg"));
        WriteTone(Path.Combine(dir, "song.wav"), songSeconds, 440);
        // The package and the song are given as bare file names and match the files written into
        // this same folder above.
        var record = new JsonObject
        {
            ["Id"] = "900",
            ["Theme_Name"] = "Test Slides",
            ["VideoOrCard"] = "4",
            ["GameobjectName"] = "TestSlideshow",
            ["mAssetFileName"] = "theme.gtpkg",
            ["mSongSdcardPath"] = "song.wav",
        };
        File.WriteAllText(Path.Combine(dir, "descriptor.json"), record.ToJsonString());
        return dir;
    }

    /// <summary>Writes a stereo 16-bit WAV whose left channel is a tone and right channel counts seconds.</summary>
    public static void WriteTone(string path, float seconds, float frequency)
    {
        const int rate = 44100;
        // A fraction of a frame is dropped. Half a second gives 22050 frames.
        var frames = (int)(seconds * rate);
        using var file = new BinaryWriter(File.Create(path));
        file.Write("RIFF"u8);
        // A RIFF size counts everything after its first eight bytes: 36 bytes of remaining header
        // plus four bytes per frame, two channels of two bytes. One second gives 36 + 176400 =
        // 176436.
        file.Write(36 + (frames * 4));
        file.Write("WAVEfmt "u8);
        // The format chunk is 16 bytes long: PCM, two channels, sample rate, bytes per second,
        // bytes per frame, bits per sample. The order and widths are fixed by the WAV format,
        // hence the casts to short.
        file.Write(16);
        file.Write((short)1);
        file.Write((short)2);
        file.Write(rate);
        file.Write(rate * 4);
        file.Write((short)4);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(frames * 4);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)rate;
            file.Write((short)(MathF.Sin(2 * MathF.PI * frequency * t) * 12000));
            // At 2.5 s the sample is 2000, so a test can read the position in the song from the
            // right channel. Second 32 is the last whose value fits a short.
            file.Write((short)((int)t * 1000));
        }
    }

    public static string[] Photos(string dir, int count)
    {
        Directory.CreateDirectory(dir);
        var paths = new string[count];
        for (var i = 0; i < count; i++)
        {
            paths[i] = Path.Combine(dir, $"photo{i:00}.png");
            using var bitmap = new SKBitmap(320, 240);
            // The remainders keep red within 60 to 249 and blue within 51 to 200, so the casts
            // lose nothing. Photo 0 is (60, 120, 200) and photo 1 is (100, 120, 170), which lets
            // neighbouring photos be told apart by colour.
            bitmap.Erase(new SKColor((byte)(60 + (i * 40 % 190)), 120, (byte)(200 - (i * 30 % 150))));
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(paths[i], data.ToArray());
        }

        return paths;
    }

    private static SceneObject Template()
    {
        var root = new SceneObject("TestSlideshow");
        root.Transform.Stretch();
        var background = Child(root, "Background");
        background.Transform.Stretch();
        background.AddComponent<Image>().Color = Color.FromHex("#203050");

        var player = root.AddComponent<VideoImageLoop>();
        var animator = root.AddComponent<AnimationPlayer>();
        // The clip events below name methods of these two components, which sit on the root beside
        // the AnimationPlayer.
        root.AddComponent<Anim_event>();
        root.AddComponent<StopCapturing>();
        player.MainpreviewAnim = animator;
        player.bgImage = Child(root, "bg").AddComponent<Image>();
        player.bgImage.Transform.Stretch();

        var slides = new AnimationClip("Slides", Slot * 3, loop: true);
        for (var k = 0; k < 3; k++)
        {
            var slot = Child(root, $"Slot{k}");
            slot.Transform.SetSize(600, 800);
            var image = slot.AddComponent<Image>();
            image.PreserveAspect = true;
            Child(slot, "Copy").AddComponent<Image>();
            player.VideoImg.Add(image);
            player.imgLength.Add(Slot);
            var start = k * Slot;
            // The key at 0 hides a later slot from the start of each lap. Slot1 is off at 0, on at
            // 1 and off at 1.999, a millisecond before Slot2 appears. For Slot0 the first two keys
            // share time 0 and agree.
            slides.With(new AnimationCurve($"Slot{k}", "SceneObject", "Active", Keyframe.Of(0, start == 0), Keyframe.Of(start, true), Keyframe.Of(start + Slot - 0.001f, false)));
            slides.With(new AnimationEvent(start, nameof(Anim_event.BGChange)));
            // Falls at 0.99, 1.99 and 2.99 s, so it precedes the next slot's BGChange and the last
            // one still lies inside the three-second clip.
            slides.With(new AnimationEvent(start + Slot - 0.01f, nameof(Anim_event.CheckImageCount)));
        }

        player.fadeImg = Child(root, "Fade").AddComponent<Image>();
        Child(player.fadeImg.SceneObject, "FadeCopy").AddComponent<Image>();
        var intro = new AnimationClip("Intro", Intro)
            .With(new AnimationEvent(0, nameof(Anim_event.falseValue)))
            .With(new AnimationEvent(Intro - 0.01f, nameof(Anim_event.DefaultImagePreview)));
        var finish = new AnimationClip("Finish", Closing).With(new AnimationEvent(Closing - 0.01f, nameof(StopCapturing.stopCaptur)));
        var fade = new AnimationClip("Fade", Closing).With(new AnimationEvent(Closing - 0.01f, nameof(StopCapturing.stopCaptur)));
        // The order is slides, finish, fade, intro, which is not the order in which the states are
        // added below.
        player.anim = [slides, finish, fade, intro];

        var controller = new AnimationController { Name = "test" }.WithBool("isLoop").WithBool("isFade").WithBool("isFinish");
        // Fade may interrupt the slides as soon as isFade is set, while Finish also waits for the
        // exit time. The transitions find their states by name.
        controller.AddLayer("Base")
            .AddState("Intro", intro)
            .AddState("Slides", slides)
            .AddState("Finish", finish)
            .AddState("Fade", fade)
            .AddTransition(AnimationTransition.Between("Intro", "Slides").AfterExitTime(1))
            .AddTransition(AnimationTransition.Between("Slides", "Fade").When("isFade"))
            .AddTransition(AnimationTransition.Between("Slides", "Finish").When("isFinish").AfterExitTime(1));
        controller.Layers[0].DefaultState = "Intro";
        animator.Controller = controller;

        var name = Child(root, "Name");
        name.Transform.SetSize(700, 100);
        var text = name.AddComponent<Text>();
        text.Value = "Test";
        text.FontSize = 48;
        player.YourName_BDay_video = [text];
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }
}
