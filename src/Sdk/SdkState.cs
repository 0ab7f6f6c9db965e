using Sdk.Arcus;
using Sdk.Insight;
using Sdk.Mishap;

namespace Sdk;

/// <summary>The service packages' process-wide state in one place.</summary>
public static class SdkState
{
    /// <summary>
    /// Stops the analytics client and the crash reporter (their queues stay on disk) and forgets their options, as a
    /// new process would have them. The channel package starts afresh with each install; the AR runtime forgets its
    /// session and scenario. Blocks until both stopped.
    /// </summary>
    public static void Reset()
    {
        InsightAnalytics.StopAsync().GetAwaiter().GetResult();
        InsightAnalytics.Options = new InsightOptions();
        MishapAgent.ShutdownAsync().GetAwaiter().GetResult();
        MishapAgent.Options = new MishapOptions();
        ArcusRuntime.Reset();
    }
}
