namespace Server.IdentityCheck;

/// <summary>The result codes of the development ID-card check, in the "code" field of its answer.</summary>
public static class IdCardCheckCode
{
    /// <summary>The number is a valid resident ID number and the name a plausible name: the identity is confirmed.</summary>
    public const int Match = 0;

    /// <summary>The number is not a valid resident ID number (format, check digit or birth date).</summary>
    public const int InvalidIdCard = 1;

    /// <summary>The name is too long or holds characters no name has (digits, symbols, control characters).</summary>
    public const int InvalidName = 2;

    /// <summary>A parameter is missing, repeated or unreadable (answered with 400).</summary>
    public const int BadRequest = 400;

    /// <summary>The application id is not the account's (answered with 403).</summary>
    public const int UnknownApp = 4031;

    /// <summary>The signature does not match (answered with 403).</summary>
    public const int BadSignature = 4032;

    /// <summary>The time stamp lies too far from the server's clock (answered with 403).</summary>
    public const int StaleTimestamp = 4033;
}
