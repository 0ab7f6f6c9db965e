/*
 * Runs in one of two roles: RunsSide does a single side's work in a process meant for it and the
 * program ends, or Compare sets the sides against each other and holds the medians to the goals.
 * ClientSide and FloodSide take server, loop and client from ConnectedClient and drive them by
 * stepping the loop. BareSide builds its frames by hand and exchanges them with EchoServer through
 * Send and ReadFrame. ManySide runs one ManyClientAsync task per connection against one server.
 * The two round-trip sides run a warm-up burst before the timed one, so start-up cost stays out of
 * the rate.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bench.Harness;
using Engine;
using Sdk.Tether;
using Server.Socket;
using WebRequest = Engine.WebRequest;

// Request-answer round trips through the socket client (stepped by the frame loop, unpaced) and the development socket
// server on loopback, against a bare TCP echo client and server written here with the same framing, both with the same
// number of requests in flight; then the development server holding 1,000 connections with heartbeats, answering a
// request on each. Each side in a fresh process per round.
const int DefaultRounds = 5;
// Both Burst functions open with this many requests, so a burst's count must not be smaller. With
// fewer, ClientSide's done could pass the count between two checks, and BareSide would leave
// replies unread.
const int InFlight = 32;
const int WarmUpRequests = 20_000;
const int MeasuredRequests = 100_000;
const int MessageBytes = 64;
const int Connections = 1000;
// Sets the server's interval and also the clients' beat, read timeout and running time, so they
// change together.
const uint ManyHeartbeatMilliseconds = 1000;
var patience = TimeSpan.FromSeconds(60);

var roundTrips = new Metric("round trips", "per s");
var answered = new Metric("answered and connected", "clients");
const string RoundTripCase = "request round trips, 32 in flight";
const string ManyCase = "1,000 connections with heartbeats";
const string FloodCase = "10,000 pushes a second at 60 frames a second";
const int PushesPerSecond = 10_000;
const int FloodSeconds = 4;
const int FrameRate = 60;
var slowestBatch = new Metric("slowest 10,000 pushes", "ms");
BenchCase[] cases =
[
    new BenchCase(RoundTripCase, new BenchSide("socket client", ClientSide), new BenchSide("bare TCP echo", BareSide))
        .WithRatioGoal(roundTrips, Goal.AtLeast(0.8))
        .WithRatiosByRound(),
    new BenchCase(ManyCase, new BenchSide("development server", ManySide)),
    new BenchCase(FloodCase, new BenchSide("paced client", FloodSide)),
];
if (BenchRunner.RunsSide(args, cases)) return;
BenchRunner.Compare(BenchOptions.Parse(args, DefaultRounds), cases,
    [
        Bar.Median("clients answered and still connected", ManyCase, "development server", answered, Goal.AtLeast(Connections)),
        Bar.Median("10,000 pushes reach the callbacks within a second", FloodCase, "paced client", slowestBatch, Goal.Below(1000)),
        Bar.Median("frame p99 while they arrive", FloodCase, "paced client", Metric.FrameP99, Goal.Below(20)),
    ]);

void ClientSide(SideRun run)
{
    var (server, loop, client) = ConnectedClient();
    var message = new byte[MessageBytes];
    int sent = 0, done = 0, total = 0;
    // Each answer sends the next request while any remain, which holds 32 in flight. In a burst of
    // 20,000 the first 19,968 answers each send one and the last 32 send none.
    void Answered(TetherAnswer answer)
    {
        if (!answer.Succeeded) throw new InvalidOperationException(answer.Error);
        done++;
        if (sent < total) Send();
    }
    void Send()
    {
        sent++;
        client.Request(SocketRoutes.Echo, message, Answered);
    }
    // Resetting the counters is sound only because the previous burst returned with every request
    // answered; a late answer would be counted in the new burst.
    void Burst(int count)
    {
        (sent, done, total) = (0, 0, count);
        for (var i = 0; i < InFlight; i++) Send();
        Until(() => done == count, loop.Step);
    }

    Burst(WarmUpRequests);
    var start = Stopwatch.GetTimestamp();
    using (run.Measure()) Burst(MeasuredRequests);
    run.Record(roundTrips, MeasuredRequests / Stopwatch.GetElapsedTime(start).TotalSeconds);
    loop.Shutdown();
    server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

// A frame loop held at 60 frames a second; once a second the server is asked for 10,000 pushes at once.
void FloodSide(SideRun run)
{
    var (server, loop, client) = ConnectedClient();
    var pushes = 0;
    var asked = new long[FloodSeconds];
    var slowest = TimeSpan.Zero;
    // Batches are told apart by arrival count alone: push 10,000 closes batch 0 and push 40,000
    // closes batch 3, each measured from its own entry in asked.
    client.On("flood", _ =>
    {
        // The last push of a batch: how long the batch took from its request to the callbacks.
        if (++pushes % PushesPerSecond == 0)
            slowest = TimeSpan.FromTicks(Math.Max(slowest.Ticks, Stopwatch.GetElapsedTime(asked[pushes / PushesPerSecond - 1]).Ticks));
    });
    // The route must match the name given to client.On, or no push is counted. Single braces are
    // JSON text and doubled ones are holes, so the third closing brace at the end closes the
    // object.
    var order = System.Text.Encoding.UTF8.GetBytes($$"""{"route":"flood","body":"{{new string('x', 32)}}","count":{{PushesPerSecond}}}""");
    var frames = new FrameTimes((FloodSeconds + 1) * FrameRate);
    var period = Stopwatch.Frequency / FrameRate;
    var start = Stopwatch.GetTimestamp();
    using (run.Measure())
    {
        for (var frame = 0; frame < (FloodSeconds + 1) * FrameRate; frame++)
        {
            frames.FrameStart();
            // Asks at frames 0, 60, 120 and 180. Frames 240 to 299 ask for nothing and only let
            // the last batch arrive.
            if (frame % FrameRate == 0 && frame < FloodSeconds * FrameRate)
            {
                // Stored before the request goes out, so the callback finds the start time and the
                // measured span includes sending.
                asked[frame / FrameRate] = Stopwatch.GetTimestamp();
                client.Request(SocketRoutes.DevPush, order, null);
            }
            loop.Step();
            // The deadline counts from the start of the run, not from the previous frame, so
            // sleeping too long does not add up. After a slow frame the following ones skip the
            // wait until they have caught up.
            var next = start + (frame + 1) * period;
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
        }
    }
    frames.RecordTo(run);
    // The last batch has one second, as the others had.
    if (pushes != FloodSeconds * PushesPerSecond) throw new InvalidOperationException($"{pushes} of {FloodSeconds * PushesPerSecond} pushes arrived in time");
    run.Record(slowestBatch, slowest.TotalMilliseconds);
    loop.Shutdown();
    server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

void BareSide(SideRun run)
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    var serving = Task.Run(() => EchoServer(listener));
    using var client = new TcpClient { NoDelay = true };
    client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
    var stream = client.GetStream();
    // A 5-byte header, 4-byte id, route length, 11-byte route and 64-byte message make 85 bytes.
    // The length field leaves out the header and so holds 80; Send fills in the id at bytes 5 to
    // 8.
    var request = new byte[5 + 4 + 1 + "server.echo".Length + MessageBytes];
    request[0] = 4;
    BinaryPrimitives.WriteUInt32BigEndian(request.AsSpan(1), (uint)(request.Length - 5));
    request[9] = (byte)"server.echo".Length;
    "server.echo"u8.CopyTo(request.AsSpan(10));
    var reply = new byte[64 * 1024];
    // Every reply read makes room for one more request until count have been sent, so the burst
    // ends with nothing in flight. Ids restart at 1 each time, and replies are counted without
    // comparing their ids.
    void Burst(int count)
    {
        uint next = 0;
        for (var i = 0; i < InFlight; i++) Send(stream, request, ++next);
        for (var done = 0; done < count; done++)
        {
            ReadFrame(stream, reply);
            if (next < count) Send(stream, request, ++next);
        }
    }

    Burst(WarmUpRequests);
    var start = Stopwatch.GetTimestamp();
    using (run.Measure()) Burst(MeasuredRequests);
    run.Record(roundTrips, MeasuredRequests / Stopwatch.GetElapsedTime(start).TotalSeconds);
    // Closing first ends the echo server's read, which lets its task finish; waiting before the
    // close would never return. The wait also rethrows any other failure of the server.
    client.Close();
    serving.GetAwaiter().GetResult();
}

void ManySide(SideRun run)
{
    var server = RunningSocketServer.StartAsync(new SocketServerOptions
    {
        Port = 0,
        DevPort = 0,
        HeartbeatMilliseconds = ManyHeartbeatMilliseconds,
        MaxConnections = Connections * 2,
    }).GetAwaiter().GetResult();
    using var stop = new CancellationTokenSource();
    // ToArray runs the lazy query once, which starts all the clients here; enumerating the query
    // again would open new connections.
    var clients = Enumerable.Range(0, Connections).Select(i => ManyClientAsync(server.Port, stop.Token)).ToArray();
    using (run.Measure())
    {
        // A client that fails counts as not answered; the side waits for all of them, within the patience.
        Task.WhenAny(Task.WhenAll(clients), Task.Delay(patience)).GetAwaiter().GetResult();
    }
    // Result is read only from tasks that completed successfully, so a failed client does not
    // throw here and one still running after the patience does not block.
    var answeredAndConnected = clients.Count(c => c.IsCompletedSuccessfully && c.Result);
    run.Record(answered, answeredAndConnected);
    stop.Cancel();
    server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

// One client: handshake, a request, then heartbeats for three intervals; true when its answer came and the server
// kept it connected throughout.
async Task<bool> ManyClientAsync(int port, CancellationToken stop)
{
    using var client = new TcpClient { NoDelay = true };
    await client.ConnectAsync(IPAddress.Loopback, port, stop);
    var stream = client.GetStream();
    var reader = new TetherFrameReader(stream);
    await stream.WriteAsync(TetherPackets.Handshake([]), stop);
    if ((await reader.ReadAsync(stop))?.Kind != TetherPacketKind.HandshakeAck) return false;
    await stream.WriteAsync(TetherPackets.Request(1, SocketRoutes.Echo, new byte[MessageBytes]), stop);
    var answeredOnce = false;
    var until = Stopwatch.StartNew();
    var beat = Stopwatch.StartNew();
    while (until.Elapsed < TimeSpan.FromMilliseconds(3 * ManyHeartbeatMilliseconds))
    {
        // Cancelled by stop or after 500 ms, whichever comes first. The catch filter tells them
        // apart: a timeout goes on to the heartbeat check, while stop leaves the method and the
        // client is not counted.
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
        wait.CancelAfter(TimeSpan.FromMilliseconds(ManyHeartbeatMilliseconds / 2));
        try
        {
            var frame = await reader.ReadAsync(wait.Token);
            if (frame is null || frame.Value.Kind == TetherPacketKind.Kick) return false;
            if (frame.Value.Kind == TetherPacketKind.Response) answeredOnce = true;
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            // No frame for half an interval: time to beat.
        }
        // Checked after each frame or timeout. As a read waits at most 500 ms, a beat leaves
        // roughly 1,000 to 1,500 ms after the one before.
        if (beat.Elapsed >= TimeSpan.FromMilliseconds(ManyHeartbeatMilliseconds))
        {
            await stream.WriteAsync(TetherPackets.Heartbeat(), stop);
            beat.Restart();
        }
    }
    return answeredOnce;
}

// The development server in this process and a socket client connected to it on a frame loop of the real clock.
(RunningSocketServer Server, EngineLoop Loop, TetherClient Client) ConnectedClient()
{
    WebRequest.AllowPlainHttp = PlainHttpPolicy.LoopbackOnly;
    var server = RunningSocketServer.StartAsync(new SocketServerOptions { Port = 0, DevPort = 0 }).GetAwaiter().GetResult();
    var loop = new EngineLoop(new SystemClock());
    var client = new SceneObject("bench client").AddComponent<TetherClient>();
    client.Init("127.0.0.1", server.Port, TetherSecurity.Plain, onHandshake: null);
    client.Connect();
    // Connect does not wait for the handshake, so the loop is stepped until the state changes. The
    // caller then owns the loop and the server, and has to shut down the one and dispose the
    // other.
    Until(() => client.State == TetherState.Connected, loop.Step);
    return (server, loop, client);
}

// Tests the condition before the first step, so one that already holds costs no step. The time
// limit is checked only between steps and cannot interrupt a step that blocks.
void Until(Func<bool> condition, Action step)
{
    var watch = Stopwatch.StartNew();
    while (!condition())
    {
        if (watch.Elapsed > patience) throw new TimeoutException("the bench side did not finish in time");
        step();
    }
}

// Overwrites the id in the caller's buffer, so one request array serves all sends, provided they
// do not overlap.
static void Send(NetworkStream stream, byte[] request, uint id)
{
    BinaryPrimitives.WriteUInt32BigEndian(request.AsSpan(5), id);
    stream.Write(request);
}

// Returns the body length without the 5-byte header, while the buffer holds both, so a body must
// fit in the buffer's size less 5. A connection closed by the other end surfaces as
// EndOfStreamException, which EchoServer uses as its end signal.
static int ReadFrame(Stream stream, byte[] buffer)
{
    stream.ReadExactly(buffer, 0, 5);
    var length = (int)BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(1));
    stream.ReadExactly(buffer, 5, length);
    return length;
}

static async Task EchoServer(TcpListener listener)
{
    using var socket = await listener.AcceptSocketAsync();
    socket.NoDelay = true;
    using var stream = new NetworkStream(socket);
    var frame = new byte[64 * 1024];
    var answer = new byte[64 * 1024];
    try
    {
        while (true)
        {
            var length = ReadFrame(stream, frame);
            // Request: id, route length, route, message; answer: id, status 0, message.
            var routeLength = frame[9];
            // The 5 covers the id and the route-length byte: 80 - 5 - 11 leaves the 64-byte
            // message.
            var messageLength = length - 5 - routeLength;
            answer[0] = 5;
            // The body is the 4-byte id, two zero status bytes and the message: 70 for 64 bytes,
            // or 75 with the header.
            BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(1), (uint)(6 + messageLength));
            frame.AsSpan(5, 4).CopyTo(answer.AsSpan(5));
            answer[9] = answer[10] = 0;
            frame.AsSpan(10 + routeLength, messageLength).CopyTo(answer.AsSpan(11));
            stream.Write(answer, 0, 11 + messageLength);
        }
    }
    catch (EndOfStreamException)
    {
        // The client is done.
    }
}
