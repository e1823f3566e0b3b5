using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Orv.DevServer.Gateway;

/// <summary>
/// The request log: one line per request with its method, path, status and time, at the Information level. Only
/// the path is written, never the query string, headers or body, so nothing a client puts there (a key it tried, a
/// token) reaches the log. It takes the place of the web host's own request lines, which carry the whole URL.
/// </summary>
internal static class RequestLog
{
    /// <summary>The log category of the request lines.</summary>
    public const string Category = "Orv.DevServer.Requests";

    /// <summary>Log categories of the web host whose lines carry whole URLs; kept to warnings and errors.</summary>
    public static readonly string[] QuietCategories = ["Microsoft.AspNetCore.Hosting.Diagnostics", "Microsoft.AspNetCore.Routing", "Microsoft.AspNetCore.Http.Result"];

    public static void Use(WebApplication app, TimeProvider time)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        if (!logger.IsEnabled(LogLevel.Information))
        {
            return;
        }

        app.Use(async (context, next) =>
        {
            var started = time.GetTimestamp();
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                logger.LogInformation("{Method} {Path} {Status} {Milliseconds:0.0} ms", context.Request.Method,
                    context.Request.PathBase + context.Request.Path, context.Response.StatusCode, time.GetElapsedTime(started).TotalMilliseconds);
            }
        });
    }
}
