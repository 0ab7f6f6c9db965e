/*
 * Checks that a rectangle holds its left and top edges but not its right and bottom ones, and how
 * two rectangles intersect.
 */
namespace Engine.Tests.Rendering;

public sealed class RectTests
{
    [Theory]
    [InlineData(10, 20, true)]
    [InlineData(39.9f, 59.9f, true)]
    [InlineData(40, 30, false)] // the maximum edge is outside
    [InlineData(9.9f, 30, false)]
    public void Rect_contains_its_minimum_edges_but_not_its_maximum_edges(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(10, 20, 30, 40).Contains(new(x, y)));
    }

    [Fact]
    public void Intersection_of_apart_rects_is_empty()
    {
        Assert.Equal(new Rect(5, 5, 5, 5), new Rect(0, 0, 10, 10).Intersect(new Rect(5, 5, 10, 10)));
        // A gap of 10 gives width 0, not a negative one.
        Assert.Equal(0, new Rect(0, 0, 10, 10).Intersect(new Rect(20, 0, 5, 5)).Width);
    }
}
