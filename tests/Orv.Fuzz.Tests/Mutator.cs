using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orv.Fuzz.Tests;

/// <summary>The kinds of damage a mutated input carries.</summary>
public enum Mutation
{
    Truncated,
    WrongType,
    HugeNumber,
    MissingField,
    ExtraField,
    InvalidUtf8,
    NullValue,
    FlippedBytes,
}

/// <summary>One mutated input: its bytes, the damage done and the seed that makes it again.</summary>
public sealed record MutatedInput(int Seed, Mutation Mutation, byte[] Bytes)
{
    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => $"seed {Seed} ({Mutation}): {Shorten(Text)}";

    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "...";
}

/// <summary>
/// Makes damaged copies of a JSON text, each from its own seed, so that any input is made again from its seed alone:
/// cut short, a value of the wrong type, a huge or out-of-range number, a member left out or one added, bytes that are
/// not UTF-8, a null in place of a value, or a few bytes changed. Structural damage lands on one node picked at random
/// among all of the document's nodes, so deep fields are hit as often as the top ones.
/// </summary>
public static class Mutator
{
    private static readonly Mutation[] Kinds = Enum.GetValues<Mutation>();

    private static readonly string[] HugeNumbers =
    [
        "1e308", "-1e308", "1e999", "9223372036854775808", "-9223372036854775809", "18446744073709551616",
        "2147483648", "-2147483649", "4294967296", "99999999999999999999999999999999", "1.7976931348623157e308",
        "0.000000000000000000000000000001", "-0", "1E+400", "123456789012345678901234567890.5",
    ];

    private static readonly string[] OddValues =
    [
        "\"\"", "\"x\"", "\"2026-13-45T99:99:99Z\"", "\"not-a-guid\"", "0", "-1", "1.5", "true", "false", "[]", "{}",
        "[null]", "[[]]", "[{}]", "{\"a\":null}", "\"\\u0000\"", "\"@@SURROGATE@@\"", "\"9223372036854775808\"",
    ];

    private const string Punctuation = "{}[]\",:0-9.eE";

    /// <summary>The input of <paramref name="seed"/> made from <paramref name="json"/>.</summary>
    public static MutatedInput Mutate(string json, int seed)
    {
        var random = new Random(seed);
        var kind = Kinds[random.Next(Kinds.Length)];
        var bytes = kind switch
        {
            Mutation.Truncated => Truncate(json, random),
            Mutation.InvalidUtf8 => BreakUtf8(json, random),
            Mutation.FlippedBytes => FlipBytes(json, random),
            _ => Structural(json, kind, random),
        };
        return new MutatedInput(seed, kind, bytes);
    }

