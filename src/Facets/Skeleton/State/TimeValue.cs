namespace Facets.Skeleton;

/// <summary>Checks for the durations, steps and factors of the animation state: finite and not negative.</summary>
internal static class TimeValue
{
    public static float RequireNotNegative(float value, string what, string paramName) =>
        value >= 0 && !float.IsInfinity(value)
            ? value
            : throw new ArgumentOutOfRangeException(paramName, value, $"{what} must be a finite number, 0 or more.");
}
