/*
 * Pins down the arithmetic, lengths, conversions and edge cases of the two- and three-component
 * integer vectors. Each test builds its own values and shares no state with the others.
 */
using System.Numerics;

namespace Engine.Tests.Numerics;

public sealed class IntegerVectorTests
{
    [Fact]
    public void Two_component_arithmetic_works_per_component()
    {
        var a = new Vector2Int(7, -7);
        var b = new Vector2Int(2, 3);

        Assert.Equal(new Vector2Int(9, -4), a + b);
        Assert.Equal(new Vector2Int(5, -10), a - b);
        Assert.Equal(new Vector2Int(-7, 7), -a);
        Assert.Equal(new Vector2Int(14, -14), a * 2);
        Assert.Equal(new Vector2Int(14, -14), 2 * a);
        // Integer division cuts toward zero, so -7 / 2 gives -3 and not -4.
        Assert.Equal(new Vector2Int(3, -3), a / 2);
        Assert.True(a != b);
        Assert.True(a == new Vector2Int(7, -7));
        Assert.Equal(new Vector2Int(1, 1), Vector2Int.One);
        Assert.Equal(default, Vector2Int.Zero);
        Assert.Equal(new Vector2(7f, -7f), (Vector2)a);
    }

    [Fact]
    public void Three_component_arithmetic_works_per_component()
    {
        var a = new Vector3Int(7, -7, 1);
        // The two-argument constructor leaves Z at 0, which the sums below rely on.
        var b = new Vector3Int(2, 3);

        Assert.Equal(0, b.Z);
        Assert.Equal(new Vector3Int(9, -4, 1), a + b);
        Assert.Equal(new Vector3Int(5, -10, 1), a - b);
        Assert.Equal(new Vector3Int(-7, 7, -1), -a);
        Assert.Equal(new Vector3Int(21, -21, 3), 3 * a);
        Assert.Equal(a * 3, 3 * a);
        Assert.Equal(new Vector3Int(3, -3, 0), a / 2);
        Assert.True(a != new Vector3Int(7, -7, 2));
        Assert.Equal(new Vector3Int(1, 1, 1), Vector3Int.One);
        Assert.Equal(new Vector3(7f, -7f, 1f), (Vector3)a);
    }

    [Theory]
    [InlineData(3, 4, 25, 5f)]
    [InlineData(0, 0, 0, 0f)]
    [InlineData(-6, 8, 100, 10f)]
    public void Lengths_and_distances_are_euclidean(int x, int y, int squared, float length)
    {
        Assert.Equal(squared, new Vector2Int(x, y).SqrMagnitude);
        Assert.Equal(length, new Vector2Int(x, y).Magnitude);
        Assert.Equal(length, Vector2Int.Distance(Vector2Int.Zero, new Vector2Int(x, y)));
        // Both points are shifted by one, so the differences are x, 0 and y and the length matches
        // the two-component case.
        Assert.Equal(length, Vector3Int.Distance(new Vector3Int(1, 1, 1), new Vector3Int(x + 1, 1, y + 1)));
        Assert.Equal(squared, new Vector3Int(x, 0, y).SqrMagnitude);
    }

    [Fact]
    public void The_squared_magnitude_wraps_in_int_arithmetic_but_the_distance_does_not()
    {
        // 46341 is the smallest positive int whose square does not fit: 2,147,488,281 exceeds the
        // maximum of 2,147,483,647 and wraps to -2,147,479,015. The root of that negative number
        // is NaN, while Distance still gives 46341 and so cannot go through the wrapped square.
        var far = new Vector2Int(46341, 0);
        Assert.True(far.SqrMagnitude < 0);
        Assert.True(float.IsNaN(far.Magnitude));
        Assert.Equal(46341f, Vector2Int.Distance(Vector2Int.Zero, far));
    }

    [Fact]
    public void Division_by_zero_raises_as_int_division_does()
    {
        // The exception of int division comes through unchanged; there is no infinity as with
        // float vectors.
        Assert.Throws<DivideByZeroException>(() => new Vector2Int(1, 1) / 0);
        Assert.Throws<DivideByZeroException>(() => new Vector3Int(1, 1, 1) / 0);
    }
}
