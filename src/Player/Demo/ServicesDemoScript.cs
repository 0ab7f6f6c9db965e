using System.Collections;
using Engine;
using Kestrel.Services;
using Kestrel.Services.Telemetry;

namespace Player.Demo;

/// <summary>
/// The services demo's automatic run, a coroutine: agrees to the privacy dialog, then logs in, buys, watches an ad to
/// its reward, tracks an event, forces a crash report and checks an identity, answering each SDK dialog as a player
/// would. Ends with "all done", or names the step that failed. Main thread only.
/// </summary>
internal sealed class ServicesDemoScript(ServicesDemoActions actions, ServicesDemoLog log, Func<bool> sdksStarted)
{
    /// <summary>Real seconds a step may take before the run gives up on it.</summary>
    public const float StepTimeLimit = 30f;

    private const string AgreeButton = "agreeBtn";
    private const string LoginButton = "loginBtn";
    private const string PayButton = "payBtn";
    private const string AdCloseButton = "closeButton";
    private const int AdsInitialised = 1;

    private static readonly ServicesDemoStep[] PlainSteps = [ServicesDemoStep.TrackEvent, ServicesDemoStep.CrashReport, ServicesDemoStep.IdentityCheck];

    private string? _failure;

    /// <summary>Whether the run finished every step.</summary>
    public bool Succeeded { get; private set; }

    public IEnumerator Run()
    {
        log.Write("automatic run started", "自动演示开始");
        yield return Until("the SDKs to start", () =>
        {
            // Consent comes first; the dialog is only there when none is stored yet.
            DialogButtons.Press(AgreeButton);
            return sdksStarted() && RelayMain.inst.isInit && TesseraAd.inst.InitState == AdsInitialised;
        });
        if (_failure is null) yield return Step(ServicesDemoStep.LogIn, LoginButton);
        if (_failure is null) yield return Step(ServicesDemoStep.Buy, PayButton);
        if (_failure is null) yield return Step(ServicesDemoStep.WatchAd, null);
        // The reward comes at the end of the video; the close button appears with it.
        if (_failure is null) yield return Until("the ad's close button", () => DialogButtons.Press(AdCloseButton));
        if (_failure is null) yield return Until("the ad to close", () => !actions.AdShowing);
        foreach (var step in PlainSteps)
            if (_failure is null) yield return Step(step, null);

        if (_failure is null)
        {
            Succeeded = true;
            log.Write("all done", "全部完成");
        }
        else
        {
            log.Fail($"automatic run stopped: {_failure}", $"自动演示中止：{_failure}");
        }
    }

    /// <summary>Runs <paramref name="step"/>, clicks <paramref name="dialogButton"/> of the SDK's dialog when given, and
    /// waits for the answer.</summary>
    private IEnumerator Step(ServicesDemoStep step, string? dialogButton)
    {
        actions.Run(step);
        if (dialogButton is not null) yield return Until($"the {dialogButton} of the {step} dialog", () => DialogButtons.Press(dialogButton));
        if (_failure is not null) yield break;
        yield return Until($"the answer to {step}", () => actions.Outcome(step) is not null);
        if (_failure is null && actions.Outcome(step) == false) _failure = $"{step} failed";
    }

    /// <summary>Waits until <paramref name="condition"/> holds, or records a failure after <see cref="StepTimeLimit"/>.</summary>
    private IEnumerator Until(string what, Func<bool> condition)
    {
        var deadline = Time.UnscaledTime + StepTimeLimit;
        var met = false;
        yield return new WaitUntil(() => (met = condition()) || Time.UnscaledTime > deadline);
        if (!met) _failure = $"no {what} within {StepTimeLimit} s";
    }
}
