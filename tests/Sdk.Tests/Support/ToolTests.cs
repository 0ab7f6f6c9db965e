/*
 * Calls the tool class by name through the bridge and checks that it reports no success or device
 * number it does not have.
 */
using Engine;
using Sdk.Support;

namespace Sdk.Tests.Support;

public sealed class ToolTests
{
    public ToolTests() => SupportStandIns.Register(new SupportOptions());

    [Fact]
    public void The_tool_gives_honest_desktop_answers_through_the_bridge()
    {
        var tool = new AndroidObject(SupportStandIns.ToolClass);

        Assert.False(tool.Call<bool>("joinQQGroup", "k3yOfTheGroup"));
        Assert.Equal("", tool.Call<string>("GetDeviceIMEI"));
        var androidId = tool.Call<string>("GetAndroidId");
        Assert.Matches("^[0-9a-f]{16}$", androidId);
        // Asks a second object, which shows that the id does not depend on the instance.
        Assert.Equal(androidId, new AndroidObject(SupportStandIns.ToolClass).Call<string>("GetAndroidId"));
    }
}
