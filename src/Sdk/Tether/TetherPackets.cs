/*
 * Builds the frames that TetherFrameWriter sends and takes apart the bodies that TetherFrameReader
 * returns. Each encoder lays out its big-endian fields as one body and passes it to Frame, which
 * checks the size and puts the header in front. The decoders get a body without its header; those
 * with fixed fields call Require before they read at fixed offsets. A bad argument to an encoder
 * raises ArgumentException, while bad received bytes raise TetherProtocolException, which
 * TetherConnection turns into an Error ending. Nothing is remembered between calls, so they need
 * no particular order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Sdk.Tether;

/// <summary>
/// Encodes whole frames and decodes packet bodies of the socket protocol, for the client and the development server
/// alike. Decoding throws <see cref="TetherProtocolException"/> for a body that breaks the layout.
/// </summary>
public static class TetherPackets
{
    /// <summary>
    /// Throws on malformed bytes, where Encoding.UTF8 would silently put U+FFFD in their place;
    /// ReadText relies on that exception to reject the text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A frame of <paramref name="kind"/> with <paramref name="body"/>.</summary>
    public static byte[] Frame(TetherPacketKind kind, ReadOnlySpan<byte> body)
    {
        // TetherFrameReader refuses a longer claimed length, so an oversized body is stopped here,
        // before the frame is allocated.
        if (body.Length > TetherProtocol.MaxBodyLength)
            throw new ArgumentException($"A {kind} body of {body.Length} bytes is over the limit of {TetherProtocol.MaxBodyLength}.", nameof(body));
        var frame = new byte[TetherProtocol.HeaderLength + body.Length];
        WriteHeader(frame, kind, body.Length);
        body.CopyTo(frame.AsSpan(TetherProtocol.HeaderLength));
        return frame;
    }

    /// <summary>Writes a frame header (kind, big-endian length) into the first bytes of <paramref name="destination"/>.</summary>
    public static void WriteHeader(Span<byte> destination, TetherPacketKind kind, int bodyLength)
    {
        destination[0] = (byte)kind;
        // The length counts the body alone, without the five header bytes: a 4-byte body is
        // written as 00 00 00 04.
        BinaryPrimitives.WriteUInt32BigEndian(destination[1..], (uint)bodyLength);
    }

    public static byte[] Handshake(ReadOnlySpan<byte> userData) => Frame(TetherPacketKind.Handshake, [.. U16(TetherProtocol.Version), .. userData]);

    public static byte[] HandshakeAck(uint heartbeatMilliseconds, ReadOnlySpan<byte> serverData) =>
        Frame(TetherPacketKind.HandshakeAck, [.. U16(TetherProtocol.Version), .. U32(heartbeatMilliseconds), .. serverData]);

    public static byte[] Heartbeat() => Frame(TetherPacketKind.Heartbeat, []);

    public static byte[] Request(uint id, string route, ReadOnlySpan<byte> message) =>
        Frame(TetherPacketKind.Request, [.. U32(id), .. Route(route), .. message]);

    public static byte[] Response(uint id, ushort status, ReadOnlySpan<byte> message) =>
        Frame(TetherPacketKind.Response, [.. U32(id), .. U16(status), .. message]);

    public static byte[] Notify(string route, ReadOnlySpan<byte> message) => Frame(TetherPacketKind.Notify, [.. Route(route), .. message]);

    public static byte[] Push(string route, ReadOnlySpan<byte> message) => Frame(TetherPacketKind.Push, [.. Route(route), .. message]);

    /// <summary>
    /// Encoding.UTF8 replaces unpaired surrogates when encoding, so the bytes are valid UTF-8 for
    /// the strict ReadText on the receiving side.
    /// </summary>
    public static byte[] Kick(string reason) => Frame(TetherPacketKind.Kick, Encoding.UTF8.GetBytes(reason));

    /// <summary>Whether <paramref name="route"/> can travel: 1 to 255 bytes of UTF-8.</summary>
    public static bool IsValidRoute(string? route) =>
        !string.IsNullOrEmpty(route) && Encoding.UTF8.GetByteCount(route) <= TetherProtocol.MaxRouteLength;

    public static (ushort Version, byte[] UserData) ReadHandshake(byte[] body)
    {
        Require(body, 2, TetherPacketKind.Handshake);
        return (BinaryPrimitives.ReadUInt16BigEndian(body), body[2..]);
    }

    public static (ushort Version, uint HeartbeatMilliseconds, byte[] ServerData) ReadHandshakeAck(byte[] body)
    {
        // Two version bytes and four heartbeat bytes; whatever follows is server data and may be
        // empty.
        Require(body, 6, TetherPacketKind.HandshakeAck);
        var heartbeat = BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(2));
        // Both limits are themselves accepted. TetherConnection builds a PeriodicTimer and its
        // silence limit from this value, and a PeriodicTimer throws on a zero interval.
        if (heartbeat is < TetherProtocol.MinHeartbeatMilliseconds or > TetherProtocol.MaxHeartbeatMilliseconds)
            throw new TetherProtocolException(
                $"the handshake ack asks for a heartbeat of {heartbeat} ms, outside {TetherProtocol.MinHeartbeatMilliseconds} to {TetherProtocol.MaxHeartbeatMilliseconds} ms");
        return (BinaryPrimitives.ReadUInt16BigEndian(body), heartbeat, body[6..]);
    }

    public static (uint Id, string Route, byte[] Message) ReadRequest(byte[] body)
    {
        // Four id bytes plus the route's length byte; ReadRouted checks the route itself once that
        // length is known.
        Require(body, 5, TetherPacketKind.Request);
        var id = BinaryPrimitives.ReadUInt32BigEndian(body);
        if (id == 0) throw new TetherProtocolException("a request has the id 0");
        var (route, message) = ReadRouted(body, 4, TetherPacketKind.Request);
        return (id, route, message);
    }

    public static (uint Id, ushort Status, byte[] Message) ReadResponse(byte[] body)
    {
        // Four id bytes and two status bytes. The message stays raw here; TetherConnection checks
        // it as text only when the status is not 0.
        Require(body, 6, TetherPacketKind.Response);
        return (BinaryPrimitives.ReadUInt32BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(4)), body[6..]);
    }

    /// <summary>The route and message of a <see cref="TetherPacketKind.Notify"/> or <see cref="TetherPacketKind.Push"/> body.</summary>
    public static (string Route, byte[] Message) ReadRouted(byte[] body, TetherPacketKind kind) => ReadRouted(body, 0, kind);

    /// <summary>A body that is a UTF-8 text (a kick's reason, a failed response's error).</summary>
    public static string ReadText(ReadOnlySpan<byte> body, TetherPacketKind kind)
    {
        try
        {
            return StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            throw new TetherProtocolException($"a {kind} text is not valid UTF-8");
        }
    }

    /// <summary>
    /// Reads a length byte at the offset, then the route, then the message. With offset 0, the body
    /// 02 61 62 09 gives length 2, route "ab" and the message 09.
    /// </summary>
    private static (string Route, byte[] Message) ReadRouted(byte[] body, int offset, TetherPacketKind kind)
    {
        Require(body, offset + 1, kind);
        var length = body[offset];
        if (length == 0) throw new TetherProtocolException($"a {kind} has an empty route");
        // Equality passes and means an empty message: at offset 4 a 2-byte route needs 4 + 1 + 2 =
        // 7 bytes.
        if (offset + 1 + length > body.Length)
            throw new TetherProtocolException($"a {kind} route of {length} bytes runs past its body of {body.Length} bytes");
        var route = ReadText(body.AsSpan(offset + 1, length), kind);
        // A range on an array copies, so the message does not share memory with the body.
        return (route, body[(offset + 1 + length)..]);
    }

    private static void Require(byte[] body, int length, TetherPacketKind kind)
    {
        if (body.Length < length)
            throw new TetherProtocolException($"a {kind} body of {body.Length} bytes is shorter than its {length} fixed bytes");
    }

    private static byte[] U16(ushort value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        return bytes;
    }

    private static byte[] U32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }

    private static byte[] Route(string route)
    {
        // The limit of 255 bytes keeps the cast to a byte below from wrapping around.
        if (!IsValidRoute(route))
            throw new ArgumentException($"A route must be 1 to {TetherProtocol.MaxRouteLength} bytes of UTF-8, not '{route}'.", nameof(route));
        var bytes = Encoding.UTF8.GetBytes(route);
        // The prefix counts UTF-8 bytes, not characters: "é" becomes 02 C3 A9.
        return [(byte)bytes.Length, .. bytes];
    }
}
