using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ScenarioNodeGraph.UI.Hud;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// What the bot does in a street mission besides walking where the goal arrow leads: on a manned gun it holds the
/// turret stick towards the nearest of the gang until they are down, then takes the EXIT button once it is pointed
/// at; with consumables on the HUD it drops a grenade when the gang is close and uses a first aid kit when hurt.
/// </summary>
public sealed class StreetMissionBot
{
    /// <summary>How far from its centre the stick is held, in its own units.</summary>
    public const float StickReach = 60f;

    public const float GrenadeRange = 3.5f;

    /// <summary>
    /// Game seconds between two grenades: the next waits for the last one's blast, so that the three of a fight are
    /// not all dropped on the same few of the gang in one breath.
    /// </summary>
    public const double GrenadeGap = 2.5;

    private double _grenadeAt = double.NegativeInfinity;
    public const float FirstAidBelow = 0.7f;

    private bool _holding;
    private double _told;

    /// <summary>Frames the turret stick was held towards the gang.</summary>
    public int AimedFrames { get; private set; }

    public int TurretExits { get; private set; }

    /// <summary>Grenades the bot's presses spent (a press that spent none is not counted).</summary>
    public int GrenadesUsed { get; private set; }

    /// <summary>First aid kits the bot's presses spent.</summary>
    public int FirstAidUsed { get; private set; }

    /// <summary>While set, the grenades and first aid kits are kept for a fight to come (a walk through the street on the way elsewhere).</summary>
    public bool KeepConsumables { get; set; }

    /// <summary>What the last look did instead of walking (null when it walked).</summary>
    public string? Doing { get; private set; }

