using System.Diagnostics;
using HotFix.Bench;
using HotFixCompilation;
using Kestrel.HotFix.Host;
using ScriptRuntime;

// The hot-fix loader and runtime against their peers in the same run: reading the image through the decrypting
// stream against the same plain image from a memory stream, and a hot-fix recursive Fibonacci against the host's
// copy, and the class binding of 4,000 components against 1,000. Best of several rounds each; ratios are printed,
// nothing is asserted.
const string Key = "Bq7!xMz2Lw#Kc9Tn";
const int ImageClasses = 1500;
const int LoadRounds = 30;
const int FibonacciN = 32;
const int FibonacciRounds = 7;
const double WarmUpSeconds = 2;
const int SmallBinding = 1000;
const int LargeBinding = 4000;
const int BindingRounds = 5;

var image = HotFixCompiler.Compile("HotUpdateScripts", [new HotFixSource("Generated.cs", LargeImage.Source(ImageClasses))], HotFixAssembly.HostAssemblies);
var encrypted = CryptoHelper.AesEncrypt(image.Assembly, Key)!;
using var signingKey = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
var signature = HotFixSignature.Sign(image.Assembly, signingKey);
var publicKey = Convert.ToBase64String(signingKey.ExportSubjectPublicKeyInfo());
Console.WriteLine($"image: {image.Assembly.Length / 1024} KiB, {ImageClasses} classes");

// Alternating rounds, so a burst of load on a shared machine does not pick the winner.
var plainSeconds = double.MaxValue;
var streamSeconds = double.MaxValue;
var signedSeconds = double.MaxValue;
for (var round = 0; round < LoadRounds; round++)
{
    plainSeconds = Math.Min(plainSeconds, Load(() => new MemoryStream(image.Assembly, writable: false)));
    streamSeconds = Math.Min(streamSeconds, Load(() => new KStream(encrypted, Key)));
    signedSeconds = Math.Min(signedSeconds, Load(() =>
    {
        HotFixSignature.Verify(encrypted, Key, signature, publicKey);
        return new KStream(encrypted, Key);
    }));
}
Console.WriteLine($"load from a memory stream: {plainSeconds * 1e3:F2} ms");
Console.WriteLine($"load through KStream:      {streamSeconds * 1e3:F2} ms");
Console.WriteLine($"load ratio: {streamSeconds / plainSeconds:F2} (goal: at most 1.5)");
Console.WriteLine($"with the signature check, as the loader runs it: {signedSeconds * 1e3:F2} ms, ratio {signedSeconds / plainSeconds:F2}");

var fibonacciImage = HotFixCompiler.Compile("HotUpdateScripts", [new HotFixSource("Fibonacci.cs", Fibonacci.HotFixSource)], HotFixAssembly.HostAssemblies);
using var domain = new ScriptAppDomain();
domain.LoadAssembly(new MemoryStream(fibonacciImage.Assembly));
var hotFix = domain.GetType("HotUpdateScripts.Fibonacci")!.GetMethod("Of", 1)!.ReflectionMethod;
var hotFixOf = ((System.Reflection.MethodInfo)hotFix).CreateDelegate<Func<int, int>>();
Func<int, int> hostOf = Fibonacci.Of;
if (hotFixOf(20) != hostOf(20)) throw new InvalidOperationException("The hot-fix Fibonacci disagrees with the host's");
// Both copies run until the JIT has tiered them up before anything is measured.
Warm(hostOf);
Warm(hotFixOf);
var hostSeconds = double.MaxValue;
var hotFixSeconds = double.MaxValue;
for (var round = 0; round < FibonacciRounds; round++)
{
    hostSeconds = Math.Min(hostSeconds, Time(() => hostOf(FibonacciN)));
    hotFixSeconds = Math.Min(hotFixSeconds, Time(() => hotFixOf(FibonacciN)));
}
Console.WriteLine($"Fibonacci({FibonacciN}) in the host:    {hostSeconds * 1e3:F1} ms");
Console.WriteLine($"Fibonacci({FibonacciN}) in hot-fix code: {hotFixSeconds * 1e3:F1} ms");
Console.WriteLine($"Fibonacci ratio: {hotFixSeconds / hostSeconds:F2} (goal: at most 1.2)");

var binding = new ClassBinding();
binding.Bind(SmallBinding);
var smallSeconds = double.MaxValue;
var largeSeconds = double.MaxValue;
for (var round = 0; round < BindingRounds; round++)
{
    smallSeconds = Math.Min(smallSeconds, binding.Bind(SmallBinding));
    largeSeconds = Math.Min(largeSeconds, binding.Bind(LargeBinding));
}
Console.WriteLine($"binding {SmallBinding} ClassBind components: {smallSeconds * 1e3:F1} ms");
Console.WriteLine($"binding {LargeBinding} ClassBind components: {largeSeconds * 1e3:F1} ms");
Console.WriteLine($"binding growth: {largeSeconds / smallSeconds / (LargeBinding / SmallBinding):F2} of linear (goal: about 1)");
return;

double Load(Func<Stream> open)
{
    using var loading = new ScriptAppDomain();
    var watch = Stopwatch.StartNew();
    using var stream = open();
    loading.LoadAssembly(stream);
    return watch.Elapsed.TotalSeconds;
}

void Warm(Func<int, int> of)
{
    var watch = Stopwatch.StartNew();
    while (watch.Elapsed.TotalSeconds < WarmUpSeconds) GC.KeepAlive(of(FibonacciN - 10));
}

static double Time(Func<int> run)
{
    var watch = Stopwatch.StartNew();
    GC.KeepAlive(run());
    return watch.Elapsed.TotalSeconds;
}
