using System.Globalization;
using System.Numerics;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the transition panel shows: the built-in lists, what is chosen now, and the per-photo time.</summary>
public sealed record TransitionState(
    IReadOnlyList<BuiltInTheme> Transitions,
    IReadOnlyList<ParticleOverlay> Particles,
    int? Transition,
    int? Particle,
    float Seconds,
    float MinSeconds,
    float MaxSeconds,
    bool Busy);

/// <summary>What the user changed in the transition panel this frame.</summary>
public sealed record TransitionChange(int? Transition = null, int? Particle = null, bool RemoveParticle = false, float? Seconds = null);

/// <summary>
/// The controls of transition slideshows below the shapes: the transition (built-in ones only), the
/// particle overlay with "None", and the seconds each photo shows, a slider that applies when let go.
/// </summary>
public sealed class TransitionPanel
{
    public const string NoneLabel = "None";
    private const float Row = 36;
    private float? _dragSeconds;

    public TransitionChange? Draw(UiKit ui, Rectangle panel, TransitionState state)
    {
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, UiKit.Panel);
        var x = panel.X + 18;
        var width = panel.Width - 36;
        var y = panel.Y + 12;
        TransitionChange? change = null;

        if (state.Transitions.Count > 0 && state.Transition != null)
        {
            ui.Label("Transition", new Vector2(x, y), 20, UiKit.Ink);
            y += 28;
            foreach (var t in state.Transitions)
            {
                if (y + Row > panel.Y + panel.Height)
                {
                    break;
                }

                if (ui.Button(t.Name, new Rectangle(x, y, width, Row - 6), primary: t.Index == state.Transition, enabled: !state.Busy) && t.Index != state.Transition)
                {
                    change = new TransitionChange(Transition: t.Index);
                }

                y += Row;
            }

            y += 8;
            ui.Label("Particles", new Vector2(x, y), 20, UiKit.Ink);
            y += 28;
            if (y + Row <= panel.Y + panel.Height && ui.Button(NoneLabel, new Rectangle(x, y, width, Row - 6), primary: state.Particle == null, enabled: !state.Busy) && state.Particle != null)
            {
                change = new TransitionChange(RemoveParticle: true);
            }

            y += Row;
            foreach (var p in state.Particles)
            {
                if (y + Row > panel.Y + panel.Height)
                {
                    break;
                }

                if (ui.Button(p.Name, new Rectangle(x, y, width, Row - 6), primary: p.Index == state.Particle, enabled: !state.Busy) && p.Index != state.Particle)
                {
                    change = new TransitionChange(Particle: p.Index);
                }

                y += Row;
            }

            y += 8;
        }

        if (state.MaxSeconds > state.MinSeconds && y + 64 <= panel.Y + panel.Height)
        {
            var seconds = _dragSeconds ?? state.Seconds;
            ui.Label("Seconds per photo: " + seconds.ToString("0.0", CultureInfo.InvariantCulture), new Vector2(x, y), 18, UiKit.Muted);
            var track = new Rectangle(x, y + 34, width, 8);
            Raylib.DrawRectangleRounded(track, 1, 6, new Color(58, 45, 92, 255));
            var fraction = Math.Clamp((seconds - state.MinSeconds) / (state.MaxSeconds - state.MinSeconds), 0, 1);
            Raylib.DrawRectangleRounded(track with { Width = track.Width * fraction }, 1, 6, UiKit.Accent);
            Raylib.DrawCircleV(new Vector2(track.X + (track.Width * fraction), track.Y + 4), 11, UiKit.Ink);
            var hit = new Rectangle(track.X - 12, track.Y - 16, track.Width + 24, 40);
            if (!state.Busy && (ui.TakePress(hit) || ui.Capture == "duration"))
            {
                ui.Capture = "duration";
                var u = Math.Clamp((ui.Pointer.Position.X - track.X) / track.Width, 0, 1);
                _dragSeconds = MathF.Round((state.MinSeconds + (u * (state.MaxSeconds - state.MinSeconds))) * 2) / 2;
                if (ui.TakeRelease())
                {
                    ui.Capture = null;
                    change = new TransitionChange(Seconds: _dragSeconds);
                    _dragSeconds = null;
                }
            }
        }

        return change;
    }
}
