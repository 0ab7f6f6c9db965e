/*
 * Holds each workload twice: as text that SmallCallsSide compiles and loads as hot-fix code, and
 * as methods it calls directly. It runs both copies with n = 1000 before timing and throws if
 * their results differ, so a change to one copy has to be made in the other too.
 */
using Engine;

namespace HotFix.Bench.Sides;

/// <summary>The host's copy of the hot-fix workloads of small calls and integer-vector arithmetic.</summary>
internal static class SmallCalls
{
    /// <summary>The hot-fix source of the same methods, in the same form.</summary>
    public const string HotFixSource = """
        namespace HotUpdateScripts
        {
            public readonly struct Cell
            {
                private readonly int _x;
                public Cell(int x) { _x = x; }
                public int X => _x;
            }

            public static class Work
            {
                public static int Calls(int n)
                {
                    var sum = 0;
                    for (var i = 0; i < n; i++) sum += Twice(i) ^ new Cell(i).X;
                    return sum;
                }

                // Calls another method, so the rewrite keeps its frame; the leaf below may still be inlined.
                private static int Twice(int value) => Add(value, value);

                private static int Add(int a, int b) => a + b;

                public static int Vectors(int n)
                {
                    var v = Engine.Vector2Int.Zero;
                    var step = new Engine.Vector2Int(1, 3);
                    for (var i = 0; i < n; i++) v = (v + step * 3) / 2;
                    return v.X + v.Y;
                }
            }
        }
        """;

    public static int Calls(int n)
    {
        var sum = 0;
        // XOR is applied before the addition: i = 3 adds 6 ^ 3 = 5.
        for (var i = 0; i < n; i++) sum += Twice(i) ^ new Cell(i).X;
        return sum;
    }

    public static int Vectors(int n)
    {
        var v = Vector2Int.Zero;
        var step = new Vector2Int(1, 3);
        // Each pass starts from the v of the one before, so the passes form a chain.
        for (var i = 0; i < n; i++) v = (v + step * 3) / 2;
        return v.X + v.Y;
    }

    /// <summary>
    /// Goes through Add because the hot-fix text does; folding the two would time different work.
    /// </summary>
    private static int Twice(int value) => Add(value, value);

    private static int Add(int a, int b) => a + b;

    private readonly struct Cell(int x)
    {
        public int X { get; } = x;
    }
}
