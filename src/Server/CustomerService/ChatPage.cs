using System.Net;
using System.Text;

namespace Server.CustomerService;

/// <summary>The development customer-service chat page: a small page greeting the player, naming the account and
/// channel it was opened with. Every value from the address is HTML-escaped; the page runs no script.</summary>
internal sealed class ChatPage(CustomerServiceOptions options)
{
    /// <summary>Lets the page style itself and nothing else: no scripts, frames or outside loads.</summary>
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";

    /// <summary>Handles one request; called by the routing on a request thread.</summary>
    public IResult Handle(HttpContext context)
    {
        var sysnum = context.Request.Query["sysnum"].ToString();
        var channel = context.Request.Query["channelid"].ToString();
        context.Response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        if (sysnum.Length == 0)
            return Page(StatusCodes.Status400BadRequest, "Which desk?",
                "<p>This address does not say which customer-service account to open: the <code>sysnum</code> parameter is missing.</p>");
        var known = sysnum == options.AccountId
            ? "<p>Hello! Our team is here to help with your account, payments and the game.</p>"
            : "<p class=\"note\">This account is not one this desk serves; check the game's customer-service settings.</p>";
        return Page(StatusCodes.Status200OK, "Customer service",
            known
            + $"<dl><dt>Account</dt><dd>{WebUtility.HtmlEncode(sysnum)}</dd>"
            + $"<dt>Channel</dt><dd>{WebUtility.HtmlEncode(channel.Length == 0 ? "none given" : channel)}</dd></dl>"
            + "<p class=\"note\">Development desk: no chat is connected here; the released game opens the live chat at this address.</p>");
    }

    private static IResult Page(int status, string title, string body) => Results.Text(
        $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{title}}</title>
        <style>
        body { font-family: sans-serif; background: #f4f1ea; color: #333; margin: 0; padding: 2em; }
        main { max-width: 32em; margin: auto; background: #fff; border-radius: 12px; padding: 1.5em 2em; box-shadow: 0 2px 8px #0002; }
        h1 { color: #e07a2f; margin-top: 0; }
        dt { font-weight: bold; } dd { margin: 0 0 .8em 0; font-family: monospace; word-break: break-all; }
        .note { color: #777; font-size: .9em; }
        </style>
        </head>
        <body><main><h1>{{title}}</h1>{{body}}</main></body>
        </html>
        """, "text/html; charset=utf-8", Encoding.UTF8, status);
}
