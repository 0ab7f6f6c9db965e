/*
 * Turns the first argument into one running development server and holds the process until the
 * shutdown signal comes. Main answers help and receiver listings itself; otherwise it parses the
 * remaining arguments, starts the chosen server and hands the start task to ServeAsync, which
 * awaits it, prints the address and disposes the server at the end. The exit code is 0 for a
 * normal end, 1 for a failed start or listing and 2 for bad arguments.
 */
using Engine;
using Server.CommandLine;
using Server.Content;
using Server.CustomerService;
using Server.Hosting;
using Server.IdentityCheck;
using Server.Receivers;
using Server.Socket;

namespace Server;

/// <summary>The development servers' command line: <c>kestrel-server SERVER [options]</c>, one server per run.</summary>
public static class Program
{
    private const int UsageError = 2;
    private const int StartError = 1;

    private const string Usage = "usage: " + GameCommand.Usage + "\n       " + SocketCommand.Usage + "\n       " + IdCardCommand.Usage
        + "\n       " + CustomerServiceCommand.Usage + "\n       " + ContentCommand.Usage
        + "\n       " + ReceiverCommand.Usage;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? UsageError : 0;
        }
        // Has to come before the switch, where "analytics list" would reach ParseServe and fail as
        // unknown option 'list'. Returning here also leaves the console log sink out of a listing.
        if (ReceiverCommand.IsList(args)) return ReceiverCommand.List(args, Console.Out, Console.Error);
        EngineLog.AddSink(new ConsoleLogSink());
        Task<int> serving;
        try
        {
            // Parse throws while the switch is being evaluated, so its ArgumentException is caught
            // below and gives 2. IdentityCheckServer.StartAsync is async, so an ArgumentException
            // from its Validate is kept in the task instead and becomes 1 in ServeAsync.
            serving = args[0] switch
            {
                GameCommand.Name => ServeAsync(DevelopmentServers.StartGameServerAsync(GameCommand.Parse(args[1..])), s => s.Address),
                SocketCommand.Name => ServeAsync(RunningSocketServer.StartAsync(SocketCommand.Parse(args[1..])), s => s.Address),
                IdCardCommand.Name => ServeAsync(IdentityCheckServer.StartAsync(IdCardCommand.Parse(args[1..])), s => s.Address),
                CustomerServiceCommand.Name => ServeAsync(CustomerServiceServer.StartAsync(CustomerServiceCommand.Parse(args[1..])), s => s.Address),
                ContentCommand.Name => ServeAsync(ContentServer.StartAsync(ContentCommand.Parse(args[1..])), s => s.Address),
                ReceiverCommand.AnalyticsName => ServeAsync(ReceiverServers.StartAsync(ReceiverCommand.ParseServe(ReceiverKind.Analytics, args[1..])), s => s.Address),
                ReceiverCommand.CrashesName => ServeAsync(ReceiverServers.StartAsync(ReceiverCommand.ParseServe(ReceiverKind.Crashes, args[1..])), s => s.Address),
                _ => throw new ArgumentException($"Unknown server '{args[0]}'. {Usage}"),
            };
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine(exception.Message);
            return UsageError;
        }
        return await serving;
    }

    private static async Task<int> ServeAsync<T>(Task<T> starting, Func<T, string> address) where T : IAsyncDisposable
    {
        try
        {
            // Disposed at the end of the try block, after the shutdown signal, so an IOException
            // while stopping also ends in StartError.
            await using var server = await starting;
            Console.WriteLine($"Listening on {address(server)}; press Ctrl+C to stop.");
            await ShutdownSignal.WaitAsync();
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine(exception.Message);
            return StartError;
        }
        return 0;
    }
}
