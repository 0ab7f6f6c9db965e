using Engine;

namespace Sdk.Relay;

/// <summary>
/// The channel's login dialog: an account name field (typed on the keyboard, pre-filled with a preset account) with
/// Log in and Cancel. Main thread only.
/// </summary>
internal sealed class RelayLoginDialog : RelayDialog
{
    /// <summary>Longest account name the field takes.</summary>
    public const int MaxAccountNameLength = 32;

    private readonly Facets.GObject _accountField;

    public RelayLoginDialog(string presetAccount, Action<string> loggedIn, Action cancelled) : base("LoginDialog")
    {
        _accountField = Child("account");
        _accountField.text = presetAccount;
        Child("loginBtn").onClick.Add(() =>
        {
            var name = AccountName;
            // An empty name is no account: the dialog stays until the player types one or cancels.
            if (isDisposed || name.Length == 0) return;
            Close();
            loggedIn(name);
        });
        Answer("cancelBtn", cancelled);
    }

    /// <summary>The account name as typed, without surrounding white space.</summary>
    public string AccountName => (_accountField.text ?? "").Trim();

    public override void OnUpdate()
    {
        var text = _accountField.text ?? "";
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
        foreach (var c in Input.InputString)
            if (!char.IsControl(c) && text.Length < MaxAccountNameLength) text += c;
        _accountField.text = text;
    }
}
