using System.Collections;
using System.Globalization;
using Glimmerly.Recorder;
using GlimmerlyTunes;
using Scenery.Audio;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly;

/// <summary>
/// The export scene's recorder driver: it sets the output frame up for the chosen size, plays the movie's
/// music in its window, records the main camera and that music into an MP4, and hands the finished file on.
/// </summary>
public sealed class ReplayCam : Component
{
    [ThreadStatic]
    public static ReplayCam? instance;

    public int videoWidth = 1280;
    public int videoHeight = 720;

    /// <summary>True: the music goes into the MP4; false: a silent video that the host adds the music to.</summary>
    public bool recordMicrophone = true;

    public AudioPlayer? microphoneSource;
    public MP4Recorder? videoRecorder;
    public IClock? Clock;
    public CameraInput? cameraInput;

    /// <summary>The frame capture when frames are rasterised on worker threads.</summary>
    public PictureCameraInput? pictureInput;
    public AudioInput? audioInput;
    public bool IsRecording;
    public bool IswRecordableInOldPlugin;
    public float CurrentSoundTime;
    public bool isSoundPlaying;
    public bool isPaused;

    /// <summary>The export scene's objects the driver sets up; filled by the scene.</summary>
    public movieSpam? Scene;

    private NameReservation? _recordedName;
    private NameReservation? _muxedName;
    private bool _cancelled;

    private static VideoMakerData? Editor => VideoMakerData.instance;

    protected override void Awake()
    {
        instance = this;
        var app = ShowToast.instance;
        if (Engine.Host.IsNativeHost && app != null)
        {
            recordMicrophone = app.androidVertion >= 24;
            IswRecordableInOldPlugin = false;
        }
    }

    protected override void OnDestroy()
    {
        // A recording that was started and never stopped (a love result saved as an image) is discarded.
        if (IsRecording)
        {
            StopFrameCapture();
            audioInput?.Dispose();
            videoRecorder?.Abort();
            IsRecording = false;
        }

        ReleaseNames();
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        try
        {
            var scene = Scene!;
            var canvas = scene._720C!.Transform.Size;
            Engine.Screen.SetResolution(Math.Max(1, (int)canvas.X), Math.Max(1, (int)canvas.Y), true);
            var shape = OutputShapes.ForCode(ShowToast.instance!.videoSizeNumber) ?? OutputShape.Portrait;
            (videoWidth, videoHeight) = OutputShapes.FrameSize(shape);
            var target = scene.TargetFor(shape);
            scene.MainCam!.TargetTexture = target;
            foreach (var (frameShape, frame) in scene.PreviewFrames())
            {
                frame.SceneObject.SetActive(frameShape == shape);
                if (frameShape == shape)
                {
                    frame.Texture = target;
                }
            }

            scene._720Rawimage!.Texture = target;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ReplayCam start : " + e.Message);
        }
    }

    public void StartRecording()
    {
        if (IsRecording || _cancelled)
        {
            return;
        }

        IsRecording = true;
        var app = ShowToast.instance!;
        var editor = Editor;

        // The export runs on the fixed step, faster than real time: frames are stamped with game time.
        Clock = new FrameClock(Engine, 30);
        var mixer = AudioMixer.For(Engine);
        var sampleRate = recordMicrophone ? mixer.OutputSampleRate : 0;
        var channels = recordMicrophone ? mixer.SpeakerChannels : 0;
        try
        {
            videoRecorder = CreateRecorder(app, sampleRate, channels);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT videoRecorder : " + e.Message);
            EndWithFailure(e);

            // Without a recorder there is nothing to capture: no frames, no music playing for nobody.
            return;
        }

        try
        {
            StartFrameCapture();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT cameraInput : " + e.Message);
        }

        try
        {
            StartMicrophone();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT StartMicrophone : " + e.Message);
            throw;
        }

        if (recordMicrophone)
        {
            try
            {
                audioInput = new AudioInput(videoRecorder!, Clock, microphoneSource!, mute: false);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT audioInput : " + e.Message);
            }
        }
        else
        {
            try
            {
                HostCalls.Call(
                    "prepareSongForCreateVideo",
                    app.VideoMinutes.ToString(CultureInfo.InvariantCulture),
                    app.VideoSeconds.ToString(CultureInfo.InvariantCulture),
                    (editor?.AudiostartTime ?? 0).ToString(CultureInfo.InvariantCulture),
                    (editor?.AudioendTime ?? 0).ToString(CultureInfo.InvariantCulture),
                    editor?.MovieAudioPath ?? string.Empty);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT prepareSongForCreateVideo : " + e.Message);
            }
        }
    }

