/*
 * Gives the tests a value type, which cannot take null.
 */
namespace Json.Tests.Fixtures;

public struct Point
{
    public int x;
    public int y;
}
