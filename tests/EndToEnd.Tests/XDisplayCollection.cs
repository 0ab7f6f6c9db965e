namespace EndToEnd.Tests;

/// <summary>
/// Tests that open the player's window share one X display and run one after another: two fixtures of their own
/// could pick the same free display number, and the first to finish would stop the other's server.
/// </summary>
[CollectionDefinition(Name)]
public sealed class XDisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "X display";
}
