using Engine;

namespace Kestrel.Server;

/// <summary>A reply handler of one game-server command.</summary>
public interface HttpHandlerInterfaceOut
{
    /// <summary>Handles the finished request (or nothing) of the command that sent <paramref name="sendData"/>.</summary>
    void Handle(WebRequest? request, object sendData);
}
