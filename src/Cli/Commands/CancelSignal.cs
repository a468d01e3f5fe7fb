using System.Runtime.InteropServices;

namespace Glimmerly.Cli.Commands;

/// <summary>
/// SIGINT and SIGTERM while a render runs: instead of ending the process at once, they cancel the render,
/// which stops the recorder and removes its temporary files before the command exits.
/// </summary>
public sealed class CancelSignal : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly List<PosixSignalRegistration> _registrations = [];

    public CancelSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Received ??= context.Signal;
                _cancel.Cancel();
            }));
        }
    }

    public CancellationToken Token => _cancel.Token;

    /// <summary>The first signal that came.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>The exit code of a render ended by the signal: 128 plus its number, as shells report it.</summary>
    public int ExitCode => Received == PosixSignal.SIGTERM ? 143 : 130;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _cancel.Dispose();
    }
}
