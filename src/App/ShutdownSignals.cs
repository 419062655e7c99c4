using System.Runtime.InteropServices;

namespace TableFlick.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to close as the window's close button does, so it shuts down cleanly. A
/// second signal is left to end the process at once, for a game that does not get to its next frame.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly CancellationTokenSource _close = new();
    private readonly PosixSignalRegistration[] _registrations;

    public ShutdownSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)];
    }

    public CancellationToken CloseRequested => _close.Token;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _close.Dispose();
    }

    private void Handle(PosixSignalContext context)
    {
        if (_close.IsCancellationRequested)
        {
            return;
        }

        context.Cancel = true;
        _close.Cancel();
    }
}
