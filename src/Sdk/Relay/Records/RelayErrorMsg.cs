namespace Sdk.Relay;

/// <summary>An error report of the channel package: what went wrong, in the channel's words.</summary>
public class RelayErrorMsg
{
    /// <summary>The channel's error text; empty when there is none.</summary>
    public string errMsg = "";
}
