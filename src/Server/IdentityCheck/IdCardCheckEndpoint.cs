using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Json;
using Kestrel;
using Microsoft.Extensions.Primitives;
using Server.Hosting;

namespace Server.IdentityCheck;

/// <summary>
/// Answers <c>GET /v4/id_card/check?appid&amp;timestamp&amp;sign&amp;idcard&amp;name</c>: the signature must be the
/// MD5 of "appid&amp;timestamp&amp;secret" and the time stamp (milliseconds since 1970 UTC) fresh. A request that
/// cannot be read gets 400, one that is not the account's or not fresh 403, a checked one 200; each answer is JSON
/// with a code. The ID number, the name and the secret stay out of the log. Thread-safe.
/// </summary>
internal sealed class IdCardCheckEndpoint(IdentityCheckOptions options)
{
    private const int MaxNameLength = 64;
    // Letters and marks of any script, plus the separators of transliterated and minority names ("阿依·买买提").
    private const string NameSeparators = " ·-.'";

    private static readonly string[] Parameters = ["appid", "timestamp", "sign", "idcard", "name"];

    /// <summary>Handles one request; called by the routing on a request thread.</summary>
    public IResult Handle(HttpRequest request)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var parameter in Parameters)
        {
            var given = request.Query[parameter];
            if (given.Count != 1 || string.IsNullOrEmpty(given[0]))
                return Refuse(StatusCodes.Status400BadRequest, IdCardCheckCode.BadRequest, Expected(parameter, given));
            values[parameter] = given[0]!;
        }
        if (!long.TryParse(values["timestamp"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var milliseconds))
            return Refuse(StatusCodes.Status400BadRequest, IdCardCheckCode.BadRequest,
                $"The parameter 'timestamp' must be milliseconds since 1970 in decimal, not '{values["timestamp"]}'.");
        if (values["appid"] != options.AppId)
            return Refuse(StatusCodes.Status403Forbidden, IdCardCheckCode.UnknownApp, $"Unknown application id '{values["appid"]}'.");
        // The signature covers the time stamp as sent, so it is checked on the text, not the parsed number.
        var expected = Kestrel.Services.IdentityCheck.GetMD5(values["appid"] + "&" + values["timestamp"] + "&" + options.AppSecret);
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(values["sign"])))
            return Refuse(StatusCodes.Status403Forbidden, IdCardCheckCode.BadSignature, "The signature does not match.");
        var now = options.Clock.GetUtcNow();
        if (Math.Abs((double)milliseconds - now.ToUnixTimeMilliseconds()) > options.MaxClockSkew.TotalMilliseconds)
            return Refuse(StatusCodes.Status403Forbidden, IdCardCheckCode.StaleTimestamp,
                $"The time stamp {milliseconds} lies more than {options.MaxClockSkew.TotalSeconds} s from the server's clock.");

        return Check(values["idcard"], values["name"], DateOnly.FromDateTime(now.UtcDateTime));
    }

    private IResult Check(string idcard, string name, DateOnly today)
    {
        if (name.Length > MaxNameLength || !name.EnumerateRunes().All(IsNameCharacter))
            return Answer(StatusCodes.Status200OK, IdCardCheckCode.InvalidName, "The name is not a valid name.");
        var birth = ResidentIdNumber.BirthDate(idcard, today);
        if (birth is null)
            return Answer(StatusCodes.Status200OK, IdCardCheckCode.InvalidIdCard, "The ID card number is not valid.");
        return Answer(StatusCodes.Status200OK, IdCardCheckCode.Match, "The ID card number and the name match.",
            birth.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    // By code point, so the rare characters beyond the basic plane that some names use count as letters.
    private static bool IsNameCharacter(Rune c) =>
        Rune.IsLetter(c) || (c.IsBmp && NameSeparators.Contains((char)c.Value))
        || Rune.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    private static string Expected(string parameter, StringValues given) =>
        given.Count > 1 ? $"The parameter '{parameter}' is given {given.Count} times." : $"The parameter '{parameter}' is missing.";

    private IResult Refuse(int status, int code, string message)
    {
        Log.PrintWarning($"ID-card check refused ({code}): {LogValue.Escape(message)}");
        return Answer(status, code, message);
    }

    private IResult Answer(int status, int code, string message, string? birthDate = null)
    {
        if (status == StatusCodes.Status200OK) Log.Print($"ID-card check for application '{options.AppId}': code {code}.");
        var reply = new IdCardCheckReply { code = code, message = message, birthDate = birthDate };
        return Results.Text(JsonMapper.ToJson(reply), "application/json; charset=utf-8", Encoding.UTF8, status);
    }
}
