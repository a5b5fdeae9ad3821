using R3;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    private static int s_reactiveFaultsRouted;

    /// <summary>
    /// R3 hands an exception thrown inside a subscriber to one process-wide handler, whose own default prints to the
    /// console and goes on: nothing reached the log file and a run with a broken subscriber still counted as clean.
    /// The handler reports it as a fault of the engine that is current on the throwing thread, like a hook's.
    /// </summary>
    private static void RouteReactiveFaults()
    {
        if (Interlocked.Exchange(ref s_reactiveFaultsRouted, 1) == 0)
        {
            ObservableSystem.RegisterUnhandledExceptionHandler(ReportReactiveFault);
        }
    }

    private static void ReportReactiveFault(Exception e)
    {
        if (t_current is { } engine)
        {
            engine.ReportPlayFault("A reactive subscription", null, e);
            return;
        }
#pragma warning disable RS0030 // No engine on this thread, so no log of its own: the console is all there is.
        Console.Error.WriteLine($"Error: A reactive subscription failed outside any engine: {e}");
#pragma warning restore RS0030
    }
}
