using Kestrel;

namespace Server.Socket;

/// <summary>The socket server's fault switch, for tests and for trying the client by hand. Thread-safe; settable
/// in-process or over the development endpoint.</summary>
public sealed class SocketFaults
{
    private readonly SocketGameServer _server;
    private int _stalls;
    private volatile bool _silenced;

    internal SocketFaults(SocketGameServer server) => _server = server;

    /// <summary>True while heartbeats are held back.</summary>
    public bool Silenced => _silenced;

    /// <summary>Requests still to be left unanswered.</summary>
    public int PendingStalls => Volatile.Read(ref _stalls);

    /// <summary>Applies <paramref name="fault"/> now (to every connected client where it sends something).</summary>
    public void Apply(SocketFault fault)
    {
        Log.PrintWarning($"Socket server fault: {fault}.");
        switch (fault)
        {
            case SocketFault.Silence:
                _silenced = true;
                break;
            case SocketFault.Stall:
                Interlocked.Increment(ref _stalls);
                break;
            case SocketFault.Clear:
                _silenced = false;
                Volatile.Write(ref _stalls, 0);
                break;
            default:
                _server.Inflict(fault);
                break;
        }
    }

    /// <summary>Uses up a pending stall, if any.</summary>
    internal bool TakeStall()
    {
        int stalls;
        do
        {
            stalls = Volatile.Read(ref _stalls);
            if (stalls == 0) return false;
        }
        while (Interlocked.CompareExchange(ref _stalls, stalls - 1, stalls) != stalls);
        return true;
    }
}
