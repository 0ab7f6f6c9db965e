/*
 * Pins the arithmetic that hot-fix code gets on Vector2Int and Vector3Int once their binders are
 * registered, and contrasts it with the engine's own operators. The Source text is loaded into a
 * script domain by HotFixFixture, SetUp adds the float binders, and Registers.Bind, run as hot-fix
 * code, adds the integer ones. The results theory shares one bound domain; the other tests load
 * their own, because they depend on what has been registered and whether hot-fix code has already
 * run.
 */
using System.Numerics;
using Engine;
using Kestrel.HotFix.Host;
using Kestrel.HotFix.Host.ValueTypes;
using Kestrel.Tests.Fixtures;
using ScriptRuntime;

namespace Kestrel.Tests.HotFix.Host.ValueTypes;

public sealed class IntVectorBinderTests
{
    // Hot-fix code that registers the integer binders in its own domain, as the hot-fix assembly would, then computes.
    private const string Source = """
        using Engine;
        using System.Globalization;

        static class Cases
        {
            static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

            public static string DivideByTwo() => (new Vector2Int(7, -7) / 2).ToString();
            public static string DivideByZero() => (new Vector2Int(7, -7) / 0).ToString();
            public static string MinOverMinusOne() => (new Vector2Int(int.MinValue, 6) / -1).ToString();
            public static string AddWraps() => (new Vector2Int(int.MaxValue, 1) + Vector2Int.One).ToString();
            public static string Subtract() => (new Vector2Int(1, 2) - new Vector2Int(3, 5)).ToString();
            public static string MultiplyBothOrders() => (new Vector2Int(2, -3) * 4).ToString() + (4 * new Vector2Int(2, -3)).ToString();
            public static string MultiplyWraps() => (new Vector2Int(int.MaxValue, 0) * 2).ToString();
            public static string Negate() => (-new Vector2Int(int.MinValue, 5)).ToString();
            public static string Equality() => (new Vector2Int(1, 2) == new Vector2Int(1, 2)) + "," + (new Vector2Int(1, 2) != new Vector2Int(1, 3));
            public static string Distance() => F(Vector2Int.Distance(Vector2Int.Zero, new Vector2Int(3, 4)));
            public static string DistanceOfWrappedDifference() => F(Vector2Int.Distance(new Vector2Int(int.MinValue, 0), new Vector2Int(1, 0)));
            public static string SqrMagnitudeWraps() => new Vector2Int(46341, 0).SqrMagnitude.ToString();
            public static string MagnitudeOfWrapped() => F(new Vector2Int(46341, 0).Magnitude);
            public static string Magnitude() => F(new Vector2Int(3, 4).Magnitude);
            public static string InPlace() { var v = new Vector2Int(1, 2); v = new Vector2Int(v.Y, v.X); return v.ToString(); }
            public static string Converts() { System.Numerics.Vector2 f = new Vector2Int(2, 3); return F(f.X) + "," + F(f.Y); }

            public static string Divide3ByTwo() => (new Vector3Int(7, -7, 9) / 2).ToString();
            public static string Divide3ByZero() => (new Vector3Int(7, -7, 9) / 0).ToString();
            public static string TwoArgumentConstructor() => new Vector3Int(4, 5).ToString();
            public static string Distance3() => F(Vector3Int.Distance(new Vector3Int(1, 2, 3), new Vector3Int(3, 5, 9)));
            public static string SqrMagnitude3Wraps() => new Vector3Int(0, 0, 46341).SqrMagnitude.ToString();
            public static string Constants3() => Vector3Int.One.ToString() + Vector3Int.Zero.ToString();
            public static string Negate3() => (-new Vector3Int(1, -2, 3)).ToString();
        }

        static class Registers
        {
            public static void Bind(ScriptRuntime.ScriptAppDomain domain)
            {
                domain.RegisterValueTypeBinder(typeof(Vector2Int), new Kestrel.HotFix.Host.ValueTypes.Vector2IntBinder());
                domain.RegisterValueTypeBinder(typeof(Vector3Int), new Kestrel.HotFix.Host.ValueTypes.Vector3IntBinder());
            }
        }
        """;

