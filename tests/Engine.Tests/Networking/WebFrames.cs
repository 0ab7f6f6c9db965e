namespace Engine.Tests.Networking;

/// <summary>Runs engine frames until a request is done, and the byte patterns the transfers carry.</summary>
public static class WebFrames
{
    public static void RunUntilDone(this EngineBed engine, WebRequest request) =>
        engine.RunUntil(() => request.IsDone, $"request to {request.Url}");

    /// <summary>A recognisable byte sequence, so order and offsets can be checked.</summary>
    public static byte[] Pattern(int length, int offset = 0)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = PatternByte(offset + i);
        return bytes;
    }

    public static byte PatternByte(long index) => (byte)(index * 31 % 251);
}
