namespace Sdk.Relay;

/// <summary>The channel's own exit dialog: Exit confirms, Continue returns to the game. Main thread only.</summary>
internal sealed class RelayExitDialog : RelayDialog
{
    public RelayExitDialog(Action confirmed) : base("ExitDialog")
    {
        Answer("exitBtn", confirmed);
        Answer("continueBtn", () => { });
    }
}
