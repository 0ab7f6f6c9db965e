namespace Kestrel.HotFix.Host.ValueTypes;

/// <summary>The integer-vector arithmetic the binders give hot-fix code: wrapping int operations that never raise.</summary>
internal static class IntVectorMath
{
    /// <summary>The component divided by the divisor, truncated toward zero; 0 for a divisor of 0, and the smallest int
    /// for the smallest int divided by -1 (the wrapped quotient).</summary>
    public static int Divide(int component, int divisor) => divisor switch
    {
        0 => 0,
        -1 => unchecked(-component),
        _ => component / divisor,
    };
}
