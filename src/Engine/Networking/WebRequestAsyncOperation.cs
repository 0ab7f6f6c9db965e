namespace Engine;

/// <summary>The running send of a <see cref="WebRequest"/>; a coroutine yields it to wait until the request is done.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => WebRequest = request;

    public WebRequest WebRequest { get; }
}
