using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orv.RequirementFactoty.Abstraction;

namespace Orv.RequirementSystem.Abstractions;

/// <summary>The arguments of a requirement: operator, operands, optional entity id and type key.</summary>
public sealed record RequirementArgs
{
    public string? Operator { get; init; }
    public long[]? Operands { get; init; }
    public int? EntityId { get; init; }
    public string? Type { get; init; }
}

/// <summary>A condition: a kind name and its arguments, tested by the visitor of its kind.</summary>
public interface IRequirement
{
    string Name { get; }
    long Progress { get; }
    RequirementArgs? Args { get; }
    bool Check();
    void SetProgress(long progress);
    void AddProgress(long value);
    void InitializeProgressableVisitor();
    (string Key, object[] Params) GetLocaleWithParams();
    (string Key, object[] Params) GetShortLocaleWithParams();
}

/// <summary>A list of requirements that must all hold; an empty list holds.</summary>
public interface IRequirements
{
    IReadOnlyList<IRequirement> Items { get; }
    bool Check();
}

/// <summary>The checker of one requirement kind; one visitor serves one requirement object for its whole life.</summary>
public interface IRequirementVisitor
{
    bool Check(IRequirement requirement);
    void SubscribeUpdateProgress(IRequirement requirement);
    void UnsubscribeUpdateProgress();
    object[] GetParamsRequirement(IRequirement requirement);
    string GetLocaleKey(IRequirement requirement);
    string GetShortLocaleKey(IRequirement requirement);
}

/// <summary>Base of every requirement kind's checker: no progress, no text parameters, keys "req_" and "req_short_" + kind.</summary>
public abstract class RequirementVisitorBase<TReq> : IRequirementVisitor where TReq : class, IRequirement
{
    bool IRequirementVisitor.Check(IRequirement requirement)
    {
        if (requirement is TReq typed) return Check(typed);
        throw new ArgumentException("Invalid argument type: expected " + typeof(TReq).Name + " but got " + requirement?.GetType().Name);
    }

    public abstract bool Check(TReq requirement);

    public virtual void SubscribeUpdateProgress(IRequirement requirement)
    {
    }

    public virtual void UnsubscribeUpdateProgress()
    {
    }

    public virtual object[] GetParamsRequirement(IRequirement requirement) => [];

    public virtual string GetLocaleKey(IRequirement requirement) => "req_" + requirement.Name;

    public virtual string GetShortLocaleKey(IRequirement requirement) => "req_short_" + requirement.Name;

    /// <summary>The first operand in decimal, or the empty text when there is none.</summary>
    protected static string FirstOperandText(IRequirement requirement) =>
        requirement.Args?.Operands is { Length: > 0 } operands ? operands[0].ToString(CultureInfo.InvariantCulture) : string.Empty;
}

/// <summary>The operators of requirements, compared in signed 64 bits; keys are compared exactly.</summary>
public static class RequirementOperator
{
    /// <summary>
    /// Whether <paramref name="value"/> passes the operator. A null or empty operand array, "bt" with fewer than two
    /// operands and an unknown key never hold; "ne" holds when the value differs from the first operand.
    /// </summary>
    public static bool Evaluate(long value, string? op, long[]? operands)
    {
        if (operands == null || operands.Length == 0 || op == null) return false;
        return op switch
        {
            "eq" => value == operands[0],
            "ne" => value != operands[0],
            "gt" => value > operands[0],
            "ge" => value >= operands[0],
            "lt" => value < operands[0],
            "le" => value <= operands[0],
            "bt" => operands.Length >= 2 && operands[0] <= value && value <= operands[1],
            _ => false,
        };
    }

    /// <summary>The printed symbol of an operator key; the empty text for an unknown one.</summary>
    public static string Symbol(string? op) => op switch
    {
        "eq" => "==",
        "ne" => "!=",
        "gt" => ">",
        "ge" => ">=",
        "lt" => "<",
        "le" => "<=",
        "bt" => "between",
        _ => string.Empty,
    };
}

/// <summary>
/// A requirement. It asks the visitor factory for the checker of its kind the first time it is tested, described or
/// started, and keeps that visitor (and the factory) for its life. The factory is the one given with
/// <see cref="UseFactory"/> (the requirements factory binds itself to the copies it makes of configured ones); without one the
/// requirement does not hold and is described by its default keys.
/// </summary>
[JsonConverter(typeof(RequirementJsonConverter))]
public sealed class Requirement : IRequirement
{
    private IFactoryVisitor? _factory;
    private IRequirementVisitor? _visitor;

    public Requirement(string name, RequirementArgs? args, long progress = 0)
    {
        Name = name ?? string.Empty;
        Args = args;
        Progress = progress;
    }

    public long Progress { get; private set; }

    public string Name { get; }

    public RequirementArgs? Args { get; }

    /// <summary>Sets the factory this requirement takes its visitor from (before its first use).</summary>
    public Requirement UseFactory(IFactoryVisitor factory)
    {
        _factory = factory;
        return this;
    }

    private IRequirementVisitor? Visitor
    {
        get
        {
            if (_visitor != null) return _visitor;
            if (_factory == null) return null;
            _visitor = _factory.CreateVisitor(Name);
            return _visitor;
        }
    }

    public bool Check() => Visitor?.Check(this) ?? false;

    public void SetProgress(long progress) => Progress = progress;

    public void AddProgress(long value) => Progress += value;

    public void InitializeProgressableVisitor() => Visitor?.SubscribeUpdateProgress(this);