    // Set up as the loader does, then bound by hot-fix code once it runs.
    private static readonly Lazy<ScriptAppDomain> Bound = new(() =>
    {
        // The lazy value is built by the first row that asks for it and reused by the rest, which
        // works because the methods in Cases keep no state between calls.
        var domain = SetUp();
        // The domain is handed to its own code as an argument, since Bind registers on whichever
        // domain it receives.
        domain.Invoke("Registers", "Bind", null, domain);
        return domain;
    });

    /// <summary>
    /// Division truncates towards zero (7 / 2 = 3, -7 / 2 = -3) and gives 0 for a zero divisor.
    /// Integer results wrap: 46341 squared is 2147488281, which becomes -2147479015, and the root
    /// of that is NaN. Distance wraps just the difference: int.MinValue - 1 becomes 2147483647, and
    /// squaring that in int would wrap to 1 and yield 1, not 2.1474836E+09.
    /// </summary>
    [Theory]
    [InlineData("DivideByTwo", "(3, -3)")]
    [InlineData("DivideByZero", "(0, 0)")]
    [InlineData("MinOverMinusOne", "(-2147483648, -6)")]
    [InlineData("AddWraps", "(-2147483648, 2)")]
    [InlineData("Subtract", "(-2, -3)")]
    [InlineData("MultiplyBothOrders", "(8, -12)(8, -12)")]
    [InlineData("MultiplyWraps", "(-2, 0)")]
    [InlineData("Negate", "(-2147483648, -5)")]
    [InlineData("Equality", "True,True")]
    [InlineData("Distance", "5")]
    [InlineData("DistanceOfWrappedDifference", "2.1474836E+09")]
    [InlineData("SqrMagnitudeWraps", "-2147479015")]
    [InlineData("MagnitudeOfWrapped", "NaN")]
    [InlineData("Magnitude", "5")]
    [InlineData("InPlace", "(2, 1)")]
    [InlineData("Converts", "2,3")]
    [InlineData("Divide3ByTwo", "(3, -3, 4)")]
    [InlineData("Divide3ByZero", "(0, 0, 0)")]
    [InlineData("TwoArgumentConstructor", "(4, 5, 0)")]
    [InlineData("Distance3", "7")]
    [InlineData("SqrMagnitude3Wraps", "-2147479015")]
    [InlineData("Constants3", "(1, 1, 1)(0, 0, 0)")]
    [InlineData("Negate3", "(-1, 2, -3)")]
    public void Hot_fix_arithmetic_on_integer_vectors_follows_the_binders(string method, string expected)
    {
        Assert.Equal(expected, Bound.Value.Invoke("Cases", method, null));
    }

    [Theory]
    [InlineData("DivideByZero")]
    [InlineData("Divide3ByZero")]
    [InlineData("MinOverMinusOne")]
    public void Without_the_binders_hot_fix_division_keeps_the_engines_raising_operator(string method)
    {
        // Loaded without SetUp or Bind, so the engine's operators run. Dividing by zero and
        // dividing int.MinValue by -1 raise different exceptions that share ArithmeticException as
        // a base, hence ThrowsAny.
        using var domain = HotFixFixture.Load(Source);

        Assert.ThrowsAny<ArithmeticException>(() => domain.Invoke("Cases", method, null));
    }

    [Fact]
    public void A_registration_from_running_hot_fix_code_changes_the_arithmetic_from_then_on()
    {
        using var domain = SetUp();
        // This call has to raise first: it shows that the method already ran with the engine's
        // operator, so the later "(0, 0)" proves that a registration also reaches code that has
        // run before.
        Assert.ThrowsAny<ArithmeticException>(() => domain.Invoke("Cases", "DivideByZero", null));

        domain.Invoke("Registers", "Bind", null, domain);

        Assert.Equal("(0, 0)", domain.Invoke("Cases", "DivideByZero", null));
        Assert.Equal("(0, 0, 0)", domain.Invoke("Cases", "Divide3ByZero", null));
        Assert.IsType<Vector2IntBinder>(domain.GetValueTypeBinder(typeof(Vector2Int)));
        Assert.Same(domain, domain.GetValueTypeBinder(typeof(Vector3Int))!.Domain);
    }

