using System.Text.RegularExpressions;

namespace Sdk.Mishap;

/// <summary>
/// Masks secrets in report texts: the values given to <see cref="Add"/> wherever they appear, and the value of any
/// "token", "secret", "password" or "sign" assignment (<c>token=...</c>, <c>"secret": "..."</c>). Thread-safe.
/// </summary>
public sealed partial class SecretScrubber
{
    /// <summary>What a secret is replaced with.</summary>
    public const string Mask = "***";

    /// <summary>Shorter values are too likely to occur by chance to be masked everywhere.</summary>
    private const int MinimumSecretLength = 4;

    private readonly Lock _lock = new();
    private string[] _secrets = [];

    /// <summary>Masks <paramref name="secret"/> in every later text; short or empty values are ignored.</summary>
    public void Add(string? secret)
    {
        if (secret is null || secret.Length < MinimumSecretLength) return;
        lock (_lock) _secrets = [.. _secrets.Append(secret).Distinct().OrderByDescending(s => s.Length)];
    }

    /// <summary>The text with every known secret masked.</summary>
    public string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var secret in _secrets) text = text.Replace(secret, Mask, StringComparison.Ordinal);
        return Assignment().Replace(text, match => match.Groups["head"].Value + Mask);
    }

    [GeneratedRegex("""(?<head>[\w-]*(?:token|secret|password|passwd|sign)[\w-]*"?\s*[=:]\s*"?)(?<value>[^\s"&,;}]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Assignment();
}
