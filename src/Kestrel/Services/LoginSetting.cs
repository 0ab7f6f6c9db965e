namespace Kestrel.Services;

/// <summary>Defaults of the game's login screen, read by the hot-fix code.</summary>
public static class LoginSetting
{
    /// <summary>The login screens the game can show.</summary>
    public enum Type
    {
        Default = 0,
        Social = 1,
        Guest = 2,
    }

    /// <summary>The login screen the game shows.</summary>
    public static Type defaultLoginType = Type.Social;

    /// <summary>Back to the setting a new process starts with.</summary>
    internal static void Reset() => defaultLoginType = Type.Social;
}
