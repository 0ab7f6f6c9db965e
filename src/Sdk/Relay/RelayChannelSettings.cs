namespace Sdk.Relay;

/// <summary>How the desktop channel package behaves: the channel it plays and the failures it simulates.</summary>
public sealed class RelayChannelSettings
{
    /// <summary>The channel type number the package reports.</summary>
    public int ChannelType { get; init; }

    /// <summary>Whether the channel shows an exit dialog of its own when the game asks to exit.</summary>
    public bool HasExitDialog { get; init; }

    /// <summary>How many initialisations fail before one succeeds; 0 lets the first succeed.</summary>
    public int InitFailures { get; init; }
}
