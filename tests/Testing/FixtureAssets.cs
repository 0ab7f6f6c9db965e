namespace Testing;

/// <summary>Asset files the suites share (tests/Testing/Fixtures), as copied beside each suite's assembly.</summary>
public static class FixtureAssets
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>The text of the fixture at <paramref name="relativePath"/>, as "Animations/dice.controller".</summary>
    public static string ReadText(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    /// <summary>The fixture decoded as an asset of <typeparamref name="T"/>.</summary>
    public static T Load<T>(string relativePath) where T : Engine.EngineObject =>
        (T)(Engine.AssetDecoders.Decode(Path.GetFileName(relativePath), File.ReadAllBytes(Path.Combine(Root, relativePath)), typeof(T))
            ?? throw new InvalidOperationException($"{relativePath} is not a {typeof(T).Name}."));
}
