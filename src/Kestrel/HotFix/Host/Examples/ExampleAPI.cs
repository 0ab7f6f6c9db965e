namespace Kestrel.HotFix.Host.Examples;

/// <summary>An example host class for hot-fix classes to derive from: a greeting they may override.</summary>
public class ExampleAPI
{
    /// <summary>The greeting for <paramref name="name"/>.</summary>
    public virtual string Greet(string name) => "Hello, " + name;
}
