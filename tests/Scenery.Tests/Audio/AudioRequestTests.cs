/*
 * Checks that AudioRequest loads local files in the background and reports failures through its
 * Error text. RequestWaiter is a component whose routine waits for a request and copies the
 * outcome into fields that the test reads after ticking the engine. Other tests await Completion
 * directly, or expect the request to be done as soon as Load returns. ResolvePath is tested
 * separately for how addresses become paths.
 */
using System.Collections;
using Scenery.Audio;
using Scenery.Runtime;
using Scenery.SceneGraph;
using static Scenery.Tests.Audio.AudioFixtures;

namespace Scenery.Tests.Audio;

/// <summary>Waits for a request the way the core's loading routines do and keeps what it got.</summary>
internal sealed class RequestWaiter : Component
{
    public AudioRequest? Request;
    public bool YieldRequestItself;
    public AudioClip? Clip;
    public string? Error;
    public bool Finished;

    /// <summary>
    /// Request must be set before the object joins a ticking scene, since the routine reads it as
    /// soon as it starts.
    /// </summary>
    protected internal override void Start() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        if (YieldRequestItself)
        {
            yield return Request;
        }
        else
        {
            yield return new WaitUntil(() => Request!.IsDone);
        }

        Clip = Request!.Clip;
        Error = Request.Error;
        // Set last, so a true value means that Clip and Error have already been copied.
        Finished = true;
    }
}

public sealed class AudioRequestTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_routine_waiting_on_a_request_gets_the_clip_decoded_off_the_main_thread(bool yieldRequestItself)
    {
        var path = _dir.File("tone.wav", Wav(FormatPcm, 16, 2, 44100, Encode(FormatPcm, 16, Tone(44100, 0.1, 1000, 500))));
        using var engine = new Engine();
        var request = AudioRequest.Load("file://" + path);
        var waiter = new SceneObject("loader").AddComponent<RequestWaiter>();
        waiter.Request = request;
        waiter.YieldRequestItself = yieldRequestItself;
        engine.AddToScene(waiter.SceneObject);

        engine.Tick(1 / 30f);
        await request.Completion;
        // The first tick starts the routine and takes it to its wait. Completion is reached
        // outside the engine, so another tick is needed for the routine to go on and collect the
        // result.
        engine.Tick(1 / 30f);

        Assert.True(waiter.Finished);
        Assert.Null(waiter.Error);
        Assert.Equal("tone", waiter.Clip!.Name);
        // 0.1 s at 44100 Hz is 4410 frames; the two channels do not double the count.
        Assert.Equal(4410, waiter.Clip.Frames);
    }

    [Theory]
    [InlineData("missing.mp3", AudioFileType.Mp3, "audio file not found")]
    [InlineData("notes.mp3", AudioFileType.Mp3, "is not MP3 audio (it is text)")]
    [InlineData("empty.wav", AudioFileType.Auto, "it is an empty file")]
    [InlineData("", AudioFileType.Auto, "is a folder")]
    public async Task A_file_that_cannot_be_loaded_ends_the_request_with_an_error(string name, AudioFileType type, string message)
    {
        _dir.File("notes.mp3", Text("shopping list: milk, eggs"));
        _dir.File("empty.wav", []);
        // An empty name makes Path.Combine return the folder itself, which gives the folder case.
        var request = AudioRequest.Load("file://" + Path.Combine(_dir.Path, name), type);

        // The await must not throw: a failed load completes normally and carries its reason in
        // Error.
        await request.Completion;

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Null(request.Clip);
        Assert.Contains(message, request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://example.com/song.mp3", "only local files can be loaded")]
    [InlineData("file://", "no file path")]
    [InlineData("  ", "no audio file was given")]
    public void Addresses_that_name_no_local_file_fail_at_once(string url, string message)
    {
        var request = AudioRequest.Load(url);

        // Nothing is awaited here, so the request has to be finished when Load returns.
        Assert.True(request.IsDone);
        Assert.Contains(message, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void File_addresses_are_raw_paths_and_escapes_are_read_only_when_the_raw_path_is_absent()
    {
        // The name holds a literal %41, which unescaping would turn into "A". As the file exists
        // under its raw name, the path must come back unchanged. The second file exists only with
        // a real space, so its %20 form has to be unescaped.
        var spaced = _dir.File("my song %41.wav", []);
        var plain = _dir.File("my song.wav", []);

        Assert.Equal(spaced, AudioRequest.ResolvePath("file://" + spaced));
        Assert.Equal(plain, AudioRequest.ResolvePath("file://" + plain.Replace(" ", "%20", StringComparison.Ordinal)));
        Assert.Equal("/music/a.mp3", AudioRequest.ResolvePath("file://localhost/music/a.mp3"));
        Assert.Equal("/music/a.mp3", AudioRequest.ResolvePath("/music/a.mp3"));
    }
}
