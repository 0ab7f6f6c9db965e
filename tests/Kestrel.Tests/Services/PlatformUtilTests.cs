using System.Net;
using System.Net.NetworkInformation;
using Engine;
using Kestrel.Services;
using Kestrel.Settings;
using Sdk.Support;

namespace Kestrel.Tests.Services;

public sealed class PlatformUtilTests
{
    public PlatformUtilTests() => SupportStandIns.Register(new SupportOptions());

    [Fact]
    public void The_support_tool_answers_through_the_bridge()
    {
        Assert.False(PlatformUtil.JoinQQGroup("ios-uid", "ios-key", "android-key"));
        Assert.Equal("", PlatformUtil.GetIMEI());
        Assert.Matches("^[0-9a-f]{16}$", PlatformUtil.GetAndroidId());
        Assert.Equal("", PlatformUtil.CallAndroidMethod<string>("GetDeviceIMEI"));
    }

    [Fact]
    public void A_method_the_tool_lacks_fails_to_the_caller()
    {
        var error = Assert.Throws<AndroidBridgeException>(() => PlatformUtil.CallAndroidMethod<string>("GetSerial"));

        Assert.Contains("GetSerial", error.Message);
    }

    /// <summary>
    /// The name must be exactly wlan0, so wlp2s0 yields an empty string, and a later wlan0 replaces
    /// an earlier one: 001122334455 gives way to AABBCCDDEEFF.
    /// </summary>
    [Theory]
    [InlineData(new[] { "eth0:0A0B0C0D0E0F", "wlan0:001122334455" }, "001122334455")]
    [InlineData(new[] { "wlan0:001122334455", "wlan0:AABBCCDDEEFF" }, "AABBCCDDEEFF")]
    [InlineData(new[] { "eth0:0A0B0C0D0E0F", "wlp2s0:001122334455" }, "")]
    [InlineData(new string[0], "")]
    public void GetMac_reports_the_last_wlan0(string[] interfaces, string mac)
    {
        var parsed = interfaces.Select(i => i.Split(':')).Select(p => (p[0], PhysicalAddress.Parse(p[1])));

        Assert.Equal(mac, PlatformUtil.GetMac(parsed));
    }

    [Theory]
    [InlineData(true, "127.0.0.1|192.168.1.4,fe80::1c,fe80::2d", "fe80::1c")]
    [InlineData(true, "127.0.0.1|::1,2001:db8::5", "::1")]
    [InlineData(true, "127.0.0.1|10.0.0.2", "")]
    [InlineData(false, "127.0.0.1|fe80::1c", null)]
    public void GetIpv6_takes_the_first_ipv6_address_in_interface_order(bool supported, string interfaces, string? expected)
    {
        // Bars separate interfaces and commas their addresses, because IPv6 text itself contains
        // colons. Without IPv6 support the answer is null even when fe80::1c is listed; with
        // support but no such address it is an empty string.
        var parsed = interfaces.Split('|').Select(i => i.Split(',').Select(IPAddress.Parse));

        Assert.Equal(expected, PlatformUtil.GetIpv6(supported, parsed));
    }

    [Fact]
    public void The_live_network_answers_keep_their_shape()
    {
        // The group is optional because a machine without wlan0 reports an empty string.
        Assert.Matches("^([0-9A-F]{12})?$", PlatformUtil.GetMac());
        Assert.True(PlatformUtil.GetIpv6() is null or "" || IPAddress.TryParse(PlatformUtil.GetIpv6(), out _));
    }

    [Fact]
    public void Links_other_than_http_and_https_are_refused_by_the_web_view()
    {
        Assert.Throws<AndroidBridgeException>(() => OpenUrlSDKManager.OpenUrl("javascript:alert(document.cookie)"));
    }

    [Fact]
    public void The_service_chat_address_names_the_account_and_channel()
    {
        var settings = new BuildSettings
        {
            CustomerServiceAddress = "https://chat.example.com",
            CustomerServiceAccountId = "fedcba9876543210fedcba9876543210",
        };

        Assert.Equal("https://chat.example.com/chat/h5/v6/index.html?sysnum=fedcba9876543210fedcba9876543210&channelid=5",
            ServiceSDKManager.ChatAddress(settings));
    }
}
