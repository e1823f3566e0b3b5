/*
 * Flattens the events of characters, their abilities and freeze components into
 * BattleSimulationEvent records on OnEvent. The constructor hooks the field's components and Watch
 * hooks one character; every handler ends in Raise, which adds the current frame. An other id of
 * -1 means that no second object is involved, and the meaning of detail and value depends on the
 * kind. Watch each character once, after its abilities are added. A small factory for battle cores
 * sits alongside.
 */
using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.GameFieldComponents;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework;

/// <summary>
/// Follows every object event of a battle and passes it on as one flat stream stamped with the frame, for
/// views and for checks that two runs of a battle went the same way. The handlers are created once per
/// object, so following a battle costs no allocation per frame.
/// </summary>
public sealed class BattleEventStream
{
    private readonly BattleTimeline _timeline;

    public BattleEventStream(BattleTimeline timeline, BattleGameField field)
    {
        _timeline = timeline;
        // Only components present at construction are followed.
        foreach (var component in field.Components)
        {
            if (component is UltraAttackFreezeComponent freeze)
            {
                // The detail is the freeze time in whole milliseconds, so 1.5 seconds become 1500.
                freeze.AllFrozenExcept += (owner, duration) => Raise(BattleSimulationEventKind.AllFrozen, owner.Id, -1, (int)duration.TotalMilliseconds, 0);
            }
        }
    }

    public event Action<BattleSimulationEvent>? OnEvent;

    private void Raise(BattleSimulationEventKind kind, long objectId, long otherId, int detail, float value) =>
        OnEvent?.Invoke(new BattleSimulationEvent(_timeline.CurrentFrame, kind, objectId, otherId, detail, value));

    /// <summary>
    /// Nothing here unsubscribes, so a second call for the same character would report everything
    /// twice.
    /// </summary>
    public void Watch(BattleCharacter character)
    {
        var id = character.Id;
        character.OnStateChanged += obj => Raise(BattleSimulationEventKind.StateChanged, id, -1, (int)obj.State, 0);
        // Folds the position into one number and leaves out Y: X 2 and Z 3.5 give 2003.5. It
        // serves for comparing, as different points can share a number and it cannot be reliably
        // split back.
        character.OnPositionChanged += obj => Raise(BattleSimulationEventKind.PositionChanged, id, -1, 0, obj.Position.X * 1000f + obj.Position.Z);
        character.OnLookAt += (_, target) => Raise(BattleSimulationEventKind.LookAt, id, target.Id, 0, 0);
        character.OnBuffAdded += (_, behaviour, hit) => Raise(BattleSimulationEventKind.BuffAdded, id, behaviour.Source?.Id ?? -1, hit, ValueOf(behaviour));
        // Detail holds the buff type here, whereas for an added buff it holds the hit index.
        character.OnBuffRemoved += (_, behaviour) => Raise(BattleSimulationEventKind.BuffRemoved, id, behaviour.Source?.Id ?? -1, BuffCode(behaviour), 0);
        character.OnAbilityUse += ability => Raise(BattleSimulationEventKind.AbilityUsed, id, -1, (int)ability.Type, 0);
        character.OnEnterStun += (_, _, hit) => Raise(BattleSimulationEventKind.EnterStun, id, -1, hit, 0);
        character.OnExitStun += _ => Raise(BattleSimulationEventKind.ExitStun, id, -1, 0, 0);
        character.OnDeath += (_, behaviour, hit) => Raise(BattleSimulationEventKind.Death, id, behaviour.Source?.Id ?? -1, hit, 0);
        character.OnWin += _ => Raise(BattleSimulationEventKind.Win, id, -1, 0, 0);
        character.OnLose += _ => Raise(BattleSimulationEventKind.Lose, id, -1, 0, 0);
        // Takes the abilities as they are now; one added or replaced later is not followed.
        foreach (var ability in character.Abilities)
        {
            var type = (int)ability.Type;
            // Packs ability type and hit index into one number: type 2 with hit 3 gives 203. The
            // two stay distinct as long as hit indexes are below 100.
            ability.OnHitStart += hit => Raise(BattleSimulationEventKind.HitStarted, id, hit.Target?.Id ?? -1, type * 100 + hit.HitIndex, 0);
            ability.OnHitReach += hit => Raise(BattleSimulationEventKind.HitReached, id, hit.Target?.Id ?? -1, type * 100 + hit.HitIndex, 0);
        }
    }

    /// <summary>
    /// Behaviours that are neither stat changes nor buffs report 0.
    /// </summary>
    private static float ValueOf(BattleAbilityBehavior behaviour) => behaviour switch
    {
        ChangeStatAbilityBehavior change => change.Value,
        BattleAbilityBuffBehavior buff => buff.Value,
        _ => 0,
    };

    private static int BuffCode(BattleAbilityBehavior behaviour) => behaviour is BattleAbilityBuffBehavior buff ? (int)buff.BuffModel.BuffType : 0;
}

/// <summary>Creates battle cores for hosts that know only the battle's abstractions.</summary>
public sealed class BattleCoreFactory : IBattleCoreFactory
{
    /// <summary>
    /// Each call builds a separate core, returned through its interface.
    /// </summary>
    public IBattleCore Create(InputModels.BattleConfigModel config) => new BattleCore(config);
}
