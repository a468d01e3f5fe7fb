/*
 * Supplies the slideshow player tests with a theme that needs no asset files. Template builds one
 * tree and wires the parts that VideoImageLoop uses to children of its root, while the two length
 * arrays are the numbers from which tests work out the expected movie length. Pictures carry names
 * such as photo0 and theme3, and by those names a test sees which picture landed in which slot.
 */
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests;

/// <summary>A slideshow theme made in code: slots with a child image each, a fade and a background image.</summary>
internal static class SlideshowFixture
{
    /// <summary>
    /// The lengths differ so that a sum shows which slots were counted: three photos give 1 + 2 + 3
    /// = 6, a full round gives 15.
    /// </summary>
    public static readonly float[] SlotLengths = [1, 2, 3, 4, 5];

    /// <summary>Clip lengths: slides, finish, fade, intro.</summary>
    public static readonly float[] ClipLengths = [15, 6, 4, 3];

    /// <summary>
    /// Keep slots at five or fewer, since Take stops at the end of SlotLengths and further slots
    /// would have no length.
    /// </summary>
    public static SceneObject Template(int slots = 5, bool special = false)
    {
        var root = new SceneObject("Slideshow");
        root.Transform.SetSize(720, 1280);
        var animator = root.AddComponent<AnimationPlayer>();
        var clips = ClipLengths.Select((length, i) => new AnimationClip($"clip{i}", length)).ToList();
        var controller = new AnimationController { Name = "slideshow" }.WithBool("isLoop").WithBool("isFade").WithBool("isFinish");
        // Only the slides clip becomes a state; the other three are reached through the player's
        // anim list.
        controller.AddLayer("Base").AddState("Slides", clips[0]);
        animator.Controller = controller;
        root.AddComponent<Anim_event>();
        var player = root.AddComponent<VideoImageLoop>();
        player.MainpreviewAnim = animator;
        player.isSpecialTheme = special;
        player.anim = clips;
        player.imgLength = [.. SlotLengths.Take(slots)];
        for (var i = 0; i < slots; i++)
        {
            var slot = Child(root, $"Slot{i}").AddComponent<Image>();
            slot.Sprite = ThemePicture($"theme{i}");
            Child(slot.SceneObject, "Reflection").AddComponent<Image>();
            player.VideoImg.Add(slot);
        }

        player.fadeImg = Child(root, "Fade").AddComponent<Image>();
        Child(player.fadeImg.SceneObject, "FadeChild").AddComponent<Image>();
        player.bgImage = Child(root, "Background").AddComponent<Image>();
        player.YourName_BDay_video = [Child(root, "Name").AddComponent<Text>()];
        player.Date_Bday_video = [Child(root, "Day").AddComponent<Text>()];
        player.Month_Bday_video = [Child(root, "Month").AddComponent<Text>()];
        return root;
    }

    public static List<Sprite> Photos(int count) => [.. Enumerable.Range(0, count).Select(i => ThemePicture($"photo{i}"))];

    public static Sprite ThemePicture(string name) => new(Texture2D.Solid(Scenery.Mathematics.Color.White, 2, 2), name: name);

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }
}
