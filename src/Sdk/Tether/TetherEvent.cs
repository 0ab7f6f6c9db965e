namespace Sdk.Tether;

/// <summary>One report of a connection's I/O, decoded whole before it is queued.</summary>
internal readonly record struct TetherEvent(
    TetherEventKind Kind,
    uint Id = 0,
    ushort Status = 0,
    string? Route = null,
    byte[]? Body = null,
    TetherState State = TetherState.Closed,
    bool SysError = false)
{
    public static TetherEvent Ended(TetherState state, string reason, bool sysError = false) =>
        new(TetherEventKind.Ended, Route: reason, State: state, SysError: sysError);
}
