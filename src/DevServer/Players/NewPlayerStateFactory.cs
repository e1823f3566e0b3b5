using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orv.DevServer.Players;

/// <summary>
/// Builds the saved state of a new player from the JSON files of the "newplayer" content folder. Each
/// file is one JSON object holding members of the login state; files are merged in file-name order
/// (a list member that appears in several files is concatenated, any other member is replaced), so
/// each subsystem can bring its own file. The player's own values (the seed and its user id, the
/// first build date of the initial buildings) are filled in at creation.
/// </summary>
internal sealed class NewPlayerStateFactory
{
    private readonly string _folder;

    public NewPlayerStateFactory(string folder)
    {
        _folder = folder;
    }

    /// <summary>The merged template, read anew for every player so that edits apply without a restart.</summary>
    public JsonObject ReadTemplate()
    {
        var merged = new JsonObject();
        if (!Directory.Exists(_folder))
        {
            return merged;
        }

        foreach (var path in Directory.EnumerateFiles(_folder, "*.json", SearchOption.TopDirectoryOnly)
                     .OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            JsonNode? node;
            try
            {
                node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                });
            }
            catch (JsonException e)
            {
                throw new InvalidDataException("The new-player file " + Path.GetFileName(path) + " is not valid JSON: " + e.Message, e);
            }

            if (node is not JsonObject part)
            {
                throw new InvalidDataException("The new-player file " + Path.GetFileName(path) + " must hold one JSON object.");
            }

            foreach (var (name, value) in part.ToList())
            {
                part.Remove(name);
                if (merged[name] is JsonArray existing && value is JsonArray added)
                {
                    foreach (var item in added.ToList())
                    {
                        added.Remove(item);
                        existing.Add(item);
                    }
                }
                else
                {
                    merged[name] = value;
                }
            }
        }

        return merged;
    }

    /// <summary>The new player's state as JSON, before it is checked against the login-state record.</summary>
    public JsonObject CreateJson(Guid userId, DateTimeOffset now)
    {
        var state = ReadTemplate();
        state["seed"] = new JsonObject
        {
            ["userId"] = userId.ToString("D"),
            ["currentSeed"] = RandomSeed(),
        };

        if (state["buildings"] is JsonArray buildings)
        {
            foreach (var building in buildings.OfType<JsonObject>())
            {
                if (!building.ContainsKey("initialBuildDate"))
                {
                    building["initialBuildDate"] = now.ToUnixTimeMilliseconds();
                }
            }
        }

        // A producer's last collection in the template is relative to the creation: 0 is "at creation", a
        // negative value that many milliseconds before it (so a new turf can hold some income already).
        if (state["resourceProducers"] is JsonArray producers)
        {
            foreach (var producer in producers.OfType<JsonObject>())
            {
                var offset = producer["lastCollectDate"] is JsonValue v && v.TryGetValue<long>(out var ms) ? ms : 0L;
                if (offset <= 0)
                {
                    producer["lastCollectDate"] = now.ToUnixTimeMilliseconds() + offset;
                }
            }
        }

        return state;
    }

    private static long RandomSeed()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToInt64(bytes) & long.MaxValue;
    }
}
