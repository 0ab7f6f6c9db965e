namespace Kestrel.Tests.Fixtures;

/// <summary>The repository checkout the tests run from, for the tests that build the sample content.</summary>
public static class Checkout
{
    /// <summary>The folder that holds Kestrel.sln, above the test binaries.</summary>
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kestrel.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException("No checkout above " + AppContext.BaseDirectory);
    }
}
