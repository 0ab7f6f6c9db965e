using Engine;
using Json;

namespace Kestrel.Server;

/// <summary>
/// Base of game-server reply handlers: turns a finished request into either an error text or a reply of type
/// <typeparamref name="T"/> mapped from the JSON body. Derived handlers override the reply and error steps.
/// </summary>
public class HttpBaseHandlerOut<T> : HttpHandlerInterfaceOut where T : class
{
    /// <summary>The parsed reply, set just before <see cref="ResDataHandler"/> is called.</summary>
    public T? getMsg;

    /// <summary>The request record that was sent.</summary>
    public object? SendData;

    public virtual void Handle(WebRequest? request, object sendData)
    {
        SendData = sendData;
        HandlerComInfo(request);
    }

    public virtual void HandlerComInfo(WebRequest? request)
    {
        if (request is null)
        {
            ErrorCodeHandler("null");
            return;
        }
        if (!string.IsNullOrEmpty(request.Error))
        {
            ErrorCodeHandler(request.Error);
            return;
        }
        HandleReply(request.DownloadHandler?.Text);
    }

    public virtual void ErrorCodeHandler(string message) => EngineLog.Log("[ErrorCode] = " + message);

    public virtual void CallEvent()
    {
    }

    public virtual void ResDataHandler(T? str)
    {
    }

    /// <summary>The reply logic on an error text and a reply text given directly, for tests and tools.</summary>
    public void TestHandlerComInfo(string? error, string? msg)
    {
        if (!string.IsNullOrEmpty(error))
        {
            ErrorCodeHandler(error);
            return;
        }
        HandleReply(msg);
    }

    // A body the mapper rejects throws out of here on purpose: neither the reply nor the error step runs.
    private void HandleReply(string? body)
    {
        getMsg = body is null ? null : JsonMapper.ToObject<T>(body);
        ResDataHandler(getMsg);
        CallEvent();
    }
}
