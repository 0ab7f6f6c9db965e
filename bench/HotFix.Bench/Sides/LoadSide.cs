using System.Diagnostics;
using Bench.Harness;
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using ScriptRuntime;

namespace HotFix.Bench.Sides;

/// <summary>
/// One way of loading the large image into a new app domain, timed in the side's process: the first load and the
/// median of warmed loads.
/// </summary>
internal static class LoadSide
{
    /// <summary>As the loader runs it: through the decrypting stream, the signature checked over the decrypted bytes.</summary>
    public const string Signed = "KStream, signed";

    /// <summary>The plain image from a memory stream: the peer.</summary>
    public const string Plain = "memory stream";

    /// <summary>The encrypted image through the decrypting stream, without the signature check.</summary>
    public const string Stream = "KStream alone";

    private const int WarmUpLoads = 10;
    private const int TimedLoads = 25;

    public static BenchSide For(string side) => new(side, run => Measure(run, LoadImages.Read(run.PreparedFolder), side));

    private static void Measure(SideRun run, LoadImages images, string side)
    {
        Action<ScriptAppDomain> load = side switch
        {
            Plain => domain => domain.LoadAssembly(new MemoryStream(images.Plain, writable: false)),
            Stream => domain => domain.LoadAssembly(new KStream(images.Encrypted, LoadImages.Key)),
            Signed => domain => domain.LoadAssembly(new KStream(images.Encrypted, LoadImages.Key), null,
                decrypted => HotFixSignature.VerifyDecrypted(decrypted, images.Signature, images.PublicKey)),
            _ => throw new ArgumentException($"No load side is called {side}.", nameof(side)),
        };
        // Every side starts where the player is when it loads the hot-fix assembly: it checked its build settings at
        // start (the AES keys and the hot-fix public key among them) and the launcher has encrypted server commands.
        new BuildSettings { HotFixPublicKey = images.PublicKey }.Validate("bench");
        GC.KeepAlive(CryptoHelper.EncryptStr("launcher", LoadImages.Key));
        run.Record(HotFixMetrics.FirstLoad, Milliseconds(load));
        for (var i = 0; i < WarmUpLoads; i++) Milliseconds(load);
        run.Record(HotFixMetrics.WarmLoad, Spread.Of(Enumerable.Range(0, TimedLoads).Select(_ => Milliseconds(load)).ToList()).Median);
    }

    private static double Milliseconds(Action<ScriptAppDomain> load)
    {
        using var domain = new ScriptAppDomain();
        var watch = Stopwatch.StartNew();
        load(domain);
        return watch.Elapsed.TotalMilliseconds;
    }
}