    public void StopRecording()
    {
        if (!IsRecording)
        {
            return;
        }

        IsRecording = false;
        StopMicrophone();
        if (recordMicrophone)
        {
            try
            {
                audioInput?.Dispose();
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT audioInput dispose : " + e.Message);
            }
        }

        try
        {
            microphoneSource?.Stop();
            StopFrameCapture();
            videoRecorder?.Dispose();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT StopRecording : " + e.Message);
        }
    }

    public void PauseRecording(string nullParams)
    {
        try
        {
            if (IsRecording)
            {
                Clock?.Pause();
                StopFrameCapture();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT PauseRecording : " + e.Message);
        }
    }

    public void ResumeRecording(string nullParams)
    {
        try
        {
            if (IsRecording)
            {
                Clock?.Resume();
                if (cameraInput == null && pictureInput == null && videoRecorder != null)
                {
                    StartFrameCapture();
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ResumeRecording : " + e.Message);
        }
    }

    /// <summary>The host's app lifecycle: paused and focus changes.</summary>
    public void OnApplicationPause(bool paused)
    {
        isPaused = paused;
        if (paused)
        {
            PauseRecording(string.Empty);
        }
    }

    public void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            isPaused = true;
            return;
        }

        if (isPaused)
        {
            ResumeRecording(string.Empty);
        }

        isPaused = false;
    }

    /// <summary>
    /// Gives the export up at the user's word: capturing and the music stop, the recorder is aborted (it
    /// removes its temporary files), and the editor comes back. A file the recorder was already finishing is
    /// removed when it arrives.
    /// </summary>
    public void CancelRecording()
    {
        if (_cancelled)
        {
            return;
        }

        _cancelled = true;
        Engine.Log.Info("KVT recording cancelled");
        var finishing = !IsRecording && videoRecorder != null && !videoRecorder.Completion.IsCompleted;
        IsRecording = false;
        isSoundPlaying = false;
        StopFrameCapture();
        try
        {
            audioInput?.Dispose();
            microphoneSource?.Stop();
            videoRecorder?.Abort();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT cancel : " + e.Message);
        }

        if (!finishing)
        {
            ReleaseNames();
            CoreEvents.Of(Engine).OnRecordingCancelled();
            MovieAudioLode.instance?.ReturnAfterFailure();
        }
    }

    /// <summary>The recorder's work has settled: its file is complete, or it failed or was aborted.</summary>
    public Task? Completion => videoRecorder?.Completion;

    /// <summary>The recorder's completion, handed to the main thread.</summary>
    public void OnReplay(string path)
    {
        isSoundPlaying = false;
        if (_cancelled)
        {
            // The user gave the export up while the file was being finished: it is not kept.
            TryDelete(path);
            ReleaseNames();
            CoreEvents.Of(Engine).OnRecordingCancelled();
            MovieAudioLode.instance?.ReturnAfterFailure();
            return;
        }

        _recordedName?.Dispose();
        _recordedName = null;
        var app = ShowToast.instance!;
        app.videopathFinal = path;
        if (recordMicrophone)
        {
            MovieAudioLode.instance?.addAudioSuccess();
        }
        else
        {
            try
            {
                HostCalls.Call("RefressGellary", app.videopathFinal ?? string.Empty);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT RefressGellary : " + e.Message);
            }

            StartRoutine(WaitForComplateVideorecord(), nameof(WaitForComplateVideorecord));
        }

        CoreEvents.Of(Engine).OnRecordingFinished(path, recordMicrophone);
    }

    public void PlayAudio()
    {
        var editor = Editor;
        var start = editor?.AudiostartTime ?? 0;
        if (microphoneSource != null)
        {
            microphoneSource.Stop();
            microphoneSource.Time = start;
            microphoneSource.Play();
        }

        CurrentSoundTime = start;
        isSoundPlaying = true;
    }

    public void StartMicrophone()
    {
        var source = microphoneSource ?? throw new InvalidOperationException("the export scene has no music player");
        source.Clip = ShowToast.instance!.FinalAudioClip;
        source.Loop = true;
        PlayAudio();
    }

    public void StopMicrophone()
    {
        try
        {
            isSoundPlaying = false;
            microphoneSource?.Stop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT StopMicrophone : " + e.Message);
        }
    }

    protected override void Update()
    {
        if (!isSoundPlaying)
        {
            return;
        }

        if (CurrentSoundTime >= (Editor?.AudioendTime ?? 0))
        {
            PlayAudio();
        }
        else
        {
            CurrentSoundTime += Engine.Time.DeltaTime;
        }
    }

    /// <summary>One frame capture on the main camera: on worker threads, or the camera's own drawing.</summary>
    private void StartFrameCapture()
    {
        var camera = Scene!.MainCam!;
        if (CoreSettings.Of(Engine).ParallelFrames)
        {
            pictureInput = new PictureCameraInput(videoRecorder!, Clock!, camera);
        }
        else
        {
            cameraInput = new CameraInput(videoRecorder!, Clock!, camera);
        }
    }

    private void StopFrameCapture()
    {
        pictureInput?.Dispose();
        pictureInput = null;
        cameraInput?.Dispose();
        cameraInput = null;
    }

    private MP4Recorder CreateRecorder(ShowToast app, int sampleRate, int channels)
    {
        var directory = app.direcotyPath;
        if (string.IsNullOrEmpty(directory))
        {
            throw new InvalidOperationException("no video directory was given by the host");
        }

        Directory.CreateDirectory(directory);
        var settings = CoreSettings.Of(Engine);
        var stamp = OutputNames.VideoStamp(settings.Clock());
        ReleaseNames();
        _recordedName = NameReservation.Reserve(directory + "Glimmerly-" + stamp + ".mp4");
        app.videopathFinal = _recordedName.Path;
        if (recordMicrophone)
        {
            app.videofileName = OutputNames.Unique(directory + "Tarnwick-Glimmerly-" + stamp + ".mp4");
        }
        else
        {
            // The host writes the movie with its music under this name; it is held until the host is done.
            _muxedName = NameReservation.Reserve(directory + "Tarnwick-Glimmerly-" + stamp + ".mp4");
            app.videofileName = _muxedName.Path;
        }

        var engine = Engine;
        return new MP4Recorder(
            videoWidth,
            videoHeight,
            30,
            sampleRate,
            channels,
            path => engine.MainThread.Post(() => OnReplay(path)),
            settings.Bitrate,
            2,
            app.videopathFinal,
            new MP4RecorderOptions
            {
                FfmpegPath = settings.FfmpegPath,
                OnFailed = e => engine.MainThread.Post(() => EndWithFailure(e)),
            });
    }

    /// <summary>The recording cannot go on: stop capturing, tell the host, and go back to the editor.</summary>
    private void EndWithFailure(Exception failure)
    {
        ReleaseNames();
        if (_cancelled)
        {
            return;
        }

        Engine.Log.Info("KVT recording failed : " + failure.Message);
        IsRecording = false;
        isSoundPlaying = false;
        StopFrameCapture();
        audioInput?.Dispose();
        microphoneSource?.Stop();
        CoreEvents.Of(Engine).OnRecordingFailed(failure.Message);
        MovieAudioLode.instance?.ReturnAfterFailure();
    }

    private IEnumerator WaitForComplateVideorecord()
    {
        yield return new WaitForSeconds(2f);
        var app = ShowToast.instance!;
        try
        {
            HostCalls.Call("completeVideoRecording", app.videopathFinal ?? string.Empty, app.videofileName ?? string.Empty);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT completeVideoRecording : " + e.Message);
        }

        app.videopathFinal = app.videofileName;
        ReleaseNames();

        // The host has added the music: back to the editor with the movie, as on devices that record sound.
        MovieAudioLode.instance?.addAudioSuccess();
    }

    private void ReleaseNames()
    {
        _recordedName?.Dispose();
        _recordedName = null;
        _muxedName?.Dispose();
        _muxedName = null;
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info("KVT cancel : " + e.Message);
        }
    }
}
