using Engine;
using Server.CommandLine;
using Server.Content;
using Server.CustomerService;
using Server.Hosting;
using Server.IdentityCheck;
using Server.Receivers;

namespace Server;

/// <summary>The development servers' command line: <c>kestrel-server SERVER [options]</c>, one server per run.</summary>
public static class Program
{
    private const int UsageError = 2;
    private const int StartError = 1;

    private const string Usage = "usage: " + GameCommand.Usage + "\n       " + IdCardCommand.Usage
        + "\n       " + CustomerServiceCommand.Usage + "\n       " + ContentCommand.Usage
        + "\n       " + ReceiverCommand.Usage;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? UsageError : 0;
        }
        if (ReceiverCommand.IsList(args)) return ReceiverCommand.List(args, Console.Out, Console.Error);
        EngineLog.AddSink(new ConsoleLogSink());
        Task<RunningServer> starting;
        try
        {
            starting = args[0] switch
            {
                GameCommand.Name => DevelopmentServers.StartGameServerAsync(GameCommand.Parse(args[1..])),
                IdCardCommand.Name => IdentityCheckServer.StartAsync(IdCardCommand.Parse(args[1..])),
                CustomerServiceCommand.Name => CustomerServiceServer.StartAsync(CustomerServiceCommand.Parse(args[1..])),
                ContentCommand.Name => ContentServer.StartAsync(ContentCommand.Parse(args[1..])),
                ReceiverCommand.AnalyticsName => ReceiverServers.StartAsync(ReceiverCommand.ParseServe(ReceiverKind.Analytics, args[1..])),
                ReceiverCommand.CrashesName => ReceiverServers.StartAsync(ReceiverCommand.ParseServe(ReceiverKind.Crashes, args[1..])),
                _ => throw new ArgumentException($"Unknown server '{args[0]}'. {Usage}"),
            };
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine(exception.Message);
            return UsageError;
        }
        try
        {
            await using var server = await starting;
            Console.WriteLine($"Listening on {server.Address}; press Ctrl+C to stop.");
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
