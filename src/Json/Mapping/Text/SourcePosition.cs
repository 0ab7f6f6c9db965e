using System.Text;

namespace Json.Mapping.Text;

/// <summary>Turns byte offsets in UTF-8 input into the 1-based line and character position a person sees.</summary>
internal static class SourcePosition
{
    public static (int Line, int Position) AtOffset(ReadOnlySpan<byte> utf8, long byteOffset)
    {
        var before = utf8[..(int)Math.Clamp(byteOffset, 0, utf8.Length)];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var line = before.Count((byte)'\n') + 1;
        return (line, Encoding.UTF8.GetCharCount(before[lineStart..]) + 1);
    }

    /// <summary>Position from a 0-based line number and 0-based byte position within that line.</summary>
    public static (int Line, int Position) AtLine(ReadOnlySpan<byte> utf8, long lineNumber, long bytePositionInLine)
    {
        var lineStart = 0;
        for (long line = 0; line < lineNumber; line++)
        {
            var next = utf8[lineStart..].IndexOf((byte)'\n');
            if (next < 0) break;
            lineStart += next + 1;
        }
        return AtOffset(utf8, lineStart + bytePositionInLine);
    }
}
