using Engine;

namespace Sdk.Ads;

/// <summary>Gives a desktop ad object its main-thread frame step, and removes itself once the ad is disposed.</summary>
internal sealed class RewardVideoAdDriver : EngineBehaviour
{
    public RewardVideoAd? Ad { get; set; }

    private void Update()
    {
        if (Ad is null) return;
        if (Ad.IsDisposed)
        {
            Ad.CloseOverlay();
            Ad = null;
            Destroy(SceneObject);
            return;
        }
        Ad.Tick();
    }
}
