/*
 * Dispatches on the first argument, passes the remaining ones to that command's parser or
 * verifier, and turns the outcome into an exit code. 0 means the command finished, 1 means that
 * verification found problems or one of the exception types listed in the catch arrived, and 2
 * means that no case matched and the usage was printed. Problems and errors go to standard error,
 * progress and results to standard output.
 */
using HotFixCompilation;
using Server.Content;
using Server.Hosting;
using Tools.Build;
using Tools;
using Tools.Verify;

// kestrel build | verify | serve: the content tool.
const string Usage = """
    usage: kestrel build --content DIR --out DIR [--platform NAME] [--version N] [--bundle-key KEY] [--announce FILE] [--streaming DIR]
                         [--scripts DIR|none] [--assembly-key KEY] [--signing-key PEM]
           kestrel verify DIR
           kestrel serve --root DIR [--port N] [--bytes-per-second N]
    """;
try
{
    switch (args.FirstOrDefault())
    {
        case "build":
            ContentBuilder.Build(BuildCommand.Parse(args[1..]), Console.Out);
            return 0;
        // With no folder or more than one the guard fails, so "verify" falls through to the usage
        // text and exit code 2.
        case "verify" when args.Length == 2:
            var problems = ContentVerifier.Verify(args[1], Console.Out);
            foreach (var problem in problems) Console.Error.WriteLine(problem);
            Console.WriteLine(problems.Count == 0 ? "The folder matches its version file." : $"{problems.Count} problem(s).");
            return problems.Count == 0 ? 0 : 1;
        case "serve":
            await using (var server = await ContentServer.StartAsync(ServeCommand.Parse(args[1..])))
            {
                // Until a signal, not the end of standard input: run from a script or a service it has none to read.
                Console.WriteLine($"Serving on {server.Address}{ContentServer.RoutePrefix}/; press Ctrl+C to stop.");
                await ShutdownSignal.WaitAsync();
            }
            return 0;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception exception) when (exception is ArgumentException or IOException or InvalidDataException or HotFixCompileException)
{
    Console.Error.WriteLine($"kestrel: {exception.Message}");
    return 1;
}
