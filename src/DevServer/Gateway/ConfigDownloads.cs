/*
 * Builds the list of config download URLs that goes into a session answer, and serves the two
 * kinds of GET behind those URLs: a single table file and the zip archive. Both sides take their
 * file names from the state's config store, so a name BuildIndex puts in a URL is the one
 * FileAsync or ArchiveAsync later looks up. The downloads answer with raw bytes or a bare 404, not
 * with the gateway envelope.
 */
using ApiGateway.Api.Session;
using Microsoft.AspNetCore.Http;

namespace Orv.DevServer.Gateway;

/// <summary>The configuration index of a session and the downloads of its table files and archive.</summary>
internal static class ConfigDownloads
{
    public static ConfigIndex BuildIndex(HttpContext context, DevServerState state)
    {
        var snapshot = state.Configs.Current();
        // The server's own address, never the request's Host header (which the caller chooses).
        var root = state.BaseAddress.GetLeftPart(UriPartial.Authority) + GatewayEndpoints.ConfigsPath + "/";
        // A repeated key would keep only the last file's URL here, while the archive's content
        // list would still name both.
        var configs = new Dictionary<string, ClientConfigMeta>(StringComparer.Ordinal);
        var content = new List<string>(snapshot.Files.Count);
        foreach (var file in snapshot.Files)
        {
            var url = root + file.FileName;
            configs[file.Key] = new ClientConfigMeta(new Uri(url));
            content.Add(url);
        }

        var archive = new ConfigArchive(new Uri(root + "archive/" + snapshot.ArchiveFileName), content);
        return new ConfigIndex(snapshot.Id, configs, archive);
    }

    public static async Task FileAsync(HttpContext context, DevServerState state)
    {
        var fileName = context.Request.RouteValues["fileName"] as string ?? "";
        var file = state.Configs.FindFile(fileName);
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        context.Response.ContentType = "application/json";
        // 31536000 seconds is 365 days without revalidation, which holds only while a file name
        // stands for the same bytes; changed content needs a new name.
        context.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        context.Response.ContentLength = file.Content.Length;
        await context.Response.Body.WriteAsync(file.Content, context.RequestAborted).ConfigureAwait(false);
    }

    public static async Task ArchiveAsync(HttpContext context, DevServerState state)
    {
        var fileName = context.Request.RouteValues["fileName"] as string ?? "";
        var snapshot = state.Configs.FindArchive(fileName);
        if (snapshot is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var bytes = snapshot.Archive;
        context.Response.ContentType = "application/zip";
        context.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }
}
