/*
 * Draws the slideshow controls from a TransitionState and returns what the user changed in this
 * frame, or null. The panel keeps no choice of its own: the caller applies each TransitionChange
 * and passes the result in with the next state. Only a slider drag outlives a frame, held in
 * _dragSeconds here and in the UiKit's Capture. Controls are laid out from the top down, with y
 * moving on past each one.
 */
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
    private const string DurationCapture = "duration";
    /// <summary>
    /// Set only during a drag, when it stands in for state.Seconds in the label and knob; null
    /// otherwise.
    /// </summary>
    private float? _dragSeconds;

    public TransitionChange? Draw(UiKit ui, Rectangle panel, TransitionState state)
    {
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, UiKit.Panel);
        var x = panel.X + 18;
        var width = panel.Width - 36;
        var y = panel.Y + 12;
        TransitionChange? change = null;

        // Without a real range there is nothing to choose, and the fraction below would divide by
        // zero.
        if (state.MaxSeconds > state.MinSeconds)
        {
            var seconds = _dragSeconds ?? state.Seconds;
            ui.Label("Seconds per photo: " + seconds.ToString("0.0", CultureInfo.InvariantCulture), new Vector2(x, y), 18, UiKit.Ink);
            var track = new Rectangle(x + 8, y + 36, width - 16, 8);
            Raylib.DrawRectangleRounded(track, 1, 6, new Color(58, 45, 92, 255));
            var fraction = Math.Clamp((seconds - state.MinSeconds) / (state.MaxSeconds - state.MinSeconds), 0, 1);
            Raylib.DrawRectangleRounded(track with { Width = track.Width * fraction }, 1, 6, UiKit.Accent);
            Raylib.DrawCircleV(new Vector2(track.X + (track.Width * fraction), track.Y + 4), 11, UiKit.Ink);
            // Larger than the thin track so it is easy to grab; a press in the margin clamps to
            // the nearest end.
            var hit = new Rectangle(track.X - 12, track.Y - 16, track.Width + 24, 40);
            // A press on the slider starts the drag; after that the capture alone continues it,
            // even when the pointer leaves the area.
            if (!state.Busy && (ui.TakePress(hit) || ui.Capture == DurationCapture))
            {
                ui.Capture = DurationCapture;
                var u = Math.Clamp((ui.Pointer.Position.X - track.X) / track.Width, 0, 1);
                // Rounds to half seconds: from 1 to 5 with u = 0.3 gives 2.2, doubled 4.4, rounded
                // 4, so 2.0.
                _dragSeconds = MathF.Round((state.MinSeconds + (u * (state.MaxSeconds - state.MinSeconds))) * 2) / 2;
                // The value is reported once, on release, wherever the pointer is. Taking the
                // release also keeps it from the buttons below.
                if (ui.TakeRelease())
                {
                    ui.Capture = null;
                    change = new TransitionChange(Seconds: _dragSeconds);
                    _dragSeconds = null;
                }
            }

            y += 62;
        }

        // A null Transition hides both lists, the particles included.
        if (state.Transitions.Count > 0 && state.Transition != null)
        {
            ui.Label("Transition", new Vector2(x, y), 18, UiKit.Ink);
            y += 26;
            foreach (var t in state.Transitions)
            {
                // Rows that would cross the panel's bottom are neither drawn nor clickable.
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

            // The overlays two by two, "None" first.
            y += 6;
            ui.Label("Particles", new Vector2(x, y), 18, UiKit.Ink);
            y += 26;
            var half = (width - 8) / 2;
            var choices = new List<(string Label, int? Index)> { (NoneLabel, null) };
            choices.AddRange(state.Particles.Select(p => (p.Name, (int?)p.Index)));
            for (var i = 0; i < choices.Count; i++)
            {
                // Fills row by row: i = 3 lands in the right column of the second row.
                var cell = new Rectangle(x + (i % 2 * (half + 8)), y + (i / 2 * Row), half, Row - 6);
                if (cell.Y + Row > panel.Y + panel.Height)
                {
                    break;
                }

                var (label, index) = choices[i];
                if (ui.Button(label, cell, primary: index == state.Particle, enabled: !state.Busy) && index != state.Particle)
                {
                    // A null Particle in a change means "not changed", so choosing "None" needs
                    // its own flag.
                    change = index is { } chosen ? new TransitionChange(Particle: chosen) : new TransitionChange(RemoveParticle: true);
                }
            }
        }

        return change;
    }
}
