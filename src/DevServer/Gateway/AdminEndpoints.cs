/*
 * Serves two admin HTTP routes, one that pushes a message to a player and one that reads a
 * player's command journal. Both check the caller first. A push then goes through body reading,
 * JSON shape and account existence, and an offers update is also validated and written to the
 * player's state under that player's lock before the publish. A step that fails writes its own
 * status code and returns, so later steps do not run. Because storing comes before publishing, a
 * 502 answer can follow a state change that has already been made.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Orv.DevServer.Broker;

namespace Orv.DevServer.Gateway;

/// <summary>
/// Admin routes for tests and manual trials, reachable from the loopback interface only and guarded by
/// the admin key in the "X-Admin-Key" header.
/// POST /admin/push {"userId": "...", "type": "offersUpdate", "body": {...}} publishes a pushed message.
/// GET /admin/journal?userId=... lists the commands received from a player.
/// </summary>
internal static class AdminEndpoints
{
    public const string KeyHeader = "X-Admin-Key";

    public static void Map(WebApplication app, DevServerState state)
    {
        app.MapPost("/admin/push", context => PushAsync(context, state));
        app.MapGet("/admin/journal", context => JournalAsync(context, state));
    }

    /// <summary>
    /// Needs both a loopback connection and the right key. Callers answer 403 for either failure,
    /// so the response does not tell which check refused.
    /// </summary>
    private static bool Authorized(HttpContext context, DevServerState state)
    {
        // The address is null when the connection has no IP endpoint, such as a Unix socket; that
        // counts as not loopback.
        var remote = context.Connection.RemoteIpAddress;
        if (remote is null || !IPAddress.IsLoopback(remote))
        {
            return false;
        }

        // A missing header reads as an empty string and is refused below. A repeated header is
        // joined with commas, so sending the key twice does not match.
        var given = context.Request.Headers[KeyHeader].ToString();
        if (string.IsNullOrEmpty(given))
        {
            return false;
        }

        // FixedTimeEquals returns at once when lengths differ. Hashing makes both sides 32 bytes,
        // so the timing does not depend on the length of the given key.
        return CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given)),
            SHA256.HashData(Encoding.UTF8.GetBytes(state.AdminKey)));
    }

    private static async Task PushAsync(HttpContext context, DevServerState state)
    {
        if (!Authorized(context, state))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        var body = await RequestBody.ReadAsync(context, state.Options.MaxRequestBytes).ConfigureAwait(false);
        if (body is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        Guid userId;
        string? type;
        JsonElement messageBody;
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            // The order matters: TryGetProperty throws on a non-object and GetString on a number,
            // so each kind is tested first. Property names are case-sensitive, so "UserId" gives
            // 400. The body may be of any JSON kind, even null.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("userId", out var user) || user.ValueKind != JsonValueKind.String
                || !Guid.TryParse(user.GetString(), out userId)
                || !root.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("body", out var bodyElement))
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            type = typeElement.GetString();
            // The document is disposed when the try block ends, and its elements with it; the
            // clone stays readable for the steps below.
            messageBody = bodyElement.Clone();
        }
        catch (JsonException)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (string.IsNullOrWhiteSpace(type))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        // Checked before storing, because StoreOffersAsync creates a state for a player who has
        // none.
        if (!state.Database.AccountExists(userId))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // Case is ignored only for this choice; the type is published as the caller wrote it.
        if (string.Equals(type, "offersUpdate", StringComparison.OrdinalIgnoreCase))
        {
            // The server decides the player's offers: a pushed update is stored before the player hears of it.
            Orv.Offers.Abstractions.OffersUpdateEvent? update;
            string? unreadable = null;
            try
            {
                // A body that is not an object gives null without an exception, so the answer
                // below then names no field.
                update = messageBody.ValueKind == JsonValueKind.Object
                    ? messageBody.Deserialize<Orv.Offers.Abstractions.OffersUpdateEvent>(ApiGateway.Api.ApiJson.SerializerOptions)
                    : null;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
            {
                // Name the field whose value does not read (a number out of range, a word for a number).
                update = null;
                // With a path the text reads like "$.updatedOffers[0].id: reason"; without one
                // only the first line of the message is left.
                unreadable = e is JsonException { Path: { Length: > 0 } path } ? path + ": " + Features.FeatureCall.FirstLine(e.Message) : Features.FeatureCall.FirstLine(e.Message);
            }

            if (update is null)
            {
                await BadRequestAsync(context, "The body of an offersUpdate must be an object with an updatedOffers list"
                    + (unreadable is null ? "." : "; it does not read at " + unreadable)).ConfigureAwait(false);
                return;
            }

            // A malformed update is neither stored nor pushed: the player would hold offers the server cannot honour.
            if (Features.OffersFeature.ValidateOffersUpdate(update) is { } problem)
            {
                await BadRequestAsync(context, "The offers update is refused: " + problem).ConfigureAwait(false);
                return;
            }

            // An update with a null or empty list changes no stored state but is still pushed.
            if (update.UpdatedOffers is { Count: > 0 }) await StoreOffersAsync(state, userId, update, context.RequestAborted).ConfigureAwait(false);
        }

        try
        {
            // A cancellation escapes the catch only when the caller aborted the request; one from
            // elsewhere, such as a timeout in the publisher, is answered with 502.
            await PushService.PushAsync(state.Publisher, userId, type, messageBody, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
        {
            // The broker could not be reached or refused the message: say so, as the gateway in front of it.
            state.Logger.LogWarning("Push to {UserId} failed: {Reason}", userId, e.Message);
            context.Response.StatusCode = StatusCodes.Status502BadGateway;
            context.Response.ContentType = "application/json";
            await JsonSerializer.SerializeAsync(context.Response.Body, new { error = "The message broker did not take the message: " + e.Message },
                JsonSerializerOptions.Web, CancellationToken.None).ConfigureAwait(false);
            return;
        }

        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    private static Task BadRequestAsync(HttpContext context, string message)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "application/json";
        return JsonSerializer.SerializeAsync(context.Response.Body, new { error = message }, JsonSerializerOptions.Web, context.RequestAborted);
    }

    /// <summary>
    /// Reads, changes and rewrites the whole state, so the lock must span all three steps or a
    /// concurrent write could be lost.
    /// </summary>
    private static async Task StoreOffersAsync(DevServerState state, Guid userId, Orv.Offers.Abstractions.OffersUpdateEvent update,
        CancellationToken cancellationToken)
    {
        var gate = state.Locks.For(userId);
        // Waits outside the try: a cancelled wait has not taken the gate and must not release it.
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var now = state.Time.GetUtcNow();
            state.Database.InTransaction(userId, unit =>
            {
                var json = unit.ReadState() ?? Players.NewPlayerState.Create(state, userId, now);
                // Stored JSON that is the literal null throws here. The push handler does not
                // catch it, so nothing is written or published.
                var stored = JsonSerializer.Deserialize<StateFusion.View.Rpc.GetStateResponse>(json, ApiGateway.Api.ApiJson.SerializerOptions)
                    ?? throw new InvalidDataException("The stored player state is empty.");
                var changed = Features.OffersFeature.ApplyOffersUpdate(stored, update, now.UtcDateTime);
                unit.WriteState(JsonSerializer.Serialize(changed, ApiGateway.Api.ApiJson.SerializerOptions), now);
                return true;
            });
        }
        finally
        {
            gate.Release();
        }
    }

    private static async Task JournalAsync(HttpContext context, DevServerState state)
    {
        if (!Authorized(context, state))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        // A missing userId reads as an empty string and fails the parse, giving 400. Account
        // existence is not checked here, unlike in a push.
        if (!Guid.TryParse(context.Request.Query["userId"].ToString(), out var userId))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var entries = state.Database.ReadJournal(userId);
        context.Response.ContentType = "application/json";
        await JsonSerializer.SerializeAsync(context.Response.Body, entries, JsonSerializerOptions.Web, context.RequestAborted)
            .ConfigureAwait(false);
    }
}
