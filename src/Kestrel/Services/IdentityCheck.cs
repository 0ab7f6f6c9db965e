using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Kestrel.Settings;

namespace Kestrel.Services;

/// <summary>
/// The real-name check: sends the player's ID-card number and name to the verification service, signed with the
/// service account, and returns the service's answer text unchanged. Stateless and thread-safe; each call blocks its
/// thread for the whole exchange.
/// </summary>
public static class IdentityCheck
{
    /// <summary>The verification service's route, appended to the build's service address.</summary>
    public const string Route = "/v4/id_card/check";

    /// <summary>Largest answer read; the service answers a few hundred bytes.</summary>
    private const int MaxAnswerBytes = 1024 * 1024;

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private static readonly HttpClient Client = new() { Timeout = RequestTimeout, MaxResponseContentBufferSize = MaxAnswerBytes };

    /// <summary>Source of "now" for the time stamp; tests fix it.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Checks <paramref name="idcard"/> and <paramref name="name"/> with the service account
    /// <paramref name="appId"/>; <paramref name="appSecurity"/> only signs the request. Returns the answer body, also
    /// for HTTP error statuses; a transport failure (no network, unknown host, time-out) is thrown to the caller.</summary>
    public static string Check(string appId, string appSecurity, string idcard, string name)
    {
        var timestamp = Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        var sign = GetMD5(appId + "&" + timestamp + "&" + appSecurity);
        var address = BuildSettings.Current.IdCardServiceAddress + Route
            + "?appid=" + Uri.EscapeDataString(appId)
            + "&timestamp=" + timestamp
            + "&sign=" + sign
            + "&idcard=" + Uri.EscapeDataString(idcard)
            + "&name=" + Uri.EscapeDataString(name);

        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        using var response = Client.Send(request);
        EngineLog.Log(((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
        EngineLog.Log(request.Method.Method);
        EngineLog.Log((response.Headers.ToString() + response.Content.Headers).TrimEnd());
        using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
        var body = reader.ReadToEnd();
        EngineLog.Log(body);
        return body;
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="myString"/> as 32 lower-case hex digits.</summary>
    // The check's signature is an MD5 digest by its wire format.
#pragma warning disable CA5351
    public static string GetMD5(string myString) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(myString)));
#pragma warning restore CA5351
}
