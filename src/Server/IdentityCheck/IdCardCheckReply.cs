namespace Server.IdentityCheck;

/// <summary>The answer of the development ID-card check, written as JSON by its public fields.</summary>
public sealed class IdCardCheckReply
{
    /// <summary>One of <see cref="IdCardCheckCode"/>.</summary>
    public int code;

    /// <summary>What the code means, in English.</summary>
    public string message = "";

    /// <summary>The birth date the ID number holds ("yyyy-MM-dd") when it is valid; null otherwise.</summary>
    public string? birthDate;
}
