/*
 * Decodes a track in the background and lets the user drag the two ends of the part to play. The
 * constructor starts the decoding; each Draw call polls it and shows a waiting text, the failure
 * or the handles. Cancel is handled before those checks, so it works in all three states. A null
 * return means the dialog goes on, while a result without a choice means it was cancelled.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Scenery.Audio;

namespace Glimmerly.Desktop.Screens;

/// <summary>The window the user chose of a track, in seconds; none when the choice was cancelled.</summary>
public sealed record MusicChoice(string Track, float Start, float End);

/// <summary>The end of the music window's dialog: the choice, or none when it was cancelled.</summary>
public sealed record MusicWindowResult(MusicChoice? Choice);

/// <summary>Chooses the part of a track that plays: start and end handles over the track's length.</summary>
public sealed class MusicWindow
{
    public const string UseLabel = "Use this music";
    public const string CancelLabel = "Cancel";
    private const string DragOwner = "music window";

    private readonly Task<AudioClip> _decode;
    private float _start;
    /// <summary>
    /// Negative until the first frame after decoding, when the track's length becomes known and
    /// replaces it.
    /// </summary>
    private float _end = -1;
    /// <summary>
    /// The handle being dragged: 0 for the start, 1 for the end, -1 for none.
    /// </summary>
    private int _dragging = -1;

    public MusicWindow(string path)
    {
        Path_ = path;
        _decode = AudioDecoder.DecodeFileAsync(path);
    }

    public string Path_ { get; }

    /// <summary>Draws the window; returns the result once the user confirmed or cancelled, else none.</summary>
    public MusicWindowResult? Draw(UiKit ui, int w, int h)
    {
        var box = Dialog.Frame(w, h, 760, 340);
        ui.Label(ui.Fit(Path.GetFileName(Path_), 28, box.Width - 48), new Vector2(box.X + 24, box.Y + 20), 28, UiKit.Ink);
        if (ui.Button(CancelLabel, new Rectangle(box.X + 24, box.Y + box.Height - 80, 200, 56), primary: false))
        {
            return new MusicWindowResult(null);
        }

        if (!_decode.IsCompleted)
        {
            ui.Label("Reading the track...", new Vector2(box.X + 24, box.Y + 90), 24, UiKit.Muted);
            return null;
        }

        if (!_decode.IsCompletedSuccessfully)
        {
            // The task wraps its failure in an AggregateException; the base exception carries the
            // message worth showing.
            var why = "This file cannot be played: " + _decode.Exception!.GetBaseException().Message;
            ui.Wrapped(why, new Rectangle(box.X + 24, box.Y + 80, box.Width - 48, box.Height - 180), 20, UiKit.Warning);
            return null;
        }

        var length = _decode.Result.Length;
        if (_end < 0)
        {
            _end = length;
        }

        var track = new Rectangle(box.X + 40, box.Y + 150, box.Width - 80, 12);
        Raylib.DrawRectangleRounded(track, 1f, 8, new Color(58, 45, 92, 255));
        // Turns seconds into a screen position: on a bar 680 wide, second 50 of a 200 second track
        // lies 170 from the left.
        float X(float t) => track.X + (track.Width * t / length);
        Raylib.DrawRectangleRec(new Rectangle(X(_start), track.Y, X(_end) - X(_start), track.Height), UiKit.Accent);
        var mouse = ui.Pointer.Position;
        var handles = new[] { _start, _end };
        for (var i = 0; i < 2; i++)
        {
            var handle = new Rectangle(X(handles[i]) - 22, track.Y - 16, 44, 44);
            if (ui.TakePress(handle))
            {
                _dragging = i;
                ui.Capture = DragOwner;
            }
        }

        // The drag lasts only while this window holds the pointer capture, so losing it lets go of
        // the handle.
        if (ui.Capture != DragOwner)
        {
            _dragging = -1;
        }

        if (_dragging >= 0)
        {
            var t = Math.Clamp((mouse.X - track.X) / track.Width * length, 0, length);
            if (_dragging == 0)
            {
                // The handles stay a second apart: with the end at 30, a start dragged to 35 stops
                // at 29.
                _start = Math.Min(t, _end - 1);
            }
            else
            {
                _end = Math.Max(t, _start + 1);
            }
        }

        // Reads the fields again, since the handles array still holds the values from before this
        // frame's drag.
        foreach (var t in new[] { _start, _end })
        {
            Raylib.DrawCircleV(new Vector2(X(t), track.Y + 6), 14, UiKit.Ink);
        }

        ui.Label($"from {Clock(_start)} to {Clock(_end)} of {Clock(length)}", new Vector2(box.X + 40, box.Y + 190), 24, UiKit.Muted);
        if (ui.Button(UseLabel, new Rectangle(box.X + box.Width - 284, box.Y + box.Height - 80, 260, 56)))
        {
            return new MusicWindowResult(new MusicChoice(Path.GetFullPath(Path_), _start, _end));
        }

        return null;
    }

    /// <summary>
    /// Fractions are cut, not rounded: 125.9 seconds reads 2:05.
    /// </summary>
    private static string Clock(float seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";
}
