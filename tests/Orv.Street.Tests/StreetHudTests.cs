/*
 * Exercises the street HUD against running scenes: switching guns, the player's panel, and the
 * placing of head bars so that they do not cover one another. Most tests share the rig made for
 * each test instance, while those needing a particular scene load their own. Two theories call the
 * placing arithmetic directly with plain numbers, and the scene tests then check the same rule on
 * real panels after some frames. Panel boxes are worked out from anchored position, pivot and
 * size, and two boxes count as apart when one lies wholly to one side of the other.
 */
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.UI.CharacterPanels;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.Weapon;
using Orv.GameEvents.Runtime;

namespace Orv.Street.Tests;

/// <summary>The street HUD's weapon switch and the player's panel over the real player.</summary>
public sealed class StreetHudTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the guns or
    /// positions another one left; Dispose then closes the rig.
    /// </summary>
    private readonly StreetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Searches the world again on every use, so it needs a scene that holds such a button.
    /// </summary>
    private MissionHUDWeaponButton Button => _rig.World.FindObjectOfType<MissionHUDWeaponButton>()!;

    private WeaponView View => _rig.Player.PlayerWeaponView!;

    /// <summary>
    /// Takes the rig as a parameter so that the keeper comes from the same world as the player
    /// being armed.
    /// </summary>
    private static WeaponsKeeper Keeper(StreetRig rig) =>
        ((Orv.Core.Runtime.Managers.IGameDataCenter)rig.World.Container.Resolve<Orv.Core.Runtime.Managers.IGameDataCenter>()).WeaponsKeeper;

    [Fact]
    public void The_weapon_button_shows_the_gun_in_hand_at_the_start_and_each_press_equips_the_next()
    {
        var button = Button;
        // Replaces the scene's own options, so the expected order depends only on the three listed
        // here.
        button.WeaponList.Clear();
        button.WeaponList.AddRange([new(WeaponType.Revolver, null), new(WeaponType.AK, null), new(WeaponType.Shotgun, null)]);
        Assert.True(Keeper(_rig).TryGet(WeaponType.AK, out var rifle));
        // The rifle is the middle option, so the button has to find its place from the gun in hand
        // and not start at the first entry.
        View.SetPermanentWeapon(rifle);
        button.OnMissionStart(new MissionStartEvent(1, 1, MissionType.Map));
        var equipped = new List<WeaponType>();
        for (var i = 0; i < 3; i++)
        {
            // From the rifle at index 1 the presses go to index 2, wrap round to 0 and come back
            // to 1: shotgun, revolver, rifle.
            button.WeaponsButton!.Press();
            equipped.Add(View.WeaponType);
        }
        Assert.Equal([WeaponType.Shotgun, WeaponType.Revolver, WeaponType.AK], equipped);
        Assert.NotNull(View.CurrentWeaponView);
        Assert.NotNull(View.ShotPoint);
    }

    [Fact]
    public void An_option_of_no_gun_leaves_the_player_without_a_gun_and_a_temporary_gun_waits_in_front_of_a_new_permanent_one()
    {
        var changes = new List<WeaponType>();
        View.WeaponChanged += changes.Add;
        Assert.True(Keeper(_rig).TryGet(WeaponType.Shotgun, out var shotgun));
        Assert.True(Keeper(_rig).TryGet(WeaponType.SMG, out var smg));
        // The order matters: the temporary gun is already in hand when the permanent one is set,
        // so the second call must raise no change.
        View.SetTemporaryWeapon(shotgun);
        View.SetPermanentWeapon(smg);
        Assert.Equal([WeaponType.Shotgun], changes);
        // Drops the temporary gun and brings out the permanent one that was stored behind it.
        View.RestoreWeapon();
        Assert.Equal(WeaponType.SMG, View.WeaponType);
        Button.SetWeapon(WeaponType.None);
        Assert.False(View.HasWeapon);
        Assert.Equal(WeaponType.None, changes[^1]);
    }

    [Theory]
    // with a temporary gun, the magazine shown, ammunition visible, name visible
    [InlineData(false, 10, false, true)]
    [InlineData(true, 10, true, false)]
    [InlineData(true, 0, false, true)]
    public void The_players_panel_shows_the_ammunition_of_a_temporary_gun_in_place_of_the_name(bool temporary, int capacity, bool ammo, bool name)
    {
        var panel = _rig.World.FindObjectOfType<PlayerUiPanel>()!;
        // The second argument of UpdateAmmo is the magazine size. Ammunition shows only when there
        // is a temporary gun and that size is above zero, so the row with a temporary gun and size
        // 0 keeps the name.
        if (temporary && Keeper(_rig).TryGet(WeaponType.SMG, out var smg)) View.SetTemporaryWeapon(smg);
        panel.UpdateAmmo(5, capacity);
        Assert.Equal(ammo, panel.AmmoBar!.SceneObject.ActiveSelf);
        Assert.Equal(name, panel.NameBar!.ActiveSelf);
        if (ammo) Assert.Equal("×5", panel.AmmoBar.AmmoCountLabel!.Text);
    }

    /// <summary>
    /// The first value of each row is the offset along z and the second the offset along x.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.6f, 0.2f)]
    [InlineData(0.1f, -0.3f)]
    public void A_dummys_bar_next_to_the_player_keeps_clear_of_the_players_bar_and_name(float dz, float dx)
    {
        var dummy = _rig.World.FindObjectsOfType<Orv.Content.Scenes.Street.TrainingDummy>().First();
        _rig.Teleport(dummy.Transform.Position + new System.Numerics.Vector3(dx, 0f, dz));
        // Gives the panels time to follow the teleported player and settle.
        _rig.Host.RunFrames(10);
        var player = _rig.World.FindObjectOfType<PlayerUiPanel>()!.PanelTransform!;
        var bar = ((CharacterUiPanel)dummy.Bar!).PanelTransform!;
        // Turns a panel into its edges: the pivot says what share of the size lies left of and
        // below the anchored position. A 120 by 46 panel at (0, 0) with pivot (0.5, 0) spans -60
        // to 60 across and 0 to 46 up.
        static (float Left, float Bottom, float Right, float Top) Box(Orv.Engine.Ui.RectTransform r) =>
            (r.AnchoredPosition.X - r.Pivot.X * r.SizeDelta.X, r.AnchoredPosition.Y - r.Pivot.Y * r.SizeDelta.Y,
                r.AnchoredPosition.X + (1f - r.Pivot.X) * r.SizeDelta.X, r.AnchoredPosition.Y + (1f - r.Pivot.Y) * r.SizeDelta.Y);
        var (a, b) = (Box(player), Box(bar));
        // Edges that merely touch count as apart.
        var apart = a.Left >= b.Right || b.Left >= a.Right || a.Bottom >= b.Top || b.Bottom >= a.Top;
        Assert.True(apart, $"the player's panel {a} and the dummy's bar {b} overlap");
        Assert.Empty(_rig.Errors);
    }

    [Theory]
    // Clear already: stays.
    [InlineData(0f, 80f, 0f, 80f)]
    [InlineData(300f, 10f, 300f, 10f)]
    // Just over the player's middle: steps above its name (46 high, 4 apart).
    [InlineData(10f, 30f, 10f, 50f)]
    // Low over the player's bar: steps under it.
    [InlineData(-20f, -4f, -20f, -20f)]
    public void A_bar_steps_up_or_down_out_of_the_players_panel(float x, float y, float toX, float toY)
    {
        // The player's box spans 0 to 46 in height. A bar at 30 has its middle at 38, above the
        // box's middle of 23, so it goes up to 46 + 4 = 50. A bar at -4 has its middle at 4, so it
        // goes down until its top is at -4, which puts its foot at -4 - 16 = -20. Only y changes.
        var placed = BaseCharacterUiPanel.StepAside(new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(96f, 16f), new System.Numerics.Vector2(0.5f, 0f),
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(120f, 46f), new System.Numerics.Vector2(0.5f, 0f), 4f);
        Assert.Equal(new System.Numerics.Vector2(toX, toY), placed);
    }

    [Fact]
    public void Bars_of_figures_crowded_round_the_player_never_cover_each_other_and_the_players_keeps_its_place()
    {
        using var rig = new StreetRig(StreetLayouts.BackStreetGang.SceneName);
        var player = rig.World.FindObjectOfType<PlayerUiPanel>()!;
        var at = rig.Player.Transform.Position;
        // A mob's bar shows once it is hurt: six of the gang are grazed here, not left to the squad's aim (which is random).
        var gang = rig.World.FindObjectsOfType<Orv.Core.Runtime.CombatMob.Mob>()
            .Where(m => m.TeamId != Orv.Core.Abstractions.CombatTeam.Allies && !m.SceneObject.IsDestroyed && m.Health is { CurrentHealth: > 10f })
            .OrderBy(m => System.Numerics.Vector3.DistanceSquared(m.Transform.Position, at)).Take(6).ToList();
        foreach (var mob in gang) mob.ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 1f });
        // Waits for three enemy bars at least; with the player's own panel that makes the four
        // required further down.
        rig.Host.RunUntil(() => rig.World.FindObjectsOfType<CharacterUiPanel>().Count(p => p.IsActive && p.Type == CharacterUiPanel.CharacterType.ENEMY) >= 3, 60);
        for (var i = 0; i < gang.Count; i++)
        {
            // TeleportTo takes a transform, so each mob gets a marker object to be sent to.
            var point = rig.World.CreateObject("Crowd point");
            // Lays the six out in two rows of three: x offsets of -0.5, 0 and 0.5, at z offsets of
            // 0.6 and then 1.0.
            point.Transform.Position = at + new System.Numerics.Vector3(0.5f * (i % 3) - 0.5f, 0f, 0.4f * (i / 3) + 0.6f);
            ((Orv.Core.Runtime.Player.IMovable)gang[i]).TeleportTo(point.Transform);
        }
        rig.Host.RunFrames(2);
        Assert.True(player.TryFollowedPoint(out var over));
        // Exact equality shows that the player's panel sits on its followed point and that the
        // other bars do the moving.
        Assert.Equal(over, player.PanelTransform!.AnchoredPosition);
        var shown = rig.World.FindObjectsOfType<BaseCharacterUiPanel>().Where(p => p.IsActive && p.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(shown.Count >= 4, $"only {shown.Count} bars shown");
        static (float Left, float Bottom, float Right, float Top) Box(BaseCharacterUiPanel p)
        {
            // Uses the panel's ClearSize, the room it claims for itself, where the dummy's test
            // uses the rectangle's own size.
            var (r, size) = (p.PanelTransform!, p.ClearSize);
            return (r.AnchoredPosition.X - r.Pivot.X * size.X, r.AnchoredPosition.Y - r.Pivot.Y * size.Y,
                r.AnchoredPosition.X + (1f - r.Pivot.X) * size.X, r.AnchoredPosition.Y + (1f - r.Pivot.Y) * size.Y);
        }
        // Starting j after i visits each pair once and never compares a panel with itself; four
        // bars give six pairs.
        for (var i = 0; i < shown.Count; i++)
        for (var j = i + 1; j < shown.Count; j++)
        {
            var (a, b) = (Box(shown[i]), Box(shown[j]));
            // The 0.01 allowance keeps float rounding between touching bars from counting as an
            // overlap.
            var apart = a.Left >= b.Right - 0.01f || b.Left >= a.Right - 0.01f || a.Bottom >= b.Top - 0.01f || b.Bottom >= a.Top - 0.01f;
            Assert.True(apart, $"{shown[i].SceneObject.Name} {a} and {shown[j].SceneObject.Name} {b} overlap");
        }
    }

    [Fact]
    public void A_head_bar_of_a_figure_just_behind_the_player_rises_clear_of_his_plate_and_comes_back_once_apart()
    {
        var plate = _rig.World.FindObjectOfType<PlayerUiPanel>()!;
        var figure = _rig.World.CreateObject("Figure behind");
        var behind = _rig.Player.Transform.Position + new System.Numerics.Vector3(0f, 0f, 0.9f);
        // Set before the bar is built, so the bar appears right over the plate.
        figure.Transform.Position = behind;
        var bar = HeadHealthBar.Build(_rig.World, new Orv.Content.ModelKit.KitMaterials(), figure, 2.3f, 1f, StreetEnemies.GangRed);
        _rig.Host.RunFrames(3);
        var camera = Orv.Engine.Rendering.RenderRegistry.Of(_rig.World).MainCamera!;
        var ui = Orv.Engine.Ui.UiSystem.Of(_rig.World);
        var rect = plate.PanelTransform!;
        // Two opposite corners are enough for the plate's extent. They are sorted by Min and Max
        // below because screen y grows downwards here, so the smaller value is the top.
        Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMin, rect.Rect.YMin), out var a));
        Assert.True(ui.LocalToScreen(rect, new System.Numerics.Vector2(rect.Rect.XMax, rect.Rect.YMax), out var b));
        var (top, bottom) = (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
        // Where the bar would be if it did not move. The check after it guards the set-up: if this
        // point missed the plate, the test would prove nothing.
        var rest = camera.WorldToScreenPoint(figure.Transform.TransformPoint(new System.Numerics.Vector3(0f, 2.3f, 0f)));
        Assert.True(rest.Y > top && rest.Y < bottom, "the figure's bar would sit on the plate");
        Assert.True(bar.Raised > 0f);
        // Samples the bar 0.08 above and below its centre along the camera's up direction, so its
        // height on screen is covered and not just its middle.
        var edges = new[] { 0.08f, -0.08f }.Select(h => camera.WorldToScreenPoint(bar.Transform.Position + camera.Transform.Up * h).Y).ToList();
        // Both edges must be on the same side; one above and one below would mean that the bar
        // straddles the plate.
        Assert.True(edges.All(y => y < top) || edges.All(y => y > bottom), $"the bar ({edges[0]}, {edges[1]}) overlaps the plate ({top}, {bottom})");

        // Six units sideways leaves the plate well behind, so the bar must drop back to exactly
        // zero.
        figure.Transform.Position = behind + new System.Numerics.Vector3(6f, 0f, 0f);
        _rig.Host.RunFrames(2);
        Assert.Equal(0f, bar.Raised);
        Assert.Empty(_rig.Errors);
    }

    [Theory]
    // Clear of both: stays.
    [InlineData(300f, 0f, 0f)]
    // On the first bar: steps over it, then over the second stacked above it.
    [InlineData(5f, 2f, 44f)]
    // Under the first bar's middle: steps under it (the second is not in the way).
    [InlineData(0f, -6f, -24f)]
    public void A_bar_steps_past_every_bar_already_placed_the_way_it_first_stepped(float x, float y, float toY)
    {
        var size = new System.Numerics.Vector2(96f, 16f);
        var pivot = new System.Numerics.Vector2(0.5f, 0f);
        (System.Numerics.Vector2, System.Numerics.Vector2, System.Numerics.Vector2)[] taken = [(System.Numerics.Vector2.Zero, size, pivot), (new(10f, 20f), size, pivot)];
        // The placed bars span 0 to 16 and 20 to 36, and the expected results imply a gap of 8.
        // From y = 2 the middle is 10, above 8, so the bar rises to 16 + 8 = 24, meets the second
        // bar and rises again to 36 + 8 = 44. From y = -6 the middle is 2, so it drops to -8 - 16
        // = -24.
        var placed = CharacterUiPanelProvider.LayOutOne(new System.Numerics.Vector2(x, y), size, pivot, taken);
        Assert.Equal(new System.Numerics.Vector2(x, toY), placed);
    }

    /// <summary>
    /// Through the yard clear-out's fight, every mob's panel that draws stands over its own mob, a living one or one
    /// just fallen (its panel fading), with the mob on the screen: none in the middle of the screen where panels are
    /// made, none over a place its mob has left, none before its mob is hurt.
    /// </summary>
    [Fact]
    public void In_a_fight_a_mobs_panel_draws_only_over_its_mob_once_hurt()
    {
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        using var rig = StreetRig.Mission(StreetMissionScenes.Clear.SceneName);
        var ui = Orv.Engine.Ui.UiSystem.Of(rig.World);
        // Collected once before the fight, inactive mobs included, which is why the loop has to
        // skip those destroyed since.
        var mobs = rig.World.FindObjectsOfType<Orv.Combat.Mob.Reactors.MobUiEffects>(includeInactive: true);
        Assert.NotEmpty(mobs);
        var drawn = 0;
        // Runs 1800 frames, with the autopilot taking one step before each so that the fight moves
        // on.
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            StreetMissionAutopilot.Step(rig.World);
            rig.Host.RunFrames(1);
            var camera = Orv.Engine.Rendering.RenderRegistry.Of(rig.World).MainCamera!;
            foreach (var mob in mobs)
            {
                if (mob.SceneObject.IsDestroyed || mob.UiPanel is not BaseCharacterUiPanel panel || panel.SceneObject.IsDestroyed) continue;
                // A panel that is inactive or fully transparent draws nothing, so where it stands
                // does not matter.
                if (!panel.SceneObject.ActiveInHierarchy || panel.CanvasGroup!.Alpha <= 0f ) continue;
                drawn++;
                var health = mob.GetComponent<Orv.Core.Runtime.CombatMob.Mob>()?.Health;
                var ally = panel is CharacterUiPanel { Type: CharacterUiPanel.CharacterType.FOLLOWER };
                // Followers may show a bar at full health, and a mob without health data cannot be
                // judged; any other must have lost some.
                Assert.True(ally || health == null || health.CurrentHealth < health.MaxHealth, $"{mob.SceneObject.Name}'s panel draws before it is hurt (frame {frame})");
                Assert.True(mob.SceneObject.ActiveInHierarchy, $"{mob.SceneObject.Name}'s panel draws with its mob put away (frame {frame})");
                var over = camera.WorldToScreenPoint(mob.PanelPoint!.Position);
                // A point behind the camera still projects to screen coordinates, so depth is
                // checked before x is trusted.
                Assert.True(over.Z > 0f, $"{mob.SceneObject.Name}'s panel draws with its mob behind the camera (frame {frame})");
                var rect = panel.PanelTransform!;
                Assert.True(ui.LocalToScreen(rect, rect.Rect.Center, out var at));
                // Only x is compared, to within 2, because stepping clear of other bars shifts a
                // panel up or down.
                Assert.True(MathF.Abs(at.X - over.X) < 2f, $"{mob.SceneObject.Name}'s panel draws at x {at.X:F0}, its mob at {over.X:F0} (frame {frame})");
            }
        }
        // Counts one for each panel in each frame, and shows that the checks inside the loop
        // really ran.
        Assert.True(drawn > 60, "the fight shows mobs' panels");
    }
}
