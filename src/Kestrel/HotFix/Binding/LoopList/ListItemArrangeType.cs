namespace Kestrel.HotFix.Binding;

/// <summary>The direction a loop list grows in from its start edge; the first two are vertical lists.</summary>
public enum ListItemArrangeType
{
    TopToBottom = 0,
    BottomToTop = 1,
    LeftToRight = 2,
    RightToLeft = 3,
}
