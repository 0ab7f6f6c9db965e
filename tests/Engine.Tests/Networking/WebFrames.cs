using System.Diagnostics;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Networking;

/// <summary>Steps engine frames until a request is done, guarded by real time so a hang fails the test.</summary>
public static class WebFrames
{
    private static readonly TimeSpan RealTimeGuard = TimeSpan.FromSeconds(30);

    public static void RunUntilDone(this TestEngine engine, WebRequest request) =>
        engine.RunUntil(() => request.IsDone, $"request to {request.Url}");

    public static void RunUntil(this TestEngine engine, Func<bool> condition, string what)
    {
        var guard = Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed > RealTimeGuard) throw new TimeoutException($"Waited too long for the {what}.");
            engine.Frame();
        }
    }

    /// <summary>A recognisable byte sequence, so order and offsets can be checked.</summary>
    public static byte[] Pattern(int length, int offset = 0)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = PatternByte(offset + i);
        return bytes;
    }

    public static byte PatternByte(long index) => (byte)(index * 31 % 251);
}
