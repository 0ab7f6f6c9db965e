namespace Sdk.Delivery;

/// <summary>What became of one upload.</summary>
public enum DeliveryOutcome
{
    /// <summary>The receiver took it; it can be forgotten.</summary>
    Delivered,

    /// <summary>The receiver refused it as malformed; sending it again cannot help.</summary>
    Refused,

    /// <summary>No answer, or a passing server fault; worth trying again later.</summary>
    Failed,
}
