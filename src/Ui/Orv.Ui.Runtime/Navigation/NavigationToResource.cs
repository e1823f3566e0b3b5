using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Outpost.Abstractions;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>
/// Leads to the building where a resource can be earned: first unbuilt buildings whose open missions reward it,
/// else buildings whose future levels reward it, else the buildings that produce it; the lowest unlocked building id
/// wins. A resource that only production brings (no mission or level pays it) so still leads somewhere.
/// </summary>
public sealed class NavigationToResource : NavigateToBuildingBase
{
    internal int Id;
    internal string? Type;

    public NavigationToResource(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement)
    {
        if (requirement.Args is { } args)
        {
            Id = args.EntityId ?? 0;
            Type = args.Type;
        }
    }

    public override void Navigate()
    {
        var buildings = Env.BuildingsManager;
        if (buildings == null)
            return;
        bool Matches(IReward r) => r.Id == Id && r.Type == Type;

        var missions = (Env.MissionSystem?.AllMissions ?? [])
            .Where(m => !m.IsCompleted && m.Rewards.AllItems.Any(Matches))
            .ToList();

        var candidates = new List<IStrategicOutpostBuildingContext>();
        foreach (var mission in missions)
        {
            if (buildings.Model.TryGetBuildingContextById(mission.BuildingId, out var ctx) && ctx != null && ctx.Level == 0 && !candidates.Contains(ctx))
                candidates.Add(ctx);
        }
        if (candidates.Count == 0)
        {
            foreach (var ctx in buildings.Model.BuildingContexts)
            {
                if (ctx.Descriptions.Any(d => d.Level > ctx.Level && d.Reward.Any(Matches)))
                    candidates.Add(ctx);
            }
        }
        if (candidates.Count == 0 && Env.Production is { } production)
        {
            foreach (var ctx in buildings.Model.BuildingContexts)
            {
                if (production.TryGetProducerOfBuilding(ctx.BuildingId, out var producer) && producer != null
                    && producer.ResourceId == Id && producer.ResourceType == Type)
                    candidates.Add(ctx);
            }
        }

        if (candidates.Count == 0)
            return;
        candidates.Sort((a, b) => a.BuildingId.CompareTo(b.BuildingId));
        NavigateToBuilding(candidates.FirstOrDefault(c => c.IsUnlocked()) ?? candidates[0]);
    }
}
