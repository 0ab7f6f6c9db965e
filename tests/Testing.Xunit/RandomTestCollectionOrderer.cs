using Xunit.Abstractions;
using Xunit;
using Xunit.Sdk;

namespace Testing.Xunit;

/// <summary>Runs the test collections (one a class by default) in the runner's order, or shuffled when
/// <see cref="TestOrder"/> asks for it.</summary>
public sealed class RandomTestCollectionOrderer : ITestCollectionOrderer
{
    public const string TypeName = "Testing.Xunit.RandomTestCollectionOrderer";
    public const string AssemblyName = "Testing.Xunit";

    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        TestOrder.Seed is { } seed
            ? TestOrder.Shuffle(testCollections, c => c.DisplayName, seed)
            : _default.OrderTestCollections(testCollections);
}
