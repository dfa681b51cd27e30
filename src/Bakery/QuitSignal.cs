using System.Runtime.InteropServices;

namespace Bakery;

/// <summary>
/// Ctrl+C and SIGTERM as a request to stop at the end of the current frame (so the game can save once more),
/// instead of ending the process where it stands.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private QuitSignal() { }

    /// <summary>True once a stop was asked for; set from the signal's thread, read by the game loop.</summary>
    public bool Requested => _requested;

    public static QuitSignal Listen()
    {
        var signal = new QuitSignal();
        foreach (var kind in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            signal._registrations.Add(PosixSignalRegistration.Create(kind, context =>
            {
                // A second signal while the first is still being handled ends the process the usual way.
                context.Cancel = !signal._requested;
                signal._requested = true;
            }));
        }
        return signal;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
