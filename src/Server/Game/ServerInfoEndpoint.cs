using System.Text;
using Json;
using Kestrel;
using Kestrel.HotFix.Host;
using Kestrel.Server;
using Server.Hosting;

namespace Server.Game;

/// <summary>
/// Answers the server-info command: the form part "data" holds the Base64 text of the AES-128-ECB encryption of the
/// JSON request under the command key; the reply is the server-info file as plain JSON. A request that does not decode
/// is refused with 400 and a short reason, and logged.
/// </summary>
internal sealed class ServerInfoEndpoint(ServerInfoFile replies, string commandKey)
{
    /// <summary>Name of the one form part of a command.</summary>
    public const string DataPart = "data";

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly RequestLineCap _requestLines = new();

    /// <summary>Handles one request; called by the routing on a request thread.</summary>
    public async Task<IResult> HandleAsync(HttpRequest request)
    {
        var (command, error) = await DecodeAsync(request);
        if (command is null)
        {
            Log.PrintWarning($"POST {GameRoutes.ServerInfo} from {request.HttpContext.Connection.RemoteIpAddress} refused: {LogValue.Escape(error)}");
            return Results.Text(error, statusCode: StatusCodes.Status400BadRequest);
        }
        var line = _requestLines.Next($"Server info for language '{LogValue.Escape(command.language)}', platform '{LogValue.Escape(command.platform)}'.");
        if (line is not null) Log.Print(line);
        return Results.Text(replies.CurrentReplyJson(), "application/json; charset=utf-8", Encoding.UTF8);
    }

    private async Task<(ServerInfoRequest? Command, string Error)> DecodeAsync(HttpRequest request)
    {
        if (!request.HasFormContentType) return (null, $"Expected a form with the part \"{DataPart}\".");
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        // A malformed or truncated multipart body, or one over the size limit.
        catch (Exception exception) when (exception is InvalidDataException or IOException)
        {
            return (null, $"The form does not read: {exception.Message}");
        }
        var values = form[DataPart];
        if (values.Count != 1) return (null, $"Expected one form part \"{DataPart}\", found {values.Count}.");

        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(values[0] ?? "");
        }
        catch (FormatException)
        {
            return (null, $"The part \"{DataPart}\" is not Base64.");
        }
        var plain = CryptoHelper.AesDecrypt(cipher, commandKey);
        if (plain is null) return (null, $"The part \"{DataPart}\" does not decrypt with the command key.");

        ServerInfoRequest? command;
        try
        {
            command = JsonMapper.ToObject<ServerInfoRequest>(StrictUtf8.GetString(plain));
        }
        catch (Exception exception) when (exception is JsonMapperException or DecoderFallbackException)
        {
            return (null, $"The decrypted part \"{DataPart}\" is no server-info request: {exception.Message}");
        }
        return command is null ? (null, "The decrypted request is JSON null.") : (command, "");
    }
}
