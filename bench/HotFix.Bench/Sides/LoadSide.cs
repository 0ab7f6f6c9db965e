using System.Diagnostics;
using HotFix.Bench.Runner;
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using ScriptRuntime;

namespace HotFix.Bench.Sides;

/// <summary>
/// One way of loading the large image into a new app domain, timed in this process: the first load (the player loads
/// once per start, with nothing warmed) and the median of warmed loads (where the check's own cost shows most).
/// </summary>
internal static class LoadSide
{
    /// <summary>The plain image from a memory stream: the peer.</summary>
    public const string Plain = "plain";

    /// <summary>The encrypted image through the decrypting stream, without the signature check.</summary>
    public const string Stream = "stream";

    /// <summary>As the loader runs it: through the decrypting stream, the signature checked over the decrypted bytes.</summary>
    public const string Signed = "signed";

    private const int WarmUpLoads = 10;
    private const int TimedLoads = 25;

    public static void Measure(BenchImages images, string side)
    {
        Action<ScriptAppDomain> load = side switch
        {
            Plain => domain => domain.LoadAssembly(new MemoryStream(images.Plain, writable: false)),
            Stream => domain => domain.LoadAssembly(new KStream(images.Encrypted, BenchImages.Key)),
            Signed => domain => domain.LoadAssembly(new KStream(images.Encrypted, BenchImages.Key), null,
                decrypted => HotFixSignature.VerifyDecrypted(decrypted, images.Signature, images.PublicKey)),
            _ => throw new ArgumentException($"No load side is called {side}.", nameof(side)),
        };
        // Both sides start where the player is when it loads the hot-fix assembly: it checked its build settings at
        // start (the AES keys and the hot-fix public key among them) and the launcher has encrypted server commands.
        new BuildSettings { HotFixPublicKey = images.PublicKey }.Validate("bench");
        GC.KeepAlive(CryptoHelper.EncryptStr("launcher", BenchImages.Key));
        var first = Time(load);
        for (var i = 0; i < WarmUpLoads; i++) Time(load);
        var warm = Spread.Of(Enumerable.Range(0, TimedLoads).Select(_ => Time(load))).Median;
        FreshProcess.Report(("first", first), ("warm", warm));
    }

    private static double Time(Action<ScriptAppDomain> load)
    {
        using var domain = new ScriptAppDomain();
        var watch = Stopwatch.StartNew();
        load(domain);
        return watch.Elapsed.TotalSeconds;
    }
}
