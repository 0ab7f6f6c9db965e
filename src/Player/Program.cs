/*
 * Runs the player from its command line and turns expected start failures into one line on
 * standard error and an exit code.
 */
using Player;
using Player.Settings;

try
{
    var commandLine = CommandLine.Parse(args);
    new PlayerHost(commandLine, PlayerSettings.Load(commandLine.SettingsFile)).Run();
    return 0;
}
catch (Exception exception) when (exception is ArgumentException or InvalidDataException or FileNotFoundException)
{
    // Exceptions of other types stay unhandled and keep their stack trace.
    Console.Error.WriteLine($"kestrel-player: {exception.Message}");
    return StartFailure.BadOptions;
}
catch (StartFailure failure)
{
    Console.Error.WriteLine($"kestrel-player: {failure.Message}");
    return failure.ExitCode;
}
