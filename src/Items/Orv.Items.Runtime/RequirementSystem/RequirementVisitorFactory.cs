using System.Collections.Concurrent;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.RequirementSystem.Factory.Runtime.Visitors;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.RequirementFactoty.Runtime;

/// <summary>A visitor for a kind that has no checker: it never holds and keeps the default texts.</summary>
public sealed class DefaultVisitor : RequirementVisitorBase<IRequirement>
{
    public override bool Check(IRequirement requirement) => false;
}

/// <summary>
/// Creates one fresh visitor per requirement object from the kind table, and has the instantiator it was built with
/// call the visitor's <c>Inject</c> method (a visitor whose service is not bound fails, naming both). The table holds the 51 kinds of the game; each kind gets its creator from the module
/// that owns what it measures (this module registers "dailyLogin" and "hasResource"). A kind without a creator,
/// and any name outside the table, gets a <see cref="DefaultVisitor"/> with the warning "No visitors for requirement: ".
/// </summary>
public class RequirementVisitorFactory : ServiceBase, IFactoryVisitor, IRequirementVisitorRegistry, IRequirementsFactory, IService
{
    private static readonly HashSet<string> KnownKinds = new(RequirementKinds.All, StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, Func<IRequirementVisitor>> _visitors = new(StringComparer.Ordinal);
    private IInstantiator _instantiator = null!;

    /// <summary>A factory the module registry makes; it gets its instantiator through <see cref="Inject"/>.</summary>
    public RequirementVisitorFactory() => RegisterOwnVisitors();

    public RequirementVisitorFactory(IInstantiator instantiator) : this() => Inject(instantiator);

    /// <summary>Fills the <c>Inject</c> methods of the visitors the factory makes.</summary>
    public void Inject(IInstantiator instantiator) => _instantiator = instantiator;

    private void RegisterOwnVisitors()
    {
        RegisterVisitor(RequirementKinds.DailyLogin, () => new DailyLoginVisitor());
        RegisterVisitor(RequirementKinds.HasResource, () => new HasResourceVisitor());
    }

    /// <summary>Forgets the other modules' registrations; they register again when they are built anew.</summary>
    public override void StopService()
    {
        base.StopService();
        _visitors.Clear();
        RegisterOwnVisitors();
    }

    public bool RegisterVisitor(string kind, Func<IRequirementVisitor> creator)
    {
        ArgumentNullException.ThrowIfNull(creator);
        if (kind == null || !KnownKinds.Contains(kind))
        {
            Debugger.LogWarning("Requirement kind " + kind + " is not one of the game's kinds; its visitor is not registered");
            return false;
        }
        if (_visitors.TryAdd(kind, creator)) return true;
        Debugger.LogWarning("Visitor for requirement " + kind + " already registered.");
        return false;
    }

    /// <summary>True when a module has registered the kind's checker.</summary>
    public bool HasVisitor(string kind) => _visitors.ContainsKey(kind);

    public IRequirementVisitor CreateVisitor(string requirementName)
    {
        if (requirementName != null && _visitors.TryGetValue(requirementName, out var creator))
        {
            var visitor = creator();
            _instantiator.Inject(visitor);
            return visitor;
        }
        Debugger.LogWarning("No visitors for requirement: " + requirementName);
        return new DefaultVisitor();
    }

    /// <summary>
    /// A live list over copies of the configured requirements, each bound to this factory. The configured objects
    /// are left as they are, so every owner of the same table row gets requirements of its own (own visitor, own
    /// progress) whatever else has wrapped that row before.
    /// </summary>
    public IRequirements Create(IReadOnlyList<Requirement>? requirements)
    {
        var list = new List<IRequirement>(requirements?.Count ?? 0);
        foreach (var requirement in requirements ?? [])
            list.Add(new Requirement(requirement.Name, requirement.Args, requirement.Progress).UseFactory(this));
        return new Requirements(list);
    }
}
