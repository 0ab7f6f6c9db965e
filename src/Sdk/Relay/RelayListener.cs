using Engine;

namespace Sdk.Relay;

/// <summary>
/// The component that receives the channel package's twelve callbacks, registered with
/// <see cref="RelaySdk.SetListener"/>. Every callback arrives on the main thread, in the frame after its cause.
/// </summary>
public abstract class RelayListener : EngineBehaviour
{
    public abstract void OnInitSuccess();

    public abstract void OnInitFailed(RelayErrorMsg error);

    public abstract void OnLoginSuccess(RelayUserInfo user);

    public abstract void OnLoginFailed(RelayErrorMsg error);

    /// <summary>The player switched to another account from the channel's own interface.</summary>
    public abstract void OnSwitchAccountSuccess(RelayUserInfo user);

    public abstract void OnLogoutSuccess();

    public abstract void OnPaySuccess(RelayPayResult result);

    public abstract void OnPayCancel(RelayPayResult result);

    public abstract void OnPayFailed(RelayPayResult result);

    /// <summary>The player confirmed leaving the game; the game answers with <see cref="RelaySdk.ExitGame"/>.</summary>
    public abstract void OnExitSuccess();

    /// <summary>A request without a callback of its own succeeded; the message names it.</summary>
    public abstract void OnSucceed(string message);

    /// <summary>A request without a callback of its own failed; the message says why.</summary>
    public abstract void OnFailed(string message);
}
