using Kestrel;
using Microsoft.AspNetCore.Http.Features;
using Server.Hosting;

namespace Server.Receivers;

/// <summary>
/// Takes one POST body, parses and stores it. Answers 200 with how many items were new, 400 with the reason for a
/// body it cannot parse, 413 for one over <see cref="MaxBodyBytes"/>; the server keeps serving either way.
/// </summary>
internal sealed class ReceiverEndpoint(ReceiverKind kind, ReceiverDatabase database)
{
    /// <summary>Largest body taken: a full analytics batch or a report with a long stack.</summary>
    public const long MaxBodyBytes = 1024 * 1024;

    public async Task HandleAsync(HttpContext context)
    {
        var answer = await AnswerAsync(context);
        await answer.ExecuteAsync(context);
    }

    private async Task<IResult> AnswerAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxBodyBytes;
        string body;
        try
        {
            using var reader = new StreamReader(context.Request.Body);
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.Text($"The body is larger than {MaxBodyBytes} bytes.", statusCode: StatusCodes.Status413PayloadTooLarge);
        }
        try
        {
            var added = kind == ReceiverKind.Analytics
                ? database.AddEvents(AnalyticsBatchParser.Parse(body))
                : database.AddReport(CrashReportParser.Parse(body)) ? 1 : 0;
            return Results.Json(new { code = 0, added });
        }
        catch (ReceiverFormatException exception)
        {
            // The reason may quote the body.
            Log.PrintWarning($"The {kind} receiver refused a body: {LogValue.Escape(exception.Message)}");
            return Results.Text(exception.Message, statusCode: StatusCodes.Status400BadRequest);
        }
    }
}
