using System.Reflection;
using Engine;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.ValueTypes;

/// <summary>
/// The binder of the engine's two-component integer vector, for hot-fix code to register. Its constructor, operators,
/// distance, magnitudes and constants are redirected to the handlers below, so hot-fix arithmetic wraps and never
/// raises: a division by 0 gives 0. Conversions keep the engine's operators.
/// </summary>
public sealed class Vector2IntBinder : ValueTypeBinder<Vector2Int>
{
    /// <summary>Registers the redirections of the members listed by the handlers.</summary>
    public override void RegisterCLRRedirection(ScriptAppDomain domain)
    {
        var type = typeof(Vector2Int);
        domain.RegisterCLRMethodRedirection(type.GetConstructor([typeof(int), typeof(int)])!, Handler(nameof(Construct)));
        domain.RegisterCLRMethodRedirection(Operator("op_Addition", type, type), Handler(nameof(Add)));
        domain.RegisterCLRMethodRedirection(Operator("op_Subtraction", type, type), Handler(nameof(Subtract)));
        domain.RegisterCLRMethodRedirection(Operator("op_Multiply", type, typeof(int)), Handler(nameof(Multiply), type, typeof(int)));
        domain.RegisterCLRMethodRedirection(Operator("op_Multiply", typeof(int), type), Handler(nameof(Multiply), typeof(int), type));
        domain.RegisterCLRMethodRedirection(Operator("op_Division", type, typeof(int)), Handler(nameof(Divide)));
        domain.RegisterCLRMethodRedirection(Operator("op_UnaryNegation", type), Handler(nameof(Negate)));
        domain.RegisterCLRMethodRedirection(Operator("op_Equality", type, type), Handler(nameof(AreEqual)));
        domain.RegisterCLRMethodRedirection(Operator("op_Inequality", type, type), Handler(nameof(AreDifferent)));
        domain.RegisterCLRMethodRedirection(Operator(nameof(Vector2Int.Distance), type, type), Handler(nameof(Distance)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector2Int.Magnitude))!.GetMethod!, Handler(nameof(Magnitude)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector2Int.SqrMagnitude))!.GetMethod!, Handler(nameof(SqrMagnitude)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector2Int.One))!.GetMethod!, Handler(nameof(One)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector2Int.Zero))!.GetMethod!, Handler(nameof(Zero)));
    }

    /// <summary>Handler of the constructor (x, y).</summary>
    public static Vector2Int Construct(int x, int y) => new() { X = x, Y = y };

    /// <summary>Handler of the addition, component-wise and wrapping.</summary>
    public static Vector2Int Add(Vector2Int a, Vector2Int b) => Construct(unchecked(a.X + b.X), unchecked(a.Y + b.Y));

    /// <summary>Handler of the subtraction, component-wise and wrapping.</summary>
    public static Vector2Int Subtract(Vector2Int a, Vector2Int b) => Construct(unchecked(a.X - b.X), unchecked(a.Y - b.Y));

    /// <summary>Handler of the multiplication by a number on the right.</summary>
    public static Vector2Int Multiply(Vector2Int v, int factor) => Construct(unchecked(v.X * factor), unchecked(v.Y * factor));

    /// <summary>Handler of the multiplication by a number on the left.</summary>
    public static Vector2Int Multiply(int factor, Vector2Int v) => Multiply(v, factor);

    /// <summary>Handler of the division: truncated toward zero, 0 for a divisor of 0, never raising.</summary>
    public static Vector2Int Divide(Vector2Int v, int divisor) =>
        Construct(IntVectorMath.Divide(v.X, divisor), IntVectorMath.Divide(v.Y, divisor));

    /// <summary>Handler of the negation, wrapping.</summary>
    public static Vector2Int Negate(Vector2Int v) => Construct(unchecked(-v.X), unchecked(-v.Y));

    /// <summary>Handler of the equality: all components equal.</summary>
    public static bool AreEqual(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;

    /// <summary>Handler of the inequality: any component different.</summary>
    public static bool AreDifferent(Vector2Int a, Vector2Int b) => !AreEqual(a, b);

    /// <summary>Handler of the distance: the differences are taken in int, their squares summed as floats.</summary>
    public static float Distance(Vector2Int a, Vector2Int b)
    {
        float dx = unchecked(a.X - b.X);
        float dy = unchecked(a.Y - b.Y);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Handler of the magnitude: the square root of the wrapped int sum, so NaN once it wraps negative.</summary>
    public static float Magnitude(ref Vector2Int v) => MathF.Sqrt(SqrMagnitude(ref v));

    /// <summary>Handler of the squared magnitude: the int sum of the squares, wrapping.</summary>
    public static int SqrMagnitude(ref Vector2Int v) => unchecked(v.X * v.X + v.Y * v.Y);

    /// <summary>Handler of (1, 1).</summary>
    public static Vector2Int One() => Construct(1, 1);

    /// <summary>Handler of (0, 0).</summary>
    public static Vector2Int Zero() => default;

    private static MethodInfo Operator(string name, params Type[] parameters) =>
        typeof(Vector2Int).GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)!;

    private static MethodInfo Handler(string name, params Type[] parameters) => parameters.Length == 0
        ? typeof(Vector2IntBinder).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!
        : typeof(Vector2IntBinder).GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)!;
}
