/*
 * Defines the mission objects and what they share: identity, rewards, start and completion.
 * Completion runs through Mission.CompleteMission, which marks the mission, grants its rewards,
 * calls DeactivateMission and then tells the listeners. DirectControlMission overrides that hook
 * to pay scene loot as well, while battle and race missions only add their own data.
 * MissionServices supplies the reward registry and the current loot storage, and either may be
 * absent at completion.
 */
using System.Globalization;
using Orv.BattleService.Abstractions;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;

namespace Orv.MissionSystem.Runtime.Models;

/// <summary>What a mission needs at completion: the reward registry and the loot storage of the running scene.</summary>
public sealed class MissionServices
{
    private readonly ScenePart<ILootStorage> _lootStorage;

    /// <summary>
    /// The reward registry may be null, in which case completion pays nothing. The loot holder may
    /// not, though the storage inside it may be.
    /// </summary>
    public MissionServices(IRewardDataManager? rewardDataManager, ScenePart<ILootStorage> lootStorage)
    {
        RewardDataManager = rewardDataManager;
        _lootStorage = lootStorage ?? throw new ArgumentNullException(nameof(lootStorage));
    }

    public IRewardDataManager? RewardDataManager { get; }

    /// <summary>The loot storage of the street scene that plays now, or null.</summary>
    public ILootStorage? LootStorage => _lootStorage.Instance;
}

/// <summary>The identity fields of a mission, as built from its table record.</summary>
public sealed record MissionInfo(long Id, int BuildingId, long MapObjectId, int Order, string Description, string NpcAssetId,
    IRequirements Requirements, bool IsCompleted);

public abstract class Mission : IMission
{
    protected Mission(MissionInfo info, IRewards rewards, MissionServices services)
    {
        Id = info.Id;
        BuildingId = info.BuildingId;
        MapObjectId = info.MapObjectId;
        Order = info.Order;
        Description = info.Description;
        NpcAssetId = info.NpcAssetId;
        Requirements = info.Requirements;
        IsCompleted = info.IsCompleted;
        Rewards = rewards;
        Services = services;
    }

    public event Action<IMission>? OnMissionComplete;
    public event Action<IMission>? OnMissionStart;

    public long Id { get; }
    public int BuildingId { get; }
    /// <summary>
    /// Set from the record's state when the mission is built; afterwards only CompleteMission
    /// changes it, and only to true.
    /// </summary>
    public bool IsCompleted { get; private set; }
    public long MapObjectId { get; }
    public string NpcAssetId { get; }
    public int Order { get; }
    public string Description { get; }
    public IRewards Rewards { get; }
    public IRequirements Requirements { get; }
    /// <summary>
    /// Relies on 0 meaning no map object, the value the factory passes for turf missions.
    /// </summary>
    public bool IsMapObjectMission => MapObjectId != 0;

    protected MissionServices Services { get; }

    public virtual void StartMission() => OnMissionStart?.Invoke(this);

    public virtual void DeactivateMission()
    {
    }

    /// <summary>
    /// Pays the rewards, pays the collected loot and reports the completion. A mission that is already
    /// completed is neither paid nor reported again.
    /// </summary>
    public void CompleteMission()
    {
        if (IsCompleted)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Mission {0} is already completed", Id));
            return;
        }
        // Set before anything is paid for two reasons: a handler that calls CompleteMission again
        // meets the guard above, and DirectControlMission.DeactivateMission pays loot only when
        // this is true.
        IsCompleted = true;
        Services.RewardDataManager?.GiveRewards(Rewards, "Complete_Mission");
        DeactivateMission();
        // Raised last, so listeners see the rewards granted and, for a street mission, PaidLoot
        // filled.
        OnMissionComplete?.Invoke(this);
    }

    /// <summary>
    /// Drops the subscribers of both events; whoever still needs them must subscribe again.
    /// </summary>
    public void CleanUp()
    {
        OnMissionComplete = null;
        OnMissionStart = null;
    }

    public override string ToString() => GetType().Name + " " + Id.ToString(CultureInfo.InvariantCulture);
}

public sealed class DirectControlMission : Mission, IDirectControlMission
{
    public DirectControlMission(MissionInfo info, DirectControlMissionModel model, MissionServices services)
        : base(info, new Rewards(model.Reward ?? []), services)
    {
        SceneName = model.SceneName ?? string.Empty;
        AdditionalRewardLimits = new Rewards(model.AdditionalRewardLimit ?? []);
    }

    public string SceneName { get; }
    public IRewards AdditionalRewardLimits { get; }
    /// <summary>
    /// Empty until a completion finds a loot storage, then replaced as a whole.
    /// </summary>
    public IRewards PaidLoot { get; private set; } = new Rewards(new List<IReward>());

    /// <summary>A completed street mission pays what its scene's loot storage collected, and keeps what it paid.</summary>
    public override void DeactivateMission()
    {
        // Leaving a mission unfinished, or having no street scene, pays no loot and leaves
        // PaidLoot as it was.
        if (!IsCompleted || Services.LootStorage is not { } storage) return;
        var paid = new List<IReward>();
        foreach (var loot in storage.GetMissionLootReward())
        {
            // Each loot entry becomes one reward with its own grant. Entries of the same type and
            // id are not merged here, so two entries of 5 are paid as 5 and 5.
            var reward = new Reward.Model.Reward(loot.Type ?? string.Empty, unchecked((int)loot.Id), loot.Amount);
            Services.RewardDataManager?.GiveReward(reward, "Complete_Mission_Additional");
            paid.Add(reward);
        }
        PaidLoot = new Rewards(paid);
    }
}

public sealed class BattleMission : Mission, IBattleMission
{
    public BattleMission(MissionInfo info, IBattleLevel battle, IRewards rewards, MissionServices services)
        : base(info, rewards, services) => Battle = battle;

    public IBattleLevel Battle { get; }
}

public sealed class RaceMission : Mission, IRaceMission
{
    public RaceMission(MissionInfo info, RaceMissionModel model, MissionServices services)
        : base(info, new Rewards(model.Reward ?? []), services)
    {
        SceneName = model.SceneName ?? string.Empty;
        Kind = model.Kind;
    }

    public string SceneName { get; }
    public RaceKind Kind { get; }
}
