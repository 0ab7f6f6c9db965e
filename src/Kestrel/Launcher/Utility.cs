using System.Text;
using Engine;

namespace Kestrel.Launcher;

/// <summary>Small services for the hot-fix code: quitting, saving a text file, the clipboard. Main thread only.</summary>
public static class Utility
{
    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Asks the application to quit.</summary>
    public static void QuitGame() => Application.Quit();

    /// <summary>
    /// Writes <paramref name="content"/> as UTF-8 without a byte-order mark to <paramref name="path"/> + <paramref name="name"/>
    /// (plain concatenation: <paramref name="path"/> ends with a separator), creating the folder first and replacing
    /// an existing file whole. File-system errors reach the caller.
    /// </summary>
    public static void Save(string path, string name, string content)
    {
        Directory.CreateDirectory(path);
        var target = path + name;
        // Through a temporary file, so a failed write never leaves half a file in place of the old one.
        var temporary = target + ".tmp";
        try
        {
            File.WriteAllText(temporary, content, Utf8WithoutMark);
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Puts <paramref name="str"/> on the system clipboard; a desktop without a clipboard tool logs a warning.</summary>
    public static void ToClipBoard(string str) => DesktopClipboard.SetText(str);
}
