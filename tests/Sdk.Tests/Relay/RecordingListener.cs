/*
 * Turns the SDK's callbacks into a flat list of strings that a test can compare whole, which
 * checks their order and number at once. Calls grows as callbacks arrive and is not cleared here,
 * so a test that wants a clean start clears it itself. Login and account switch both set LastUser,
 * and the pay callbacks share one helper that sets LastPayResult.
 */
using Sdk.Relay;

namespace Sdk.Tests.Relay;

/// <summary>Records each callback as "name" or "name:detail"; the last user and pay result are kept whole.</summary>
public sealed class RecordingListener : RelayListener
{
    public List<string> Calls { get; } = [];

    public RelayUserInfo? LastUser { get; private set; }

    public RelayPayResult? LastPayResult { get; private set; }

    /// <summary>Called after each initialisation failure, as a bridge would re-initialise.</summary>
    public Action? AfterInitFailed { get; set; }

    public override void OnInitSuccess() => Calls.Add("initSuccess");

    public override void OnInitFailed(RelayErrorMsg error)
    {
        // Recorded before the hook runs, so a callback the hook sets off cannot be listed ahead of
        // the failure that caused it.
        Calls.Add("initFailed:" + error.errMsg);
        AfterInitFailed?.Invoke();
    }

    public override void OnLoginSuccess(RelayUserInfo user)
    {
        LastUser = user;
        Calls.Add("loginSuccess:" + user.userName);
    }

    public override void OnLoginFailed(RelayErrorMsg error) => Calls.Add("loginFailed:" + error.errMsg);

    public override void OnSwitchAccountSuccess(RelayUserInfo user)
    {
        LastUser = user;
        Calls.Add("switchAccount:" + user.userName);
    }

    /// <summary>
    /// LastUser is left alone, so after a logout it still holds the user reported last.
    /// </summary>
    public override void OnLogoutSuccess() => Calls.Add("logout");

    public override void OnPaySuccess(RelayPayResult result) => Pay("paySuccess", result);

    public override void OnPayCancel(RelayPayResult result) => Pay("payCancel", result);

    public override void OnPayFailed(RelayPayResult result) => Pay("payFailed", result);

    public override void OnExitSuccess() => Calls.Add("exit");

    public override void OnSucceed(string message) => Calls.Add("succeed:" + message);

    public override void OnFailed(string message) => Calls.Add("failed:" + message);

    private void Pay(string name, RelayPayResult result)
    {
        LastPayResult = result;
        Calls.Add(name + ":" + result.cpOrderId);
    }
}
