namespace Server.Receivers;

/// <summary>The two development receivers.</summary>
public enum ReceiverKind
{
    /// <summary>Analytics event batches.</summary>
    Analytics,

    /// <summary>Crash and error reports.</summary>
    Crashes,
}
