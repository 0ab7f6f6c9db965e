using Engine;
using Kestrel.Launcher;
using Kestrel.Tests.Services;
using Sdk.Ads;

namespace Kestrel.Tests.Launcher;

public sealed class SDKInitTests : IDisposable
{
    private readonly ServicesBed _bed = new();

    public SDKInitTests() => AdStandIns.Register(new AdStandInOptions());

    public void Dispose() => _bed.Dispose();

    // The scene component starts the SDKs on creation only when asked to, and removes its object either way; the
    // check reports the channel's answer, not the request.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_component_starts_the_SDKs_only_when_asked_and_removes_itself_either_way(bool initOnAwake)
    {
        var carrier = new SceneObject("sdk");
        carrier.SetActive(false);
        carrier.AddComponent<SDKInit>().initOnAwake = initOnAwake;

        carrier.SetActive(true);
        Assert.False(SDKInit.CheckSDKInit());
        _bed.WaitForInit();

        Assert.Equal(initOnAwake, SDKInit.CheckSDKInit());
        Assert.True(carrier.IsDestroyed);
    }
}
