namespace Json.Tests.Fixtures;

/// <summary>An observable value holder without public fields, mapped only through registrations.</summary>
public sealed class Bindable<T>(T value)
{
    public T Value { get; } = value;
}
