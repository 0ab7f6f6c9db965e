/*
 * Asserts that vectors or arrays of them lie closer together than a tolerance, the array overloads
 * passing each pair to the single-vector ones.
 */
using System.Numerics;

namespace Kestrel.Tests.AR;

/// <summary>Vector comparisons within single-precision rounding.</summary>
internal static class Near
{
    private const float Tolerance = 1e-5f;

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// The lengths are compared first, since the loop runs over the expected items and would not
    /// notice extra actual ones.
    /// </summary>
    public static void Equal(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++) Equal(expected[i], actual[i]);
    }

    public static void Equal(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++) Equal(expected[i], actual[i]);
    }
}
