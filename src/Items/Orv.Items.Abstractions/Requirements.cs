namespace Orv.Items.Abstractions;

/// <summary>Arguments of a requirement as configured.</summary>
public sealed record RequirementArgs
{
    public string? Operator { get; init; }
    public long[]? Operands { get; init; }
    public int? EntityId { get; init; }
    public string? Type { get; init; }
}

/// <summary>A requirement record as read from configuration.</summary>
public sealed record RequirementRecord
{
    public string Name { get; init; } = string.Empty;
    public RequirementArgs? Args { get; init; }
}

/// <summary>A condition the player may have to meet.</summary>
public interface IRequirement
{
    /// <summary>The requirement key, such as "buildingLevel" or "hasResource".</summary>
    string Name { get; }
    RequirementArgs? Args { get; }
    bool Check();
    (string Key, object[] Params) GetLocaleWithParams();
    (string Key, object[] Params) GetShortLocaleWithParams();
}

/// <summary>A set of requirements; an empty set holds.</summary>
public interface IRequirements
{
    IReadOnlyList<IRequirement> Items { get; }
    bool Check();
}

/// <summary>Builds live requirement sets from configured records.</summary>
public interface IRequirementsFactory
{
    IRequirements Create(IReadOnlyList<RequirementRecord>? records);
}

public enum ListenerPriority
{
    Low = 0,
    Medium = 1,
    High = 2,
}

public interface IRequirementDispatcher
{
    /// <summary>Calls <paramref name="callback"/> whenever the requirements' state may have changed.</summary>
    Guid AddListener(IRequirements requirements, Action callback, ListenerPriority priority);
    bool RemoveListener(Guid id);
}
