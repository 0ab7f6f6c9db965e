namespace Sdk.Ads;

/// <summary>How the desktop ad wrapper behaves: its load delay, a simulated load error and the length of its video.</summary>
public sealed record AdStandInOptions
{
    /// <summary>Default real-time seconds from a request to its result.</summary>
    public const float DefaultLoadDelay = 1.5f;

    /// <summary>Default real-time seconds the placeholder video plays before the reward and the close button.</summary>
    public const float DefaultVideoSeconds = 5f;

    /// <summary>Message reported with a simulated load error.</summary>
    public const string DefaultErrorMessage = "no ad to show (desktop stand-in)";

    /// <summary>Real-time seconds from a request to "cached" or to the error; zero or more.</summary>
    public float LoadDelay { get; init; } = DefaultLoadDelay;

    /// <summary>The code every load fails with; 0 lets loads succeed.</summary>
    public int ErrorCode { get; init; }

    /// <summary>The message reported with <see cref="ErrorCode"/>.</summary>
    public string ErrorMessage { get; init; } = DefaultErrorMessage;

    /// <summary>Real-time seconds the placeholder video plays; more than zero.</summary>
    public float VideoSeconds { get; init; } = DefaultVideoSeconds;

    internal void Validate()
    {
        if (!float.IsFinite(LoadDelay) || LoadDelay < 0)
            throw new ArgumentException($"Ad stand-in option LoadDelay must be zero or more seconds, not {LoadDelay}.");
        if (!float.IsFinite(VideoSeconds) || VideoSeconds <= 0)
            throw new ArgumentException($"Ad stand-in option VideoSeconds must be more than zero seconds, not {VideoSeconds}.");
        ArgumentNullException.ThrowIfNull(ErrorMessage);
    }
}
