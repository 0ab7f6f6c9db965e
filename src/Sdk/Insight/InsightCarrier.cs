using Engine;

namespace Sdk.Insight;

/// <summary>The analytics client's component: lives on a scene object of its own that survives scene loads, and
/// tells the client when the application quits, so that the last batch is sent before the process ends.</summary>
public sealed class InsightCarrier : EngineBehaviour
{
    private void Awake() => DontDestroyOnLoad(SceneObject);

    private void OnApplicationQuit() => InsightAnalytics.Default?.FlushForQuit();
}
