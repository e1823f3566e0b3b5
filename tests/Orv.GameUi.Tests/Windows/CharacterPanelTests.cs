/*
 * Drives a CharacterUiPanel in a headless world and checks its health and damage bars, its hiding
 * and showing, and its plane distance. Panel assembles the component by hand and injects the
 * provider a test gives it. Tests then call the panel or that provider and run frames, because the
 * damage trail and the visibility changes need time to finish before they are read.
 */
using Orv.Core.Runtime.UI.CharacterPanels;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Windows;

public sealed class CharacterPanelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private readonly Orv.Cameras.Abstractions.IGameplayCamera _camera = Orv.Tests.Shared.Blank<Orv.Cameras.Abstractions.IGameplayCamera>.Create();

    public CharacterPanelTests()
    {
        // A test makes its hide and show requests on the provider it passes to Panel, not on this
        // bound one.
        _host.World.Container.BindInstance(new CharacterUiPanelProvider());
        _host.World.Container.BindInstance(_camera);
    }

    public void Dispose() => _host.Dispose();

    private CharacterUiPanel Panel(CharacterUiPanelProvider provider)
    {
        var o = _host.World.CreateObject("Panel");
        o.AddComponent<RectTransform>();
        var panel = o.AddComponent<CharacterUiPanel>();
        panel.CanvasGroup = o.AddComponent<CanvasGroup>();
        panel.HealthBar = o.CreateChild("Health").AddComponent<Slider>();
        panel.DamageBar = o.CreateChild("Damage").AddComponent<Slider>();
        // The trail starts full, so a drop in health leaves it a distance to fall.
        panel.DamageBar.Value = 1f;
        panel.Inject(provider, _camera);
        return panel;
    }

    [Fact]
    public void Health_jumps_and_the_damage_trail_follows_after_its_delay_and_an_equal_update_changes_nothing()
    {
        var panel = Panel(new CharacterUiPanelProvider());
        panel.UpdateHp(100f, 100f);
        Assert.Equal(1f, panel.HealthBar!.Value);
        panel.UpdateHp(50f, 100f);
        Assert.Equal(0.5f, panel.HealthBar.Value);
        // Four frames are still within the trail's delay, so it stays at 1; the thirty that follow
        // are enough for it to reach 0.5.
        _host.RunFrames(4);
        Assert.Equal(1f, panel.DamageBar!.Value);
        _host.RunFrames(30);
        Assert.Equal(0.5f, panel.DamageBar.Value, 3);
        // A marker that no update here would write: 50 of 100 gives 0.5, so 0.9 survives only if
        // the repeated update leaves the bar alone.
        panel.HealthBar.Value = 0.9f;
        panel.UpdateHp(50f, 100f);
        Assert.Equal(0.9f, panel.HealthBar.Value);
        // With a maximum of 0 the bar must read 0; a plain float division of 10 by 0 would give
        // infinity.
        panel.UpdateHp(10f, 0f);
        Assert.Equal(0f, panel.HealthBar.Value);
    }

    [Fact]
    public void Health_changing_every_frame_moves_the_bars_without_allocating_and_the_trail_reaches_the_last_health()
    {
        var panel = Panel(new CharacterUiPanelProvider());
        panel.UpdateHp(100f, 100f);
        _host.RunFrames(40);
        var hp = 40f;
        long allocated = 0;
        // The second round overwrites the first one's count, so the first serves as a warm-up and
        // its one-time allocations are not held against the panel. Over both rounds health climbs
        // from 40 by 120 steps of 0.25 to 70, so the bars must end at 0.7.
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                // Regeneration: a small rise every frame.
                hp += 0.25f;
                panel.UpdateHp(hp, 100f);
                _host.RunFrame();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(hp / 100f, panel.HealthBar!.Value, 3);
        _host.RunFrames(30);
        Assert.Equal(hp / 100f, panel.DamageBar!.Value, 3);
    }

    [Fact]
    public void Nested_hides_need_as_many_shows_and_a_show_without_a_hide_swallows_the_next_hide()
    {
        var provider = new CharacterUiPanelProvider();
        var panel = Panel(provider);
        panel.ActivatePanel();
        _host.RunFrames(20);
        // Two hides and one show leave one hide outstanding, so the panel stays hidden until the
        // second show.
        provider.RequestHide();
        provider.RequestHide();
        provider.RequestShow();
        _host.RunFrames(20);
        Assert.False(panel.IsActive);
        provider.RequestShow();
        _host.RunFrames(20);
        Assert.True(panel.IsActive);

        // With no hide outstanding, this show is still counted: the hide after it only cancels it,
        // the counter ends at 0 and the panel stays active.
        provider.RequestShow();
        provider.RequestHide();
        _host.RunFrames(20);
        Assert.True(panel.IsActive);
        Assert.Equal(0, provider.HideCounter);
    }

    /// <summary>
    /// The last case casts 7 to the enum to cover a type other than the three listed, which must
    /// give -1.
    /// </summary>
    [Theory]
    [InlineData(CharacterUiPanel.CharacterType.FOLLOWER, 6f)]
    [InlineData(CharacterUiPanel.CharacterType.BOSS, 7f)]
    [InlineData(CharacterUiPanel.CharacterType.ENEMY, 8f)]
    [InlineData((CharacterUiPanel.CharacterType)7, -1f)]
    public void Panels_sit_at_their_kind_s_plane_distance(CharacterUiPanel.CharacterType type, float distance)
    {
        var panel = Panel(new CharacterUiPanelProvider());
        panel.Type = type;
        Assert.Equal(distance, panel.PlaneDistance);
    }
}
