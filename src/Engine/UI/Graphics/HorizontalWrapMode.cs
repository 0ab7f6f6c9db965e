namespace Engine.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces (and between CJK characters; inside a word too long for a line).</summary>
    Wrap,

    /// <summary>Lines run on past the edge.</summary>
    Overflow,
}
