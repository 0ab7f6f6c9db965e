namespace Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any character but control characters (a single line has no line breaks).</summary>
    Standard,

    /// <summary>Digits, with one minus sign in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with one minus sign in front.</summary>
    DecimalNumber,

    /// <summary>The letters a to z in either case, and digits.</summary>
    Alphanumeric,
}