    /// <summary>Inputs <paramref name="firstSeed"/> onwards, <paramref name="count"/> of them, each from one of the bases.</summary>
    public static IEnumerable<(int Base, MutatedInput Input)> Many(IReadOnlyList<string> bases, int firstSeed, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var seed = firstSeed + i;
            var which = (int)((uint)seed * 2654435761u % (uint)bases.Count);
            yield return (which, Mutate(bases[which], seed));
        }
    }

    private static byte[] Truncate(string json, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        return bytes[..random.Next(bytes.Length)];
    }

    private static byte[] BreakUtf8(string json, Random random)
    {
        byte[][] broken = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE2, 0x82], [0xC0, 0xAF], [0x80]];
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(json));
        // Inside a string where one is near, so the damage reaches the readers of texts and not only the tokenizer.
        var quotes = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == (byte)'"').ToList();
        var times = 1 + random.Next(3);
        for (var n = 0; n < times; n++)
        {
            var at = quotes.Count > 0 && random.Next(4) > 0 ? quotes[random.Next(quotes.Count)] + 1 : random.Next(bytes.Count + 1);
            bytes.InsertRange(Math.Min(at, bytes.Count), broken[random.Next(broken.Length)]);
        }
        return bytes.ToArray();
    }

    private static byte[] FlipBytes(string json, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        if (bytes.Length == 0) return [(byte)random.Next(256)];
        var times = 1 + random.Next(4);
        for (var n = 0; n < times; n++)
        {
            var at = random.Next(bytes.Length);
            bytes[at] = random.Next(3) switch
            {
                0 => (byte)random.Next(256),
                1 => (byte)Punctuation[random.Next(Punctuation.Length)],
                _ => (byte)(bytes[at] ^ (1 << random.Next(8))),
            };
        }
        return bytes;
    }

    private static byte[] Structural(string json, Mutation kind, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return FlipBytes(json, random);
        }
        if (root is null) return Encoding.UTF8.GetBytes(OddValues[random.Next(OddValues.Length)]);

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var times = 1 + (random.Next(4) == 0 ? random.Next(3) : 0);
        string? raw = null;
        for (var n = 0; n < times; n++)
        {
            var target = nodes[random.Next(nodes.Count)];
            switch (kind)
            {
                case Mutation.WrongType:
                    root = Replace(root, target, WrongTypeFor(target, random));
                    break;
                case Mutation.HugeNumber:
                    var numbers = nodes.Where(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                    var place = numbers.Count > 0 ? numbers[random.Next(numbers.Count)] : target;
                    // The serializer writes only numbers it can hold: the huge one goes in as a marker replaced in the text.
                    root = Replace(root, place, JsonValue.Create("@@HUGE@@"));
                    raw = HugeNumbers[random.Next(HugeNumbers.Length)];
                    break;
                case Mutation.MissingField:
                    RemoveOne(target, random);
                    break;
                case Mutation.ExtraField:
                    AddOne(target, random);
                    break;
                case Mutation.NullValue:
                    root = Replace(root, target, null);
                    break;
            }
            nodes.Clear();
            if (root is null) break;
            Collect(root, nodes);
        }
        var text = root?.ToJsonString() ?? "null";
        if (raw != null) text = text.Replace("\"@@HUGE@@\"", raw, StringComparison.Ordinal);
        // A lone half of a surrogate pair, which the writer will not write: put in the text afterwards.
        text = text.Replace("@@SURROGATE@@", "\\ud800", StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text);
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) if (child != null) Collect(child, into);
                break;
            case JsonArray a:
                foreach (var child in a) if (child != null) Collect(child, into);
                break;
        }
    }

    private static JsonNode? WrongTypeFor(JsonNode node, Random random)
    {
        string[] choices = node switch
        {
            JsonObject => ["[]", "\"text\"", "0", "true", "[{}]"],
            JsonArray => ["{}", "\"text\"", "1", "false", "{\"0\":1}"],
            JsonValue v when v.GetValueKind() == JsonValueKind.String => ["0", "-7", "true", "{}", "[]", "1.25"],
            JsonValue v when v.GetValueKind() == JsonValueKind.Number => ["\"12\"", "\"twelve\"", "true", "{}", "[]", "\"\""],
            _ => ["\"true\"", "1", "{}", "[]", "\"\""],
        };
        return JsonNode.Parse(choices[random.Next(choices.Length)]);
    }

    /// <summary>Puts <paramref name="value"/> where <paramref name="target"/> was; the new root when the target was the root.</summary>
    private static JsonNode? Replace(JsonNode root, JsonNode target, JsonNode? value)
    {
        if (ReferenceEquals(root, target)) return value;
        switch (target.Parent)
        {
            case JsonObject parent:
                parent[target.GetPropertyName()] = value;
                break;
            case JsonArray parent:
                parent[target.GetElementIndex()] = value;
                break;
        }
        return root;
    }

    private static void RemoveOne(JsonNode target, Random random)
    {
        var container = target is JsonObject or JsonArray ? target : target.Parent;
        switch (container)
        {
            case JsonObject o when o.Count > 0:
                o.Remove(o.ElementAt(random.Next(o.Count)).Key);
                break;
            case JsonArray a when a.Count > 0:
                a.RemoveAt(random.Next(a.Count));
                break;
        }
    }

    private static void AddOne(JsonNode target, Random random)
    {
        var container = target is JsonObject or JsonArray ? target : target.Parent;
        var value = JsonNode.Parse(OddValues[random.Next(OddValues.Length)]);
        switch (container)
        {
            case JsonObject o:
                // A name it does not know, or one it knows in other letters (the readers ignore case).
                var known = o.Count > 0 && random.Next(2) == 0 ? o.ElementAt(random.Next(o.Count)).Key : null;
                var name = known != null ? Flip(known) : "extra" + random.Next(1000);
                if (!o.ContainsKey(name)) o[name] = value;
                break;
            case JsonArray a:
                a.Insert(random.Next(a.Count + 1), value);
                break;
        }
    }

    private static string Flip(string name) =>
        string.Concat(name.Select((c, i) => i % 2 == 0 ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c)));
}
