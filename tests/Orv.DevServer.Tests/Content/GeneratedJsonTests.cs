/*
 * Checks that generated JSON contexts, reached through GeneratedJson, cover the game's tables, the
 * player state and the gateway messages, and that they read and write as the shared options or
 * reflection do. Most tests let GeneratedJson.Prepare walk from root types to the object types
 * they reach, collect the offenders and fail with their names. The small records at the top supply
 * cases for start values and for the walk itself, and StartValueJson is the context that names the
 * two start value records.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using ApiGateway.Api;
using Orv.Commons.Json;
using Orv.Configs;

[assembly: JsonRecords(typeof(Orv.DevServer.Tests.Content.StartValueJson))]

namespace Orv.DevServer.Tests.Content;

/// <summary>An init-only member that starts at a value other than its default, with nothing telling reading so.</summary>
public sealed record PlainStartValue
{
    public int Id { get; init; }

    /// <summary>
    /// Generated readers set init-only members together, so a scale missing from the text could
    /// arrive as 0 instead of 1. This record must therefore be left to reflection.
    /// </summary>
    public float Scale { get; init; } = 1f;
}

/// <summary>The same member, its start value also named by the constructor reading uses.</summary>
public sealed record DeclaredStartValue
{
    /// <summary>
    /// Code that makes the record uses this constructor, and the start value test skips a type that
    /// has no public parameterless one.
    /// </summary>
    public DeclaredStartValue()
    {
    }

    /// <summary>
    /// Reading goes through this constructor, so a missing scale arrives as 1 and a missing label
    /// as "none". The defaults must equal the member initialisers below, or records read and
    /// records made in code would start differently. Id is no parameter and starts at 0 either way.
    /// </summary>
    [JsonConstructor]
    internal DeclaredStartValue(float scale = 1f, string label = "none")
    {
        Scale = scale;
        Label = label;
    }

    public int Id { get; init; }

    public float Scale { get; init; } = 1f;

    public string Label { get; init; } = "none";
}

[JsonSerializable(typeof(PlainStartValue))]
[JsonSerializable(typeof(DeclaredStartValue))]
internal sealed partial class StartValueJson : JsonSerializerContext;

/// <summary>A record graph that holds itself, a dictionary of a base type with a derived one, and a member whose type no
/// options can read (two members under one name).</summary>
public sealed record PreparedTree
{
    /// <summary>
    /// The type holds itself, so a walk over its members ends only if types already met are not
    /// entered again.
    /// </summary>
    public List<PreparedTree> Children { get; init; } = [];

    public Dictionary<string, PreparedShape> Shapes { get; init; } = new();

    public CollidingNames? Broken { get; init; }

    public PreparedLeaf[]? Leaves { get; init; }
}

/// <summary>
/// No member mentions PreparedRound; it and its double can be reached only through this attribute.
/// </summary>
[JsonDerivedType(typeof(PreparedRound), "round")]
public abstract record PreparedShape;

public sealed record PreparedRound(double Radius) : PreparedShape;

public sealed record PreparedLeaf(long Weight);

/// <summary>
/// Both members claim the name "x", so building the metadata for this type throws
/// InvalidOperationException.
/// </summary>
public sealed class CollidingNames
{
    [JsonPropertyName("x")]
    public int A { get; set; }

    [JsonPropertyName("x")]
    public int B { get; set; }
}

/// <summary>The tables, the player state and the gateway's messages have generated JSON code.</summary>
public class GeneratedJsonTests
{
    /// <summary>Every object type the roots hold, the roots included (value types read by converters are left out).</summary>
    private static List<Type> ObjectTypes(IEnumerable<Type> roots) =>
        GeneratedJson.Prepare(ApiJson.GeneratedOptions, roots).Where(i => i.Kind == JsonTypeInfoKind.Object).Select(i => i.Type).ToList();

    [Fact]
    public void PreparingARecordBuildsEveryTypeItReachesAndSkipsOnlyWhatCannotBeRead()
    {
        // Fresh options on reflection alone keep the shared contexts out of the result.
        var options = new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var built = GeneratedJson.Prepare(options, typeof(PreparedTree)).Select(i => i.Type).ToHashSet();
        // Each entry stands for one way of being reached: string as the dictionary's key,
        // PreparedRound as a derived type, double and long as members of types found further in.
        Type[] reached = [typeof(PreparedTree), typeof(List<PreparedTree>), typeof(Dictionary<string, PreparedShape>), typeof(string),
            typeof(PreparedShape), typeof(PreparedRound), typeof(double), typeof(PreparedLeaf[]), typeof(PreparedLeaf), typeof(long)];
        var missed = reached.Where(t => !built.Contains(t)).ToList();
        Assert.True(missed.Count == 0, "not built: " + Names(missed));
        Assert.DoesNotContain(typeof(CollidingNames), built);
        // The refused type is still refused where it is read.
        Assert.Throws<InvalidOperationException>(() => options.GetTypeInfo(typeof(CollidingNames)));
    }

    /// <summary>The shared options with reflection in place of the generated contexts.</summary>
    private static readonly JsonSerializerOptions ByReflection = new(ApiJson.GeneratedOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    private static string Names(IEnumerable<Type> types) => string.Join(", ", types.Select(t => t.FullName).Order(StringComparer.Ordinal));

    [Fact]
    public void EveryTableRecordIsNamedByAGeneratedContext()
    {
        // Being named by a context does not yet mean being read by it: StartValueJson names
        // PlainStartValue, yet GeneratedJson gives no type info for it.
        // EveryTableRecordIsReadByGeneratedCode asks that stricter question.
        var undeclared = ObjectTypes(GameTables.All.Select(t => t.RecordType))
            .Where(t => !GeneratedJson.Instance.Declares(t, ApiJson.SerializerOptions)).ToList();
        Assert.True(undeclared.Count == 0, "no generated context names: " + Names(undeclared));
    }

    [Fact]
    public void ThePlayerStateAndTheGatewayMessagesAreReadByGeneratedCode()
    {
        // A null type info means that no generated code is offered for the type. The walk covers
        // the nested records as well as the four roots.
        var reflected = ObjectTypes([typeof(StateFusion.View.Rpc.GetStateResponse), typeof(ApiGateway.Api.Feature.RpcBatchRequest),
                typeof(ApiGateway.Api.Feature.RpcBatchResponse), typeof(ApiGateway.Api.Session.InitSessionResponse)])
            .Where(t => GeneratedJson.Instance.GetTypeInfo(t, ApiJson.GeneratedOptions) is null).ToList();
        Assert.True(reflected.Count == 0, "read by reflection: " + Names(reflected));
    }

    /// <summary>The shared options with the generated contexts alone: what no context holds cannot be read at all.</summary>
    private static readonly JsonSerializerOptions ContextsOnly = new(ApiJson.GeneratedOptions) { TypeInfoResolver = GeneratedJson.Instance };

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryContentTableReadsWithTheGeneratedContextsAlone()
    {
        var texts = Directory.EnumerateFiles(Path.Combine(ContentFolder, "configs"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);
        var issues = new List<Orv.Commons.Configs.ConfigIssue>();
        // These options have no reflection to fall back on, so a record missing from the contexts
        // cannot be read unnoticed.
        var set = Orv.Commons.Configs.ConfigTableLoader.Load(GameTables.All, texts, ContextsOnly, issues);
        Assert.Equal([], issues.Where(i => i.IsError).Select(i => i.ToString()));
        // A definition without a content file is allowed; where there is a file, its table must
        // really be in the loaded set.
        Assert.All(GameTables.All.Where(t => texts.ContainsKey(t.Key)), t => Assert.True(set.TryGet(t.Key, out _), t.Key));
    }

    /// <summary>A state holding every kind of record, every member set, read, written and read back with the generated
    /// contexts alone.</summary>
    [Fact]
    public void ThePlayerStateReadsAndWritesWithTheGeneratedContextsAlone()
    {
        // The three comparisons change one side at a time: first the options that write, then the
        // options that read, then a second pass over the text already written. EveryStateRecord
        // uses fixed values, so separate calls give the same text.
        var full = JsonSerializer.Deserialize<StateFusion.View.Rpc.GetStateResponse>(EveryStateRecord(), ContextsOnly)!;
        var written = JsonSerializer.Serialize(full, ContextsOnly);
        Assert.Equal(JsonSerializer.Serialize(full, ApiJson.SerializerOptions), written);
        Assert.Equal(written, JsonSerializer.Serialize(JsonSerializer.Deserialize<StateFusion.View.Rpc.GetStateResponse>(EveryStateRecord(), ApiJson.SerializerOptions), ContextsOnly));
        Assert.Equal(written, JsonSerializer.Serialize(JsonSerializer.Deserialize<StateFusion.View.Rpc.GetStateResponse>(written, ContextsOnly), ContextsOnly));
    }

    /// <summary>A state whose every member holds one record with every member set (quest data included).</summary>
    private static string EveryStateRecord()
    {
        var seen = new HashSet<Type>();
        return Sample(typeof(StateFusion.View.Rpc.GetStateResponse), seen)!.ToJsonString();
    }

    /// <summary>
    /// Builds sample JSON from the type's metadata, recursing into elements and members until it
    /// reaches leaves. The path set holds only the object types now being built, and the converter
    /// is the one set on the member, used when the value is a leaf.
    /// </summary>
    private static System.Text.Json.Nodes.JsonNode? Sample(Type type, HashSet<Type> path, JsonConverter? converter = null)
    {
        // A nullable type is sampled as the type inside it, so the member gets a value instead of
        // null.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(JsonElement)) return System.Text.Json.Nodes.JsonNode.Parse("""{"step":3,"tags":["a"]}""");
        var info = ApiJson.GeneratedOptions.GetTypeInfo(target);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Enumerable:
                return new System.Text.Json.Nodes.JsonArray(Sample(info.ElementType!, path));
            case JsonTypeInfoKind.Dictionary:
                // The key "1" can be read both as text and as a number, so it suits dictionaries
                // keyed by either.
                return new System.Text.Json.Nodes.JsonObject { ["1"] = Sample(info.ElementType!, path) };
            // The guard also enters the type in the path. If the type is already there, Add
            // returns false and the next object case returns null, so a type A holding a list of A
            // gives a list with a single null.
            case JsonTypeInfoKind.Object when path.Add(target):
                var node = new System.Text.Json.Nodes.JsonObject();
                // Members with neither a setter nor a constructor parameter are left out, as
                // reading could not fill them.
                foreach (var property in info.Properties.Where(p => p.Set is not null || p.AssociatedParameter is not null))
                {
                    node[property.Name] = Sample(property.PropertyType, path, property.CustomConverter);
                }
                // Leaving the path lets a sibling member of the same type get a full record too,
                // not null.
                path.Remove(target);
                return node;
            case JsonTypeInfoKind.Object:
                return null;
            default:
                // A value as the member's converter (or the options') writes it.
                var options = ApiJson.SerializerOptions;
                if (converter is not null)
                {
                    // The shared options must not take on one member's converter, so a copy is
                    // changed; first place makes it win over other converters for the same type.
                    options = new JsonSerializerOptions(ApiJson.SerializerOptions);
                    options.Converters.Insert(0, converter);
                }
                // Written as the declared type, nullable included, so that a converter made for
                // the nullable form is the one applied.
                return JsonSerializer.SerializeToNode(LeafValue(target), type, options);
        }
    }

    /// <summary>
    /// Most values differ from their type's default, so a member lost on one side shows up in the
    /// compared texts. Enums give their last value, for instance 2 out of 0, 1 and 2. Other value
    /// types fall back to their default, and other reference types to null.
    /// </summary>
    private static object? LeafValue(Type type) => type switch
    {
        _ when type == typeof(string) => "text",
        _ when type == typeof(bool) => true,
        _ when type == typeof(DateTime) => new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc),
        _ when type == typeof(DateTimeOffset) => new DateTimeOffset(2026, 12, 26, 10, 0, 0, TimeSpan.Zero),
        _ when type == typeof(TimeSpan) => TimeSpan.FromSeconds(90),
        _ when type == typeof(Guid) => new Guid("16fd2706-8baf-433b-82eb-8c7fada847da"),
        _ when type.IsEnum => Enum.GetValues(type).GetValue(Enum.GetValues(type).Length - 1),
        _ when type.IsPrimitive || type == typeof(decimal) => Convert.ChangeType(7, type, System.Globalization.CultureInfo.InvariantCulture),
        _ => type.IsValueType ? Activator.CreateInstance(type) : null,
    };

    [Fact]
    public void EveryTableRecordIsReadByGeneratedCode()
    {
        var reflected = ObjectTypes(GameTables.All.Select(t => t.RecordType))
            .Where(t => GeneratedJson.Instance.GetTypeInfo(t, ApiJson.SerializerOptions) is null).ToList();
        Assert.True(reflected.Count == 0, "read by reflection: " + Names(reflected));
    }

    /// <summary>A row that leaves members out (here: all of them) reads the same by generated code as by reflection:
    /// members that start at other values than their defaults keep them.</summary>
    [Fact]
    public void ARowLeavingMembersOutReadsAsReflectionReadsIt()
    {
        var differing = new List<string>();
        foreach (var type in ObjectTypes(GameTables.All.Select(t => t.RecordType)).Where(t => !t.IsAbstract))
        {
            // Only the reading differs between these two calls, since ReadEmpty writes both
            // results with the shared options. Two failures with the same exception type count as
            // equal.
            var generated = ReadEmpty(type, ApiJson.SerializerOptions);
            var reflected = ReadEmpty(type, ByReflection);
            if (generated != reflected) differing.Add(type.FullName + ": " + generated + " against " + reflected);
        }
        Assert.True(differing.Count == 0, string.Join("\n", differing));
    }

    /// <summary>A member given a default by the constructor reading uses starts at that value in a record made in code.</summary>
    [Fact]
    public void TheReadingConstructorsDefaultsAreTheStartValuesOfTheMembers()
    {
        var differing = new List<string>();
        // DeclaredStartValue is added so that at least one type with constructor defaults is
        // examined, whatever the tables hold.
        foreach (var type in ObjectTypes(GameTables.All.Select(t => t.RecordType)).Append(typeof(DeclaredStartValue)))
        {
            // Init-only members can also appear as parameters, marked as member initialisers; only
            // real constructor parameters with a default are wanted. For DeclaredStartValue that
            // leaves scale and label, not id.
            var defaulted = ApiJson.SerializerOptions.GetTypeInfo(type).Properties
                .Where(p => p.AssociatedParameter is { IsMemberInitializer: false, HasDefaultValue: true }).ToList();
            if (defaulted.Count == 0 || type.GetConstructor(Type.EmptyTypes) is null) continue;
            var read = JsonSerializer.Deserialize("{}", type, ApiJson.SerializerOptions)!;
            var made = Activator.CreateInstance(type)!;
            foreach (var member in defaulted)
            {
                // Comparing the written JSON judges lists and nested records by content, where
                // separate instances might not compare equal.
                var (left, right) = (Written(member.Get!(read), member.PropertyType), Written(member.Get!(made), member.PropertyType));
                if (left != right) differing.Add(type.FullName + "." + member.Name + ": read " + left + ", made " + right);
            }
        }
        Assert.True(differing.Count == 0, string.Join("\n", differing));
    }

    [Fact]
    public void AStartValueOnlyTheMemberNamesIsReadByReflectionAndKept()
    {
        // With no generated type info the shared options turn to reflection, which leaves a member
        // missing from the text at its start value.
        Assert.Null(GeneratedJson.Instance.GetTypeInfo(typeof(PlainStartValue), ApiJson.SerializerOptions));
        Assert.Equal(new PlainStartValue { Id = 4, Scale = 1f }, JsonSerializer.Deserialize<PlainStartValue>("""{"id":4}""", ApiJson.SerializerOptions));
    }

    /// <summary>
    /// The second case shows that an explicit 0 is kept and not mistaken for a missing scale; the
    /// third that a missing id is 0.
    /// </summary>
    [Theory]
    [InlineData("""{"id":4}""", 4, 1f, "none")]
    [InlineData("""{"id":4,"scale":0,"label":"x"}""", 4, 0f, "x")]
    [InlineData("""{"scale":2.5}""", 0, 2.5f, "none")]
    public void AStartValueTheReadingConstructorNamesIsReadByGeneratedCodeAndKept(string json, int id, float scale, string label)
    {
        Assert.NotNull(GeneratedJson.Instance.GetTypeInfo(typeof(DeclaredStartValue), ApiJson.SerializerOptions));
        Assert.Equal(new DeclaredStartValue { Id = id, Scale = scale, Label = label }, JsonSerializer.Deserialize<DeclaredStartValue>(json, ApiJson.SerializerOptions));
    }

    private static string Written(object? value, Type type) => JsonSerializer.Serialize(value, type, ApiJson.SerializerOptions);

    /// <summary>An empty object read as <paramref name="type"/> and written back, or the reason it cannot be read.</summary>
    private static string ReadEmpty(Type type, JsonSerializerOptions options)
    {
        try
        {
            return JsonSerializer.Serialize(JsonSerializer.Deserialize("{}", type, options), type, ApiJson.SerializerOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // A failure becomes text, so the caller can go on to the other types. Only the
            // exception's type is kept, so differences in message wording do not count.
            return "fails: " + e.GetType().Name;
        }
    }
}
