/*
 * Gives the mapper tests a record whose fields DerivedRecord inherits.
 */
namespace Json.Tests.Fixtures;

public class BaseRecord
{
    public int id;
    public string kind = "base";
}
