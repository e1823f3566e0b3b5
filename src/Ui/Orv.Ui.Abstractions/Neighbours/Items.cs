namespace Orv.Ui.Neighbours;

// What the window framework needs of items, rewards and requirements. The items subsystem implements these.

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

public interface IReward
{
    string Type { get; }
    int Id { get; }
    long Amount { get; }
}

public interface IRewards
{
    IReadOnlyList<IReward> AllItems { get; }
    IReadOnlyList<IReward> VisibleItems { get; }
}

public interface ICostItem
{
    string Type { get; }
    int Id { get; }
    long Amount { get; }
    string AssetId { get; }
    string Label { get; }
    string ToStringWithColor(bool isOnlyCost, bool isColored);
    string ToColoredString(bool useAmount);
}

public interface ICost
{
    IReadOnlyList<ICostItem> Items { get; }
}

public interface IInventoryItem
{
    long Quantity { get; }
    string AssetId { get; }
    event Action<IInventoryItem>? OnValueChanged;
}

public interface IInventory
{
    bool IsHasItem(ICostItem costItem);
    IInventoryItem? GetItemByLabel(string label);
    IInventoryItem? GetItemByTypeAndId(string type, int id);
}

public interface IExchangeItem
{
    bool CanApply();
    IRewards Reward { get; }
    void Apply();
}

public interface IExchangeService
{
    IExchangeItem? Get(int id);
}

/// <summary>Descriptions of rewards by type key and id.</summary>
public interface IRewardDataManager
{
    string GetAssetId(int id, string type);
    string GetLabel(int id, string type);
    string GetNameLocale(int id, string type);
    string GetDescriptionLocale(int id, string type);
}

/// <summary>A reward cell with a button (shown in survey and offer windows).</summary>
public interface IRewardItemWithButton
{
    void UpdateItem(IReward reward);
    event Action<IRewardItemWithButton>? OnClicked;
}

/// <summary>The reward window (window key "RewardWindow").</summary>
public interface IRewardWindow
{
    void UpdateRewards(IRewards rewards);
}
