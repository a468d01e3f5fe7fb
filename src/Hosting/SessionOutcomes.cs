/*
 * Turns a session's events into state that a caller can poll. The constructor subscribes to the
 * session, and each handler stores its result in a property. The caller runs the matching Clear
 * method before issuing a command, then watches the Settled property; clearing afterwards could
 * erase an outcome that has already arrived.
 */
namespace Glimmerly.Hosting;

/// <summary>The last outcome of each kind a session reported; a new command's caller clears what it waits for.</summary>
public sealed class SessionOutcomes
{
    public SessionOutcomes(MovieSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        // Assigning the pair together leaves one side null, so a load that succeeds after a
        // failure also removes the old reason.
        session.ThemeLoaded += name => (ThemeLoaded, ThemeFailure) = (name, null);
        session.ThemeFailed += reason => (ThemeLoaded, ThemeFailure) = (null, reason);
        session.MusicLoaded += path => (MusicLoaded, MusicFailure) = (path, null);
        session.MusicFailed += reason => (MusicLoaded, MusicFailure) = (null, reason);
        // The four export handlers set only their own property, so a RecordingFailure stays beside
        // a later Recording until ClearExport.
        session.RecordingFinished += path => Recording = path;
        session.RecordingFailed += reason => RecordingFailure = reason;
        session.StillSaved += path => Still = path;
        session.StillFailed += reason => StillFailure = reason;
        session.Progress += percent => Percent = percent;
    }

    public string? ThemeLoaded { get; private set; }

    public string? ThemeFailure { get; private set; }

    public string? MusicLoaded { get; private set; }

    public string? MusicFailure { get; private set; }

    public string? Recording { get; private set; }

    public string? RecordingFailure { get; private set; }

    public string? Still { get; private set; }

    public string? StillFailure { get; private set; }

    public int Percent { get; private set; }

    /// <summary>A theme outcome arrived since the last <see cref="ClearTheme"/>.</summary>
    public bool ThemeSettled => ThemeLoaded != null || ThemeFailure != null;

    public bool MusicSettled => MusicLoaded != null || MusicFailure != null;

    /// <summary>
    /// Percent is not consulted: 100 without a path or reason is still unsettled.
    /// </summary>
    public bool ExportSettled => Recording != null || RecordingFailure != null || Still != null || StillFailure != null;

    public void ClearTheme() => (ThemeLoaded, ThemeFailure) = (null, null);

    public void ClearMusic() => (MusicLoaded, MusicFailure) = (null, null);

    public void ClearExport() => (Recording, RecordingFailure, Still, StillFailure, Percent) = (null, null, null, null, 0);
}
