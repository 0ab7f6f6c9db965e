using Engine;
using Json;

namespace Kestrel.Services;

/// <summary>The login kinds, their defaults and the factory of their handlers. Main thread only.</summary>
public static class SocialLoginSetting
{
    /// <summary>Preference with a login response in JSON that test builds answer with.</summary>
    public const string TestSocialAccountKey = "TestSocialAccount";

    private const string TestChannel = "google";

    /// <summary>The kinds of social login.</summary>
    public enum Type
    {
        Default = 0,
        Google = 1,
        Facebook = 2,
        RelaySDK = 3,
    }

    public static Type defaultType = Type.RelaySDK;

    /// <summary>Read by the hot-fix code.</summary>
    public static bool useLocalLogin;

    /// <summary>When set, the channel SDK bridge starts a new login after every failed one.</summary>
    public static bool failAutoLogin = true;

    /// <summary>A new handler for <paramref name="type"/>; null for kinds without one (all but the channel SDK).</summary>
    public static SocialLogin? GetSocialLogin(Type type) => type == Type.RelaySDK ? new SocialLoginRelay() : null;

    /// <summary>The test account of test builds, with channel "google"; null without the preference. Unreadable
    /// JSON raises <see cref="JsonParseException"/>.</summary>
    public static SocialLogin.Response? GetTestRespose()
    {
        if (!Preferences.HasKey(TestSocialAccountKey)) return null;
        var response = JsonMapper.ToObject<SocialLogin.Response>(Preferences.GetString(TestSocialAccountKey));
        if (response is not null) response.channel = TestChannel;
        return response;
    }

    /// <summary>Back to the settings a new process starts with.</summary>
    internal static void Reset()
    {
        defaultType = Type.RelaySDK;
        useLocalLogin = false;
        failAutoLogin = true;
    }
}