    [Fact]
    public void Once_hot_fix_code_runs_only_the_reserved_binder_class_is_taken()
    {
        using var domain = SetUp();
        // Which case runs is unimportant; the call is there to get hot-fix code running, after
        // which registration becomes restricted.
        domain.Invoke("Cases", "Subtract", null);

        // The value type is right but the binder class is not the reserved one, so the class
        // itself is what gets refused.
        Assert.Throws<InvalidOperationException>(() => domain.RegisterValueTypeBinder(typeof(Vector2Int), new OtherVector2IntBinder()));
        // A float binder is refused at this point too, although SetUp could register the same
        // class before any hot-fix code ran.
        Assert.Throws<InvalidOperationException>(() => domain.RegisterValueTypeBinder(typeof(Vector3), new Vector3Binder()));
        // A refused registration leaves nothing behind: the type is still unbound.
        Assert.Null(domain.GetValueTypeBinder(typeof(Vector2Int)));
    }

    [Fact]
    public void The_set_up_binds_the_float_types_with_new_binders_and_leaves_the_integer_vectors_unbound()
    {
        // An empty class is enough source, because the test looks at registrations and runs no
        // hot-fix code.
        using var first = HotFixFixture.Load("class Empty { }");
        using var second = HotFixFixture.Load("class Empty { }");
        RegisterValueTypeBinderHelper.HelperRegister(first);
        RegisterValueTypeBinderHelper.HelperRegister(second);

        Assert.IsType<Vector3Binder>(first.GetValueTypeBinder(typeof(Vector3)));
        Assert.IsType<QuaternionBinder>(first.GetValueTypeBinder(typeof(Quaternion)));
        Assert.IsType<Vector2Binder>(first.GetValueTypeBinder(typeof(Vector2)));
        Assert.Null(first.GetValueTypeBinder(typeof(Vector2Int)));
        Assert.Null(first.GetValueTypeBinder(typeof(Vector3Int)));
        // A binder points to one Domain, so two domains sharing an instance could not both find
        // themselves in it.
        Assert.NotSame(first.GetValueTypeBinder(typeof(Vector3)), second.GetValueTypeBinder(typeof(Vector3)));
        Assert.Same(first, first.GetValueTypeBinder(typeof(Quaternion))!.Domain);
    }

    [Fact]
    public void Hot_fix_float_vector_arithmetic_is_the_engines_own_with_the_float_binders()
    {
        using var domain = HotFixFixture.Load("""
            using System.Numerics;
            static class Floats
            {
                public static Vector3 Turned() => Vector3.Transform(new Vector3(1, 2, 3) * 2 + Vector3.One, Quaternion.CreateFromYawPitchRoll(1, 0, 0));
                public static float Length() => (new Vector2(3, 4) - Vector2.Zero).Length();
            }
            """);
        RegisterValueTypeBinderHelper.HelperRegister(domain);

        // The expected value is the same expression evaluated by the test itself and is compared
        // exactly, so the binders may not even round differently. The vector is (3, 5, 7) before
        // it is turned.
        Assert.Equal(Vector3.Transform(new Vector3(1, 2, 3) * 2 + Vector3.One, Quaternion.CreateFromYawPitchRoll(1, 0, 0)),
            domain.Invoke("Floats", "Turned", null));
        Assert.Equal(5f, domain.Invoke("Floats", "Length", null));
    }

    /// <summary>
    /// Loads a fresh domain and adds the float binders. It runs no hot-fix code and leaves the
    /// integer vectors unbound, so callers decide when Bind happens.
    /// </summary>
    private static ScriptAppDomain SetUp()
    {
        var domain = HotFixFixture.Load(Source);
        RegisterValueTypeBinderHelper.HelperRegister(domain);
        return domain;
    }

    /// <summary>
    /// Fits Vector2Int but is not the reserved class. The redirection can stay empty because the
    /// test expects the registration to be refused.
    /// </summary>
    private sealed class OtherVector2IntBinder : ValueTypeBinder<Vector2Int>
    {
        public override void RegisterCLRRedirection(ScriptAppDomain domain)
        {
        }
    }
}
