using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>Finds a CJK-capable installed font through fontconfig, preferring a face that also covers Latin text.</summary>
internal static class SystemFontLocator
{
    private const string Command = "fc-match";
    private const string Format = "--format=%{file}\\t%{index}\\t%{family[0]}\\t%{lang}\\n";
    private const string Pattern = ":lang=zh-cn";
    private const string ChineseLanguage = "zh-cn";
    private const string EnglishLanguage = "en";
    private const int FieldCount = 4;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>The best face, or null when fontconfig is missing or lists no Chinese font.</summary>
    public static SystemFontFace? FindCjkFace()
    {
        string output;
        try
        {
            output = Run();
        }
        catch (Win32Exception)
        {
            return null; // fontconfig is not installed: there is no system font to find.
        }
        return ChooseFace(output);
    }

    /// <summary>Picks from fc-match's sorted list: the first Chinese face that also covers English, else the first Chinese face.</summary>
    public static SystemFontFace? ChooseFace(string fcMatchOutput)
    {
        SystemFontFace? chineseOnly = null;
        foreach (var line in fcMatchOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var fields = line.Split('\t');
            if (fields.Length != FieldCount || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
            var languages = fields[3].Split('|');
            if (!languages.Contains(ChineseLanguage)) continue;
            var face = new SystemFontFace(fields[0], index, fields[2]);
            if (languages.Contains(EnglishLanguage)) return face;
            chineseOnly ??= face;
        }
        return chineseOnly;
    }

    private static string Run()
    {
        using var process = Process.Start(new ProcessStartInfo(Command, ["-s", Format, Pattern])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new Win32Exception($"{Command} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill();
            return "";
        }
        return output.Result;
    }
}
