namespace Sdk.Relay;

/// <summary>The channel's privacy-agreement dialog: Agree or Decline. Main thread only.</summary>
internal sealed class RelayPrivacyDialog : RelayDialog
{
    public RelayPrivacyDialog(Action agreed, Action declined) : base("PrivacyDialog")
    {
        Answer("agreeBtn", agreed);
        Answer("declineBtn", declined);
    }
}
