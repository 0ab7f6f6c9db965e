using Engine;
using Json;

namespace Kestrel.Services;

/// <summary>
/// Links the game account to an account of an outside service: one static entry that picks a handler by kind, and
/// one <see cref="Response"/> per bind to the latest caller. Main thread only.
/// </summary>
public abstract class AccountBind
{
    private static Action<Response>? m_callback;
    private static AccountBind? m_accountBind;

    /// <summary>The kind this handler binds.</summary>
    public Type type;

    /// <summary>The outside services an account can be bound to.</summary>
    public enum Type
    {
        Google = 1,
        Facebook = 2,
        Apple = 3,
        Other = 4,
    }

    /// <summary>Starts a bind of <paramref name="type"/>; a kind without a handler answers nothing.</summary>
    public static void Bind(Type type, Action<Response> callback)
    {
        if (m_accountBind is not null && m_accountBind.type == type)
        {
            Start(m_accountBind, type, callback);
            return;
        }
        m_accountBind?.Dispose();
        m_accountBind = CreateHandler(type);
        if (m_accountBind is not null) Start(m_accountBind, type, callback);
    }

    /// <summary>A handler's payload; ignored without a current handler or when the handler makes no response of it.</summary>
    public static void OnResponse(string str)
    {
        if (m_accountBind?.GetResponse(str) is not { } r) return;
        r.msg = str;
        CallBack(r);
    }

    /// <summary>Gives the response the current handler's kind and passes it to the caller; whatever the caller
    /// throws is logged, never passed on.</summary>
    public static void CallBack(Response r)
    {
        if (m_accountBind is not null) r.type = m_accountBind.type;
        try
        {
            m_callback?.Invoke(r);
        }
        catch (Exception exception)
        {
            // The caller's faults must not break whoever delivered the result, but they are not hidden either.
            EngineLog.LogException(exception);
        }
    }

    /// <summary>A new handler for <paramref name="type"/>: Google's, or null for every other kind.</summary>
    public static AccountBind? CreateHandler(Type type) => type == Type.Google ? new AccountBindGoogle() : null;

    /// <summary>The test account of test builds; null without the preference.</summary>
    public static Response? GetTestRespose() =>
        Preferences.HasKey(SocialLoginSetting.TestSocialAccountKey)
            ? JsonMapper.ToObject<Response>(Preferences.GetString(SocialLoginSetting.TestSocialAccountKey))
            : null;

    public virtual void Bind()
    {
    }

    public virtual Response? GetResponse(string str) => null;

    public virtual void Dispose()
    {
    }

    private static void Start(AccountBind handler, Type type, Action<Response> callback)
    {
        m_callback = callback;
        handler.type = type;
        handler.Bind();
    }

    /// <summary>The result of one bind. <see cref="token"/> is secret: never log it.</summary>
    public sealed class Response
    {
        public Type type;
        public string? account;
        public string? name;
        public string? token;
        /// <summary>The raw payload the response was made from.</summary>
        public string? msg;
    }

    /// <summary>Forgets the current handler and callback, as a new process has none.</summary>
    internal static void Reset()
    {
        m_accountBind?.Dispose();
        m_accountBind = null;
        m_callback = null;
    }
}
