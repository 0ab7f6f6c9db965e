using System.Globalization;

namespace Kestrel.Tests.Fixtures;

/// <summary>Runs the test under a culture of its choosing and restores the thread's culture afterwards.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => Use(name);

    /// <summary>Switches the current thread to the culture <paramref name="name"/> ("" is the invariant culture).</summary>
    public static void Use(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
