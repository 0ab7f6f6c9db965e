using Xunit.Abstractions;
using Xunit;
using Xunit.Sdk;

namespace Testing.Xunit;

/// <summary>Runs a class's tests in the runner's order, or shuffled when <see cref="TestOrder"/> asks for it.</summary>
public sealed class RandomTestCaseOrderer(IMessageSink diagnostics) : ITestCaseOrderer
{
    public const string TypeName = "Testing.Xunit.RandomTestCaseOrderer";
    public const string AssemblyName = "Testing.Xunit";

    private readonly DefaultTestCaseOrderer _default = new(diagnostics);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        TestOrder.Seed is { } seed ? TestOrder.Shuffle(testCases, c => c.UniqueID, seed) : _default.OrderTestCases(testCases);
}
