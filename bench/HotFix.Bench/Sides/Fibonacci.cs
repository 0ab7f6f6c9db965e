namespace HotFix.Bench.Sides;

/// <summary>The host's copy of the hot-fix Fibonacci the bench compares against.</summary>
internal static class Fibonacci
{
    /// <summary>The hot-fix source of the same method, in the same form.</summary>
    public const string HotFixSource = """
        namespace HotUpdateScripts
        {
            public static class Fibonacci
            {
                public static int Of(int n) => n < 2 ? n : Of(n - 1) + Of(n - 2);
            }
        }
        """;

    public static int Of(int n) => n < 2 ? n : Of(n - 1) + Of(n - 2);
}
