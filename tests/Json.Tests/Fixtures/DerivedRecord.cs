/*
 * Adds a writable and a read-only field to BaseRecord's own.
 */
namespace Json.Tests.Fixtures;

public sealed class DerivedRecord : BaseRecord
{
    public string extra = "";
    public readonly int version = 3;
}
