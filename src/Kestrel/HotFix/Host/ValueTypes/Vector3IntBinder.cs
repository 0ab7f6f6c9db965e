using System.Reflection;
using Engine;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.ValueTypes;

/// <summary>
/// The binder of the engine's three-component integer vector, for hot-fix code to register; as
/// <see cref="Vector2IntBinder"/> with three components. The engine's one constructor takes z as an optional
/// parameter, so its redirection covers both (x, y) with z = 0 and (x, y, z).
/// </summary>
public sealed class Vector3IntBinder : ValueTypeBinder<Vector3Int>
{
    /// <summary>Registers the redirections of the members listed by the handlers.</summary>
    public override void RegisterCLRRedirection(ScriptAppDomain domain)
    {
        var type = typeof(Vector3Int);
        domain.RegisterCLRMethodRedirection(type.GetConstructor([typeof(int), typeof(int), typeof(int)])!, Handler(nameof(Construct)));
        domain.RegisterCLRMethodRedirection(Operator("op_Addition", type, type), Handler(nameof(Add)));
        domain.RegisterCLRMethodRedirection(Operator("op_Subtraction", type, type), Handler(nameof(Subtract)));
        domain.RegisterCLRMethodRedirection(Operator("op_Multiply", type, typeof(int)), Handler(nameof(Multiply), type, typeof(int)));
        domain.RegisterCLRMethodRedirection(Operator("op_Multiply", typeof(int), type), Handler(nameof(Multiply), typeof(int), type));
        domain.RegisterCLRMethodRedirection(Operator("op_Division", type, typeof(int)), Handler(nameof(Divide)));
        domain.RegisterCLRMethodRedirection(Operator("op_UnaryNegation", type), Handler(nameof(Negate)));
        domain.RegisterCLRMethodRedirection(Operator("op_Equality", type, type), Handler(nameof(AreEqual)));
        domain.RegisterCLRMethodRedirection(Operator("op_Inequality", type, type), Handler(nameof(AreDifferent)));
        domain.RegisterCLRMethodRedirection(Operator(nameof(Vector3Int.Distance), type, type), Handler(nameof(Distance)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector3Int.Magnitude))!.GetMethod!, Handler(nameof(Magnitude)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector3Int.SqrMagnitude))!.GetMethod!, Handler(nameof(SqrMagnitude)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector3Int.One))!.GetMethod!, Handler(nameof(One)));
        domain.RegisterCLRMethodRedirection(type.GetProperty(nameof(Vector3Int.Zero))!.GetMethod!, Handler(nameof(Zero)));
    }

    /// <summary>Handler of the constructor (x, y, z); (x, y) arrives with z = 0.</summary>
    public static Vector3Int Construct(int x, int y, int z) => new() { X = x, Y = y, Z = z };

    /// <summary>Handler of the addition, component-wise and wrapping.</summary>
    public static Vector3Int Add(Vector3Int a, Vector3Int b) =>
        Construct(unchecked(a.X + b.X), unchecked(a.Y + b.Y), unchecked(a.Z + b.Z));

    /// <summary>Handler of the subtraction, component-wise and wrapping.</summary>
    public static Vector3Int Subtract(Vector3Int a, Vector3Int b) =>
        Construct(unchecked(a.X - b.X), unchecked(a.Y - b.Y), unchecked(a.Z - b.Z));

    /// <summary>Handler of the multiplication by a number on the right.</summary>
    public static Vector3Int Multiply(Vector3Int v, int factor) =>
        Construct(unchecked(v.X * factor), unchecked(v.Y * factor), unchecked(v.Z * factor));

    /// <summary>Handler of the multiplication by a number on the left.</summary>
    public static Vector3Int Multiply(int factor, Vector3Int v) => Multiply(v, factor);

    /// <summary>Handler of the division: truncated toward zero, 0 for a divisor of 0, never raising.</summary>
    public static Vector3Int Divide(Vector3Int v, int divisor) => Construct(
        IntVectorMath.Divide(v.X, divisor), IntVectorMath.Divide(v.Y, divisor), IntVectorMath.Divide(v.Z, divisor));

    /// <summary>Handler of the negation, wrapping.</summary>
    public static Vector3Int Negate(Vector3Int v) => Construct(unchecked(-v.X), unchecked(-v.Y), unchecked(-v.Z));

    /// <summary>Handler of the equality: all components equal.</summary>
    public static bool AreEqual(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    /// <summary>Handler of the inequality: any component different.</summary>
    public static bool AreDifferent(Vector3Int a, Vector3Int b) => !AreEqual(a, b);

    /// <summary>Handler of the distance: the differences are taken in int, their squares summed as floats.</summary>
    public static float Distance(Vector3Int a, Vector3Int b)
    {
        float dx = unchecked(a.X - b.X);
        float dy = unchecked(a.Y - b.Y);
        float dz = unchecked(a.Z - b.Z);
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Handler of the magnitude: the square root of the wrapped int sum, so NaN once it wraps negative.</summary>
    public static float Magnitude(ref Vector3Int v) => MathF.Sqrt(SqrMagnitude(ref v));

    /// <summary>Handler of the squared magnitude: the int sum of the squares, wrapping.</summary>
    public static int SqrMagnitude(ref Vector3Int v) => unchecked(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    /// <summary>Handler of (1, 1, 1).</summary>
    public static Vector3Int One() => Construct(1, 1, 1);

    /// <summary>Handler of (0, 0, 0).</summary>
    public static Vector3Int Zero() => default;

    private static MethodInfo Operator(string name, params Type[] parameters) =>
        typeof(Vector3Int).GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)!;

    private static MethodInfo Handler(string name, params Type[] parameters) => parameters.Length == 0
        ? typeof(Vector3IntBinder).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!
        : typeof(Vector3IntBinder).GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)!;
}
