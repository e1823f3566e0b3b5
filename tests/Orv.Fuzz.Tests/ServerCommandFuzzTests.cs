/*
 * Posts damaged JSON command batches to a development server and checks what each does to one
 * player's stored state. Well-formed batches are built first, the mutator turns them into seeded
 * inputs, and each input gets its own operation id just before it goes to /rpc/batch. The state is
 * read before and after the post; Taken judges the answer and Reads checks that the state still
 * deserializes. The inputs share one server and player, so a taken command changes the starting
 * point of the next. Faults are gathered in a tally and asserted after the loop.
 */
using Xunit.Abstractions;
using System.Globalization;
using System.Text.Json;
using ApiGateway.Api;
using StateFusion.View.Rpc;

namespace Orv.Fuzz.Tests;

/// <summary>
/// Damaged client commands go to the development server's gateway and feature handlers as the game sends them (a batch
/// over HTTPS with the player's token): a refused one leaves the stored state as it was, byte for byte; one the server
/// takes leaves a state that still reads; none makes the server fail.
/// </summary>
public sealed class ServerCommandFuzzTests(ITestOutputHelper output)
{
    private const int Count = 1_000;

    [Fact]
    public void Damaged_commands_are_refused_without_changing_the_stored_state()
    {
        using var server = new FuzzServer();
        var player = server.NewPlayer();
        // Some commands carry the time as Unix milliseconds and others as round-trip text; the
        // invariant culture keeps both independent of the machine's settings.
        var ms = FuzzServer.Now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        var date = FuzzServer.Now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        // Each entry starts inside the feature string, whose opening quote the batch template
        // supplies, and ends with the brace that closes the arguments. The gacha entry is an
        // escaped string because a raw literal cannot end with the quote needed before the date.
        string[] commands =
        [
            """user","name":"startTutorial","arguments":{"tutorialId":"fs_consent"}""",
            """user","name":"completeTutorial","arguments":{"tutorialId":"fs_consent","skipped":false}""",
            """building","name":"startConstruction","arguments":{"buildingId":2,"nextLevel":2,"startDate":""" + ms + ""","duration":60000}""",
            """building","name":"completeConstruction","arguments":{"buildingId":2,"nextLevel":2}""",
            """hero","name":"upgradeHeroLevel","arguments":{"heroId":2,"level":4}""",
            """hero","name":"upgradeSkillLevel","arguments":{"heroId":2,"skillId":21,"level":3}""",
            """hero","name":"summonHero","arguments":{"heroId":3}""",
            """resourceProduction","name":"collectResource","arguments":{"producerId":1,"collectDate":""" + ms + ""","collectedAmount":10}""",
            """resourceProduction","name":"setResidents","arguments":{"producerId":1,"residents":[1,2],"collectDate":""" + ms + ""","collectedAmount":0}""",
            """gun","name":"upgradeGunLevel","arguments":{"gunId":1,"level":2}""",
            "gacha\",\"name\":\"gachaFreeSpin\",\"arguments\":{\"gachaId\":1,\"spinedAt\":\"" + date + "\",\"reward\":{\"type\":\"hero\",\"id\":1,\"amount\":1}}",
            """offer","name":"takeOffer","arguments":{"offerId":1}""",
            """quest","name":"startQuest","arguments":{"questId":1}""",
            """inventory","name":"openLootBoxes","arguments":{"chanceBasedLootBoxes":[{"lootBoxId":1,"amount":1}]}""",
        ];
        var batches = commands.Select(c =>
            "{\"timestamp\":\"" + date + "\",\"requests\":[{\"operationId\":\"@@ID@@\",\"feature\":\"" + c + "}]}").ToList();

        var tally = new FuzzTally();
        foreach (var (_, input) in Mutator.Many(batches, firstSeed: 575_000, Count))
        {
            // Every input is a new operation: the server does not answer it from its journal.
            var id = new Guid(input.Seed, 0x5a, 0x4b, 1, 2, 3, 4, 5, 6, 7, 8).ToString("D");
            // The id goes in after the damage, so it arrives whole. If the damage broke the
            // placeholder itself, nothing is replaced and the body is sent as it is.
            var body = Replace(input.Bytes, "@@ID@@", id);
            var before = server.Host.ReadPlayerState(player.UserId);
            var (status, answer) = server.Post("/rpc/batch", body, player.Token);
            var after = server.Host.ReadPlayerState(player.UserId);
            var taken = Taken(status, answer, out var problem);
            // The order matters: Taken also returns false on a problem, so a server failure must
            // be recorded before the refusal checks. Readability is required of taken and refused
            // inputs alike.
            if (problem != null) tally.Fault(input, problem);
            else if (!Reads(after)) tally.Fault(input, "the stored state no longer reads");
            else if (!taken && after != before) tally.Fault(input, "refused, yet the stored state changed");
            else tally.Count(taken ? "taken" : "refused, state unchanged");
        }

        output.WriteLine(tally.Summary());
        Assert.True(tally.Faults.Count == 0, tally.Summary());
        // More than 500 of the 1000 inputs must be refused, so a run that hardly exercises refusal
        // cannot pass.
        Assert.True(tally["refused, state unchanged"] > Count / 2, tally.Summary());
    }

    /// <summary>Whether some call of the batch was taken; a problem when the server failed or answered something unreadable.</summary>
    private static bool Taken(int status, string answer, out string? problem)
    {
        problem = null;
        if (status >= 500)
        {
            problem = "the server failed: HTTP " + status + " " + answer;
            return false;
        }
        // A 4xx status is a plain refusal, whatever its body holds.
        if (status >= 400) return false;
        try
        {
            using var document = JsonDocument.Parse(answer);
            var root = document.RootElement;
            // An error at the root refuses the whole batch, so there are no responses to look
            // through.
            if (root.TryGetProperty("error", out _)) return false;
            foreach (var response in root.GetProperty("value").GetProperty("responses").EnumerateArray())
            {
                // One result with a value is enough, since that call alone may have changed the
                // state.
                if (response.GetProperty("result").TryGetProperty("value", out _)) return true;
            }
            return false;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Malformed JSON, a missing property and a value of the wrong kind all end here.
            problem = "the answer does not read as a gateway answer: " + answer;
            return false;
        }
    }

    /// <summary>
    /// An absent state counts as unreadable, and so does the JSON text "null", which deserializes
    /// to null without throwing.
    /// </summary>
    private static bool Reads(string? state)
    {
        if (state == null) return false;
        try
        {
            return JsonSerializer.Deserialize<GetStateResponse>(state, ApiJson.SerializerOptions) != null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Works on bytes, so damaged input is never decoded and encoded again. Only the tail after a
    /// match is searched further, so the inserted value is not scanned; the placeholder must not be
    /// empty, as it would match at 0 forever.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string placeholder, string value)
    {
        var from = System.Text.Encoding.UTF8.GetBytes(placeholder);
        var at = bytes.AsSpan().IndexOf(from);
        if (at < 0) return bytes;
        return [.. bytes[..at], .. System.Text.Encoding.UTF8.GetBytes(value), .. Replace(bytes[(at + from.Length)..], placeholder, value)];
    }
}
