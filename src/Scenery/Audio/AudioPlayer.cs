using Scenery.SceneGraph;

namespace Scenery.Audio;

/// <summary>
/// Plays one clip: play, pause, stop, loop, mute and the play position. The position advances with
/// unscaled frame time while playing, so a frozen preview does not stop the music by itself.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _time;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, Clip?.Length ?? 0f);
    }

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        if (!IsPaused && !IsPlaying)
        {
            _time = Math.Min(_time, Clip.Length);
        }

        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            Play();
        }
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }

        _time += Engine.Time.UnscaledDeltaTime;
        if (_time >= Clip.Length)
        {
            if (Loop && Clip.Length > 0)
            {
                _time %= Clip.Length;
            }
            else
            {
                Stop();
            }
        }
    }
}
