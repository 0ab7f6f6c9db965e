/*
 * Numbers its members in one byte, so 256 is refused.
 */
namespace Json.Tests.Fixtures;

public enum Shade : byte
{
    Red = 1,
    Green = 2,
    Blue = 4,
}
