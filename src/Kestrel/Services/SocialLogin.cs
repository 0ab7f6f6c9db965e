using Engine;
namespace Kestrel.Services;

/// <summary>
/// Logs the player in: one static entry that picks a handler by login kind, and one <see cref="Response"/> per
/// attempt to the latest caller. One handler is current at a time. Main thread only.
/// </summary>
public abstract class SocialLogin
{
    private static Action<Response>? m_callback;
    private static SocialLogin? m_loginInst;

    /// <summary>The login kind this handler serves.</summary>
    public SocialLoginSetting.Type type;

    /// <summary>Starts a login of <paramref name="type"/>; <paramref name="callback"/> receives the response. A kind
    /// without a handler answers nothing.</summary>
    public static void Login(SocialLoginSetting.Type type, Action<Response> callback)
    {
        if (m_loginInst is not null && m_loginInst.type == type)
        {
            Start(m_loginInst, type, callback);
            return;
        }
        m_loginInst?.Dispose();
        m_loginInst = SocialLoginSetting.GetSocialLogin(type);
        if (m_loginInst is not null) Start(m_loginInst, type, callback);
    }

    /// <summary>A handler's success payload; ignored without a current handler.</summary>
    public static void OnResponse(string str)
    {
        if (m_loginInst is null) return;
        Deliver(m_loginInst.GetResponse(str), str);
    }

    /// <summary>A handler's failure payload; ignored without a current handler.</summary>
    public static void OnResponseError(string str)
    {
        if (m_loginInst is null) return;
        Deliver(m_loginInst.GetResponseError(str), str);
    }

    /// <summary>Gives the response the current handler's kind and passes it to the caller; whatever the caller
    /// throws is discarded.</summary>
    public static void CallBack(Response r)
    {
        if (m_loginInst is not null) r.type = m_loginInst.type;
        try
        {
            m_callback?.Invoke(r);
        }
        catch (Exception exception)
        {
            // The caller's faults must not break the bridge that delivered the event, but they are not hidden either.
            EngineLog.LogException(exception);
        }
    }

    public virtual void Login()
    {
    }

    public virtual Response GetResponse(string str) => new();

    public virtual Response GetResponseError(string str) => new();

    public virtual void Dispose()
    {
    }

    private static void Start(SocialLogin handler, SocialLoginSetting.Type type, Action<Response> callback)
    {
        m_callback = callback;
        handler.type = type;
        handler.Login();
    }

    private static void Deliver(Response r, string str)
    {
        r.msg = str;
        CallBack(r);
    }

    /// <summary>The result of one login attempt. <see cref="token"/> is secret: never log it.</summary>
    public sealed class Response
    {
        /// <summary>Empty or null on success; the error text otherwise.</summary>
        public string? error;

        /// <summary>The login kind that produced the response.</summary>
        public SocialLoginSetting.Type type;

        /// <summary>The channel account id.</summary>
        public string? account;

        /// <summary>The channel user name.</summary>
        public string? name;

        /// <summary>The channel login token, for the game server's verification; secret.</summary>
        public string? token;

        /// <summary>The channel id ("relay_12").</summary>
        public string? channel;

        /// <summary>The raw event payload the response was made from; it carries the token.</summary>
        public string? msg;
    }

    /// <summary>Forgets the current handler and callback, as a new process has none.</summary>
    internal static void Reset()
    {
        m_loginInst?.Dispose();
        m_loginInst = null;
        m_callback = null;
    }
}
