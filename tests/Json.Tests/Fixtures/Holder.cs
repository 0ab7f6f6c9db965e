namespace Json.Tests.Fixtures;

/// <summary>One field of any type, for tables of single-value cases.</summary>
public sealed class Holder<T>
{
    public T value = default!;
}
