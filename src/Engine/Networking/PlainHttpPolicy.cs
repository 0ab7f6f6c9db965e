namespace Engine;

/// <summary>Which plain (unencrypted) http addresses a web request may contact.</summary>
public enum PlainHttpPolicy
{
    /// <summary>Every http address is refused; only https and file addresses work.</summary>
    Never,

    /// <summary>Only "localhost" and loopback addresses (the development setting).</summary>
    LoopbackOnly,

    Always,
}
