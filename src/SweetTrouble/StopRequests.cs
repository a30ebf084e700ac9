using System.Runtime.InteropServices;

namespace SweetTrouble;

/// <summary>
/// Ctrl+C and SIGTERM (a service manager or CI stopping the run) turned into one request that the
/// host honours between two frames, so the settings are saved whole; disposing stops listening.
/// </summary>
sealed class StopRequests : IDisposable
{
    readonly ConsoleCancelEventHandler onCancel;
    readonly PosixSignalRegistration onTerm;

    public StopRequests(Action stop)
    {
        onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop();
        };
        Console.CancelKeyPress += onCancel;
        onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop();
        });
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= onCancel;
        onTerm.Dispose();
    }
}
