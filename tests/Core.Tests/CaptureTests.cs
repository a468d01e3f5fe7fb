/*
 * Checks how Capture.SetUp binds a plug-in class, both on the desktop and against a fake host.
 * FakeNative plays the host: it knows the members it is given, hands out made-up ids and records
 * each constructor call. The tests place a Capture under the canvas, pass the fake to SetUp, then
 * read the log, the public fields and the recorded arguments. Zero stands for "not found"
 * throughout, so each id the fake gives for a known member is nonzero.
 */
using Glimmerly;
using GlimmerlyTunes;
using Scenery.Host;

namespace Core.Tests;

public sealed class CaptureTests
{
    /// <summary>A host runtime whose plug-in class has the members it is given.</summary>
    private sealed class FakeNative(params string[] members) : INativeInterface
    {
        public List<object?[]> Constructed { get; } = [];

        public nint FindClass(string name) => name == Capture.PluginClass && members.Length > 0 ? 1 : 0;

        /// <summary>
        /// The offset of 10 keeps the first member's id off zero: index 0 gives 10, index 3 gives
        /// 13. A name matches only together with its signature.
        /// </summary>
        public nint GetMethodId(nint type, string name, string signature) => members.Contains(name + signature) ? 10 + Array.IndexOf(members, name + signature) : 0;

        public nint GetStaticMethodId(nint type, string name, string signature) => members.Contains(name + signature) ? 99 : 0;

        /// <summary>
        /// Answers only for the id 99 that GetStaticMethodId gives, so a folder in the result
        /// proves that the static lookup came first.
        /// </summary>
        public string? CallStaticStringMethod(nint type, nint method) => method == 99 ? "/storage/DCIM" : null;

        public nint NewObject(nint type, nint constructor, params object?[] args)
        {
            Constructed.Add(args);
            return 500;
        }

        /// <summary>
        /// Differs from the local reference on purpose: 500 becomes 501, which shows which of the
        /// two the caller kept.
        /// </summary>
        public nint NewGlobalRef(nint obj) => obj + 1;

        public void DeleteLocalRef(nint obj)
        {
        }
    }

    /// <summary>
    /// The order matters, because the missing-member theory removes entries by index: 1 is
    /// initCapturing, 3 captureFrame and 4 stopCapturing.
    /// </summary>
    private static readonly string[] AllMembers =
    [
        "<init>(Landroid/content/Context;II)V", "initCapturing(IIII)V", "startCapturing(Ljava/lang/String;)V",
        "captureFrame(I)V", "stopCapturing()V", "getDirectoryDCIM()Ljava/lang/String;",
    ];

    private static Capture Placed(CoreFixture core)
    {
        var template = new Scenery.SceneGraph.SceneObject("Capture");
        template.AddComponent<Capture>();
        return core.Engine.Instantiate(template, core.Engine.FindWithTag("Canvas")).GetComponent<Capture>()!;
    }

    [Fact]
    public void The_export_on_the_desktop_binds_no_plug_in_logs_why_and_goes_on()
    {
        using var core = new CoreFixture();
        core.Engine.SceneManager.LoadScene(SceneNames.CardSlideScene);
        core.Driver.Run(2);

        Assert.NotNull(Capture.instance);
        Assert.Equal(0, Capture.instance!.capturingObject);
        Assert.Contains(core.Engine.Log.Entries, e => e.Level == Scenery.Diagnostics.LogLevel.Error && e.Message == "Can't find Capturing constructor.");
    }

    [Theory]
    [InlineData(3, "Can't find captureFrame() method.")]
    [InlineData(4, "Can't find stopCapturingMethodID() method.")]
    [InlineData(1, "Can't find initCapturing() method.")]
    public void A_missing_member_ends_the_set_up_with_its_error(int missing, string error)
    {
        using var core = new CoreFixture();
        var capture = Placed(core);
        var native = new FakeNative([.. AllMembers.Where((_, i) => i != missing)]);

        capture.SetUp(native);

        Assert.True(core.Engine.Log.Contains(error));
        Assert.Equal(0, capture.capturingObject);
        // No constructor call was recorded, so a missing member has to be noticed before the
        // object is made.
        Assert.Empty(native.Constructed);
    }

    [Fact]
    public void A_full_plug_in_reports_its_folder_and_is_made_with_the_screen_size()
    {
        using var core = new CoreFixture();
        var capture = Placed(core);
        var native = new FakeNative(AllMembers);

        capture.SetUp(native);

        Assert.Equal("/storage/DCIM", capture.videoDir);
        // 501 is the global reference; 500 would mean that the local one was stored.
        Assert.Equal(501, capture.capturingObject);
        var made = native.Constructed.Single();
        Assert.Same(capture.playerActivityContext, made[0]);
        Assert.Equal([720, 1280], made[1..]);
        Assert.False(capture.isRunning);
    }
}