    /// <summary>One look at the mission: true when it acted this frame (the steering keys are then left alone).</summary>
    public IEnumerable<object?> Act(BotPlayer p, Action<bool> acted)
    {
        var world = p.World;
        Doing = null;
        if (world.Time.UnscaledTime - _told > 20f)
        {
            _told = world.Time.UnscaledTime;
            p.Note("in the street: " + Describe(p.Game, p.Pointer, p));
        }
        // A dialogue over the street is read on; a window that came up over it (an offer) is closed, as a player would.
        if (p.IsOpen(WindowKeys.DialoguesWindow) || p.IsOpen(WindowKeys.DialogueWithPictureWindow))
        {
            ReleaseStick(p);
            acted(true);
            Doing = "reading a dialogue";
            if (p.FindButton("NextButton") != null)
                foreach (var w in p.Click("NextButton")) yield return w;
            yield break;
        }
        if (p.Windows is { IsAllClosed: false } && !p.IsOpen(WindowKeys.MissionCompleteWindow))
        {
            ReleaseStick(p);
            acted(true);
            Doing = "closing a window over the street";
            foreach (var w in p.CloseTopWindow()) yield return w;
            yield break;
        }
        if (p.FindButton("TurretExit") is { } exit && p.Game.TurretExits.First() is { TutorState: Orv.ScenarioNodeGraph.Abstractions.DirectControlMissionTurretExitButtonTutorState.INDICATE_BUTTON })
        {
            ReleaseStick(p);
            acted(true);
            Doing = "leaving the gun";
            p.Note("leave the gun with the EXIT button");
            TurretExits++;
            foreach (var w in p.ClickAt(exit.Point)) yield return w;
            yield break;
        }
        if (TurretStick(p) is { } stick && Nearest(p.Game.Player?.Transform.Position ?? Vector3.Zero, p.Game) is { } enemy)
        {
            acted(true);
            Doing = "aiming the gun";
            var gun = p.Game.Mobs.Active.FirstOrDefault(m => m.SceneObject.Name.StartsWith("Gun_", StringComparison.Ordinal));
            var from = gun?.Transform.Position ?? enemy;
            var d = new Vector2(enemy.X - from.X, enemy.Z - from.Z);
            if (d.LengthSquared() > 1e-4f && stick.Background is { } ring && p.Ui.LocalToScreen(ring, ring.Rect.Center, out var centre)
                && p.Ui.LocalToScreen(ring, ring.Rect.Center + Vector2.Normalize(d) * StickReach, out var aim))
            {
                // The walk's keys would hold the stick too: the finger alone aims.
                p.StreetSteering.Release(p.Pointer);
                p.MarkerWalking.Release(p.Pointer);
                if (_holding && !stick.IsPressed)
                {
                    // The press did not take (the stick had just come up under the pointer): again.
                    p.Pointer.Release();
                    _holding = false;
                    yield return null;
                }
                if (!_holding)
                {
                    p.Pointer.MoveTo(centre);
                    foreach (var w in p.Wait(BotPlayer.HoverFrames)) yield return w;
                    foreach (var w in p.WaitUntil(() => !p.Ui.Events.IsPressGuardedUnderPointer)) yield return w;
                    p.Pointer.Press();
                    _holding = true;
                    yield return null;
                    if (stick.IsPressed) p.Note("man the gun: the turret stick held towards the gang");
                }
                p.Pointer.MoveTo(aim);
                if (stick.IsPressed) AimedFrames++;
            }
            yield break;
        }
        ReleaseStick(p);
        if (p.Game.Player is not { } player || KeepConsumables) yield break;
        if (world.Time.Time - _grenadeAt >= GrenadeGap && Use(p, StreetConsumables.Grenade) is { } grenade
            && Nearest(player.Transform.Position, p.Game) is { } near && Vector3.Distance(near, player.Transform.Position) < GrenadeRange)
        {
            acted(true);
            Doing = "dropping a grenade";
            p.Note("drop a grenade with the gang " + Vector3.Distance(near, player.Transform.Position).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m away");
            var spent = grenade.Button.Spent;
            foreach (var w in p.ClickAt(grenade.Point)) yield return w;
            if (grenade.Button.Spent > spent)
            {
                GrenadesUsed++;
                _grenadeAt = world.Time.Time;
            }
            yield break;
        }
        if (Use(p, StreetConsumables.FirstAid) is { } aid && player.PlayerHealth is { MaxHealth: > 0 } hp && hp.CurrentHealth / hp.MaxHealth < FirstAidBelow)
        {
            acted(true);
            Doing = "using a first aid kit";
            p.Note("use a first aid kit at " + (int)hp.CurrentHealth + "/" + (int)hp.MaxHealth + " health");
            var spent = aid.Button.Spent;
            foreach (var w in p.ClickAt(aid.Point)) yield return w;
            if (aid.Button.Spent > spent) FirstAidUsed++;
        }
    }

    /// <summary>Lets the turret stick go (when held).</summary>
    public void ReleaseStick(BotPlayer p)
    {
        if (!_holding) return;
        p.Pointer.Release();
        _holding = false;
    }

    private static Joystick? TurretStick(BotPlayer p) =>
        p.Game.Joysticks.Active.FirstOrDefault(j => j.SceneObject.Name == "TurretJoystick" && j.SceneObject.ActiveInHierarchy);

    /// <summary>The use button of a consumable when it can be pressed now.</summary>
    private static (Vector2 Point, DirectControlMissionUseConsumableButton Button)? Use(BotPlayer p, string lootId) =>
        p.FindButton("UseConsumable_" + lootId) is { } b && b.Button.GetComponentInParent<DirectControlMissionUseConsumableButton>() is { IsUsable: true } use ? (b.Point, use) : null;

    /// <summary>
    /// What a street mission stands at, for the line of a step that ran out of time: where the player is and what it
    /// holds (its gun, whether a picked-up one, the magazine, its health), the keys down, the goal and its place, the
    /// gang still up (where each is, its state and health) and the guns lying in the street; with the bot's
    /// <paramref name="walker"/>, also the keys its walk holds when they are not the ones down, where W walks, what the
    /// walk heads for and why, and what its last look did instead of walking.
    /// </summary>
    public static string Describe(GameSeams game, SyntheticInputDevice? device = null, BotPlayer? walker = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        static string At(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.0},{v.Y:0.0},{v.Z:0.0})");
        var parts = new List<string>();
        if (game.Player is { } player)
        {
            var gun = player.WeaponView is { } view
                ? string.Create(c, $"{view.WeaponType}{(view.IsTemporaryInUse ? " (picked up)" : "")} {view.CurrentBulletsInMagazine}/{view.MagazineCapacity}{(view.IsReloading ? " reloading" : "")} range {view.Range:0.0}")
                : "no gun";
            var hp = player.PlayerHealth is { } h ? string.Create(c, $"{h.CurrentHealth:0}/{h.MaxHealth:0}") : "?";
            parts.Add("player at " + At(player.Transform.Position) + " with " + gun + ", health " + hp + (player.IsMoving ? ", moving" : ", still"));
        }
        else parts.Add("no player");
        if (device != null)
        {
            var keys = WalkKeys.Where(device.IsDown).ToList();
            // What the device holds down is what the player walks by (a key some earlier look left down included).
            var walk = walker?.StreetKeys;
            parts.Add("keys held: " + (keys.Count > 0 ? string.Join("", keys) : "none")
                      + (walk == null || keys.SequenceEqual(WalkKeys.Where(walk.Contains)) ? ""
                          : " (the walk holds " + (walk.Count > 0 ? string.Join("+", walk) : "none") + ")"));
        }
        if (game.MissionGraph?.Graph?.GoalSystem is { } goals)
        {
            var goal = goals.CurrentGoalContainer?.PrimaryGoal;
            var target = game.GoalTargets.First()?.PriorityTarget;
            parts.Add("goal " + (goal == null ? "none" : string.Create(c, $"'{goal.LocKey}' {goal.CurrentProgressValue}/{goal.MaxProgressValue}"))
                      + (target != null ? " at " + At(target.Position) + " (" + target.SceneObject.Name + ")" : ", no goal place")
                      + (goals.IsEnded ? ", ended" : ""));
        }
        var gang = game.Enemies.Where(e => !e.IsDead)
            .Select(e => e.SceneObject.Name + " " + At(e.Transform.Position) + " " + e.CurrentState
                         + (e.Health is { } eh ? string.Create(c, $" {eh.CurrentHealth:0}/{eh.MaxHealth:0}") : "")
                         + (e.SceneObject.ActiveInHierarchy ? "" : " inactive")).ToList();
        parts.Add("gang up: " + (gang.Count > 0 ? string.Join(", ", gang) : "none"));
        var drops = game.WeaponDrops.Active.Where(d => d.SceneObject.ActiveInHierarchy && !d.PickedUp)
            .Select(d => d.WeaponType + " " + At(d.Transform.Position)).ToList();
        if (drops.Count > 0) parts.Add("guns lying: " + string.Join(", ", drops));
        if (walker != null)
        {
            if (game.MoveSticks.First() is { } sticks)
            {
                var ahead = sticks.ToWorld(Vector2.UnitY);
                parts.Add("W walks towards " + StreetMissionSteering.Place(new Vector3(ahead.X, 0f, ahead.Y)));
            }
            parts.Add(walker.Newcomer ? walker.MarkerWalking.Intent : walker.StreetSteering.Intent);
            if (walker.StreetBot.Doing is { } doing) parts.Add("the last look " + doing);
        }
        return string.Join("; ", parts);
    }

    /// <summary>The walking keys, in the order the line names them.</summary>
    private static readonly Key[] WalkKeys = [Key.W, Key.A, Key.S, Key.D];

    /// <summary>The hit point of the nearest living mob of the gang.</summary>
    private static Vector3? Nearest(Vector3 from, GameSeams game) =>
        game.Mobs.Active.Where(m => !m.IsDead && m.TeamId == CombatTeam.Enemies && m.SceneObject.ActiveInHierarchy)
            .Select(m => (Vector3?)m.Transform.Position).OrderBy(v => Vector3.DistanceSquared(v!.Value, from)).FirstOrDefault();
}
