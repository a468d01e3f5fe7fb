/*
 * Checks the built-in package and two downloadable samples, all taken from the SampleBuild shared
 * by the collection. The first two tests read the built-in package: its validation, the order of
 * its lists and the wiring inside its templates. The transition sample is then played by a
 * ThemeRenderer in three picture shapes, sampling which photo is visible at set times. The
 * video-effect sample is only validated and opened.
 */
using Glimmerly.Hosting;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyDefault;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.Pictures;
using Scenery.Rendering;
using Scenery.SceneGraph;

namespace ThemeKit.Tests;

/// <summary>The built-in package beside the default track, and the downloadable transition and video-effect samples.</summary>
[Collection(SampleBuildCollection.Name)]
public sealed class BuiltInSetTests(SampleBuild build)
{
    private string PackagePath => Path.Combine(build.Themes, "_shared", BuiltInThemes.PackageFileName);

    [Fact]
    public void The_built_in_package_validates_and_lists_every_kind_in_list_order()
    {
        Assert.Empty(PackageValidator.Validate(PackagePath, CorePackageTypes.Create()));
        var lists = BuiltInThemeList.Load(build.Themes);

        // Filtering keeps the list's order, so the names are compared in the order the list offers
        // them.
        Assert.Equal(["Sweet Memories", "Night Lights"], lists.Themes.Where(t => t.Kind == "4").Select(t => t.Name));
        Assert.Equal(["Photo Wall", "Colour Mosaic"], lists.Themes.Where(t => t.Kind == "9").Select(t => t.Name));
        Assert.Equal(["Gentle Fade", "Photo Push", "Spin Pop"], lists.Transitions.Select(t => t.Name));
        Assert.Equal(["Falling Hearts", "Snowfall", "Golden Sparkles"], lists.Particles.Select(p => p.Name));
        // Numbering restarts at 0 for each kind and has no gaps: the two themes of kind 4 must
        // have the indices 0 and 1.
        Assert.All(lists.Themes.GroupBy(t => t.Kind), g => Assert.Equal(Enumerable.Range(0, g.Count()), g.Select(t => t.Index)));
    }

    [Fact]
    public void Every_transition_template_and_overlay_variant_has_its_parts()
    {
        using var package = AssetPackage.Open(PackagePath, CorePackageTypes.Create());
        var catalog = package.LoadData<BuiltInCatalog>(BuiltInThemes.CatalogAsset);
        foreach (var entry in catalog.Themes.Where(t => t.Kind == "10"))
        {
            var show = package.LoadTemplate(entry.Template).GetComponent<SlideShowData>()!;
            // Only the first template starts active; the other two wait until their shape is
            // wanted.
            Assert.Equal([true, false, false], show.Templates().Select(t => t.ActiveSelf));
            foreach (var (template, animator) in new[] { (show.PortraitTemplate!, show.PortraitAnimator), (show.LandscapeTemplate!, show.LandscapeAnimator), (show.SquareTemplate!, show.SquareAnimator) })
            {
                var clock = template.GetComponent<SlideShowManager>()!;
                // The animator is reachable from the show, from the clock and as a component.
                // These checks demand the same instance everywhere, so a reference to another
                // shape's animator or clock fails.
                Assert.Same(template.GetComponent<Scenery.Animation.AnimationPlayer>(), animator);
                Assert.Same(animator, clock._Animator);
                Assert.Same(clock, template.GetComponent<ImagesManager>()!._MySlideShowManager);
                Assert.Equal(clock.TotalNoOfImage, clock.ImageList.Count);
                Assert.All(clock.ImageList, slide => Assert.Equal(2, slide.ImageList.Count));
                // The animator's states are named by slide number. With five slides this asks for
                // "0", "4" and "Repeat"; the numbers in between are not checked.
                Assert.True(animator!.HasState("0") && animator.HasState("Repeat") && animator.HasState((clock.TotalNoOfImage - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        foreach (var entry in catalog.Particles)
        {
            var overlay = package.LoadTemplate(entry.Template).GetComponent<ParticleEffectData>()!;
            Assert.Equal([true, false, false], new[] { overlay.PortraitParticle!, overlay.LandscapeParticle!, overlay.SquareParticle! }.Select(v => v.ActiveSelf));
        }

        Assert.True(package.Contains(catalog.MotionOnSprite) && package.Contains(catalog.MotionOffSprite));
    }

    /// <summary>
    /// One size for each shape: portrait, landscape and square.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(720, 720)]
    public void The_downloadable_transition_theme_shows_each_photo_in_turn_in_every_shape(int width, int height)
    {
        var theme = build.Theme("Dealt Memories");
        Assert.Equal("11", theme.Kind);
        using var package = AssetPackage.Open(theme.PackagePath, CorePackageTypes.Create());
        var loader = new GalleryImageLoader();
        // Each sprite is named after its photo's file, which lets the test recognise photos later
        // by comparing names.
        var photos = build.Photos.Take(5).Select(p => new Sprite(loader.Load(p, 540).Texture, name: Path.GetFileName(p))).ToList();
        using var renderer = new ThemeRenderer(package.LoadTemplate("DealtMemories"), photos, width, height);
        var show = (SlideShowData)renderer.Player;
        // Single throws unless exactly one template is active, so this also proves that the
        // renderer switched the others off.
        var shown = show.Templates().Single(t => t.ActiveSelf);
        Assert.Equal(width == height ? "SquareTemplate" : width > height ? "LandscapeTemplate" : "PortraitTemplate", shown.Name);

        // Each photo holds for the per-photo time; the show ends after the last.
        var seen = new List<string?>();
        for (var k = 0; k < photos.Count; k++)
        {
            // The time is counted from the start of the show: each sample falls two seconds into
            // photo k's turn, which therefore has to last longer than that.
            renderer.RunTo((k * ThemeRenderer.TransitionPhotoSeconds) + 2f);
            var slides = shown.GetComponent<SlideShowManager>()!.ImageList;
            // Reads the second of each slide's two images and demands that exactly one of them is
            // visible at that moment.
            seen.Add(slides.Select(s => s.ImageList[1]).Single(i => i.SceneObject.ActiveInHierarchy).Sprite?.Name);
        }

        Assert.Equal(photos.Select(p => p.Name), seen);
        // The end is looked for 0.2 s after the last photo's turn, which leaves a few frames for
        // the show to report it.
        renderer.RunTo((photos.Count * ThemeRenderer.TransitionPhotoSeconds) + 0.2f);
        Assert.True(shown.GetComponent<ImagesManager>()!.CalledSlideshowOver);
        // The test loaded these textures itself, so it releases them, once nothing more is played.
        foreach (var p in photos)
        {
            p.Texture.Dispose();
        }
    }

    [Fact]
    public void The_video_effect_theme_carries_the_slideshow_player_and_its_film_look()
    {
        var theme = build.Theme("Retro Reel");
        Assert.Equal("12", theme.Kind);
        Assert.Empty(PackageValidator.Validate(theme.PackagePath, CorePackageTypes.Create()));
        using var package = AssetPackage.Open(theme.PackagePath, CorePackageTypes.Create());
        var root = package.LoadTemplate("RetroReel");
        Assert.NotNull(root.GetComponent<VideoImageLoop>());
        // The path is followed from the root, so both the Film object and its Vignette child must
        // keep their names.
        Assert.NotNull(root.Find("Film/Vignette"));
    }
}