    public (string Key, object[] Params) GetLocaleWithParams()
    {
        var visitor = Visitor;
        return visitor == null ? ("req_" + Name, []) : (visitor.GetLocaleKey(this), visitor.GetParamsRequirement(this));
    }

    public (string Key, object[] Params) GetShortLocaleWithParams()
    {
        var visitor = Visitor;
        return visitor == null ? ("req_short_" + Name, []) : (visitor.GetShortLocaleKey(this), visitor.GetParamsRequirement(this));
    }

    /// <summary>"name symbol operand", e.g. "heroLevel >= 10"; the name alone when there is no operand.</summary>
    public override string ToString()
    {
        if (Args?.Operands is not { Length: > 0 } operands) return Name;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Name, RequirementOperator.Symbol(Args.Operator), operands[0]);
    }
}

/// <summary>A list of requirements that must all hold.</summary>
public sealed class Requirements : IRequirements
{
    private readonly List<IRequirement> _items;

    public Requirements(int capacity) => _items = new List<IRequirement>(capacity);

    /// <summary>Stores the given list itself (no copy).</summary>
    public Requirements(List<IRequirement> items) => _items = items ?? throw new ArgumentNullException(nameof(items));

    /// <summary>Copies the entries in order.</summary>
    public Requirements(IEnumerable<Requirement> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = new List<IRequirement>(items);
    }

    public IReadOnlyList<IRequirement> Items => _items;

    /// <summary>True for an empty list; otherwise false at the first item that does not hold.</summary>
    public bool Check()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (!_items[i].Check()) return false;
        }
        return true;
    }

    public override string ToString() => string.Join(", ", _items.Select(i => i.ToString()));
}

/// <summary>
/// Reads a requirement from its configuration form: "name", "args" {"operator", "operands", "entityId", "type", "id"},
/// "target" (operator "ge" with the one operand) and "progress", applied in document order; member names without
/// regard to case, numbers also as strings.
/// </summary>
public sealed class RequirementJsonConverter : JsonConverter<Requirement>
{
    public override Requirement? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A requirement is a JSON object.");
        string name = string.Empty;
        RequirementArgs? args = null;
        long progress = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return new Requirement(name, args, progress);
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A requirement member is expected.");
            var member = reader.GetString() ?? string.Empty;
            reader.Read();
            if (Is(member, "name")) name = ReadText(ref reader) ?? string.Empty;
            else if (Is(member, "args")) args = ReadArgs(ref reader);
            else if (Is(member, "target"))
            {
                var target = ReadLong(ref reader);
                args = (args ?? new RequirementArgs()) with { Operator = "ge", Operands = [target] };
            }
            else if (Is(member, "progress")) progress = ReadLong(ref reader);
            else reader.Skip();
        }
        throw new JsonException("The requirement object is not closed.");
    }

    private static RequirementArgs? ReadArgs(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Requirement args are a JSON object.");
        var args = new RequirementArgs();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return args;
            var member = reader.GetString() ?? string.Empty;
            reader.Read();
            if (Is(member, "operator")) args = args with { Operator = ReadText(ref reader) };
            else if (Is(member, "operands")) args = args with { Operands = ReadOperands(ref reader) };
            else if (Is(member, "entityId") || Is(member, "id"))
                args = args with { EntityId = reader.TokenType == JsonTokenType.Null ? null : ReadInt(ref reader) };
            else if (Is(member, "type")) args = args with { Type = ReadText(ref reader) };
            else reader.Skip();
        }
        throw new JsonException("The requirement args object is not closed.");
    }

    private static long[]? ReadOperands(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Requirement operands are a JSON array.");
        var list = new List<long>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadLong(ref reader));
        return list.ToArray();
    }

    private static int ReadInt(ref Utf8JsonReader reader)
    {
        var value = ReadLong(ref reader);
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : throw new JsonException("The id " + value + " is out of range.");
    }

    /// <summary>A text, or null for a JSON null; anything else is a reading error of the requirement.</summary>
    private static string? ReadText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => null,
        JsonTokenType.String => reader.GetString(),
        _ => throw new JsonException("A text is expected."),
    };

    private static long ReadLong(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.TryGetInt64(out var number) ? number : throw new JsonException("An integer is expected.");
        if (reader.TokenType == JsonTokenType.String &&
            long.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw new JsonException("An integer is expected.");
    }

    private static bool Is(string member, string name) => string.Equals(member, name, StringComparison.OrdinalIgnoreCase);

    public override void Write(Utf8JsonWriter writer, Requirement value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("name", value.Name);
        if (value.Args is { } args)
        {
            writer.WritePropertyName("args");
            writer.WriteStartObject();
            if (args.Operator != null) writer.WriteString("operator", args.Operator);
            if (args.Operands != null)
            {
                writer.WritePropertyName("operands");
                writer.WriteStartArray();
                foreach (var o in args.Operands) writer.WriteNumberValue(o);
                writer.WriteEndArray();
            }
            if (args.EntityId is { } id) writer.WriteNumber("entityId", id);
            if (args.Type != null) writer.WriteString("type", args.Type);
            writer.WriteEndObject();
        }
        if (value.Progress != 0) writer.WriteNumber("progress", value.Progress);
        writer.WriteEndObject();
    }
}

/// <summary>Priority of a dispatcher listener; higher is evaluated first.</summary>
public enum Priority
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>Calls listeners about every 500 ms while their requirements hold, highest priority first.</summary>
public interface IRequirementDispatcher
{
    Guid AddListener(IRequirements requirements, Action callback, Priority priority);
    bool RemoveListener(Guid id);

    /// <summary>Runs one evaluation pass now.</summary>
    void Check();
}
