/*
 * Drives InterceptInputService in a headless world by simulating pointer presses and checking
 * which buttons get switched off and which still receive their click. The constructor sets up a
 * canvas and the service; a test then adds buttons with AddButton, runs a frame, sets the blocking
 * rules and presses through Tap. Tap's callback runs while the pointer is still down, which is
 * when a blocked button can be seen switched off. xUnit builds a new instance of the class for
 * each test case, so the host, canvas and service are not shared between cases.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Tools;

namespace Orv.Ui.Tests;

public class InterceptInputTests : IDisposable
{
    /// <summary>
    /// Tap presses here, and AddButton gives buttons no position of their own, so the tests rely on
    /// a new button covering this point.
    /// </summary>
    private static readonly Vector2 Center = new(960, 540);
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;
    private readonly InterceptInputService _service;

    private sealed class TutorialMark : Component, ITutorialComponent
    {
        public string Id { get; set; } = "";
    }

    public InterceptInputTests()
    {
        _canvas = _host.World.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _service = _host.World.CreateObject("Intercept").AddComponent<InterceptInputService>();
        // Gives the world one frame with the canvas and the service in place before a test touches
        // them.
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Creates a 200 by 100 button under the canvas unless a parent is given. No position is set,
    /// so two buttons added in one test overlap, and the later one lies in front. Each click
    /// appends one entry to the returned list, so its length is the click count.
    /// </summary>
    private (Button Button, List<int> Clicks) AddButton(string name, SceneObject? parent = null, bool raycast = true)
    {
        var o = _host.World.CreateObject(name, parent ?? _canvas);
        var image = o.AddComponent<Image>();
        image.RaycastTarget = raycast;
        o.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 100);
        var button = o.AddComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(1));
        return (button, clicks);
    }

    /// <summary>
    /// Presses and releases at Center. The callback runs after two frames with the pointer down, so
    /// the service has already reacted to the press; three frames follow the release, so the click
    /// and the switching back on are done before the caller asserts.
    /// </summary>
    private void Tap(Action? whileHeld = null)
    {
        _host.Input.PointerMove(Center);
        _host.Input.PointerDown(Center);
        _host.RunFrame();
        _host.RunFrame();
        whileHeld?.Invoke();
        _host.Input.PointerUp(Center);
        _host.RunFrame();
        _host.RunFrames(2);
    }

    [Fact]
    public void A_press_on_a_button_that_is_not_allowed_switches_it_off_until_release_and_swallows_the_click()
    {
        var (button, clicks) = AddButton("Blocked");
        _host.RunFrame();
        // A tap before any blocking shows that the button can be hit. Without it, the unchanged
        // count below could also mean that the pointer missed.
        Tap();
        Assert.Single(clicks);

        _service.BlockAllButtons();
        var disabledWhileHeld = false;
        Tap(() => disabledWhileHeld = !button.Enabled);
        Assert.True(disabledWhileHeld);
        // Still the one click from the first tap: the blocked tap added none.
        Assert.Single(clicks);
        Assert.True(button.Enabled);
        Assert.Empty(_service.BlockedButtons);
    }

    [Fact]
    public void An_allowed_button_passes_but_a_blocked_one_behind_it_is_switched_off()
    {
        // Creation order sets the depth: the button added first lies behind the second. The press
        // must be checked against both, not just the topmost.
        var (behind, behindClicks) = AddButton("Behind");
        var (front, frontClicks) = AddButton("Front");
        _host.RunFrame();
        _service.BlockAllButtons();
        _service.AllowButtons([front]);
        var behindHeldOff = false;
        Tap(() => behindHeldOff = !behind.Enabled);
        Assert.True(behindHeldOff);
        Assert.True(front.Enabled);
        Assert.Single(frontClicks);
        Assert.Empty(behindClicks);
    }

    [Fact]
    public void Disabled_and_non_interactable_buttons_are_skipped_for_the_one_below()
    {
        var (below, _) = AddButton("Below");
        var (top, _) = AddButton("Top");
        // The top button stays Enabled and loses just Interactable, so the check of top.Enabled at
        // the end can tell a skipped button from one the service switched off.
        top.Interactable = false;
        _host.RunFrame();
        _service.BlockAllButtons();
        var belowOff = false;
        Tap(() => belowOff = !below.Enabled);
        Assert.True(belowOff);
        Assert.True(top.Enabled);
    }

    [Fact]
    public void An_image_inside_a_button_blocks_the_enclosing_button_and_a_tutorial_id_lets_it_pass()
    {
        var (outer, _) = AddButton("Outer");
        // The 50 by 50 icon covers the pressed point but has no Button of its own, so blocking has
        // to reach the button that encloses it.
        var icon = _host.World.CreateObject("Icon", outer.SceneObject);
        icon.AddComponent<Image>();
        icon.GetComponent<RectTransform>()!.SizeDelta = new Vector2(50, 50);
        _host.RunFrame();
        _service.BlockAllButtons();
        var off = false;
        Tap(() => off = !outer.Enabled);
        Assert.True(off);

        // The id must be on the button's own element: the walk also meets the button's own image behind the icon.
        outer.SceneObject.AddComponent<TutorialMark>().Id = "step_1";
        _service.AllowTutorialComponents(["step_1"]);
        off = false;
        Tap(() => off = !outer.Enabled);
        Assert.False(off);
    }

    [Fact]
    public void Releasing_everything_during_a_hold_switches_the_held_button_on_at_once()
    {
        var (button, _) = AddButton("Held");
        _host.RunFrame();
        _service.BlockAllButtons();
        var onAfterUnblock = false;
        Tap(() =>
        {
            Assert.False(button.Enabled);
            _service.UnblockAllButtons();
            // Read straight after the call, with no frame and no release in between, so it proves
            // that unblocking itself switches the button on.
            onAfterUnblock = button.Enabled;
        });
        Assert.True(onAfterUnblock);
        Assert.False(_service.IsActive);
    }

    [Fact]
    public void Stashes_nest_and_only_the_outermost_apply_restores()
    {
        var (a, _) = AddButton("A");
        var changes = 0;
        _service.OnChanged += () => changes++;
        _service.BlockAllButtons();
        _service.AllowButtons([a]);
        _service.AllowTutorialComponents(["x"]);
        // Two stashes need two applies: the first brings Count from 2 to 1 and keeps the block,
        // the second brings it to 0 and restores the state saved by the outer stash.
        _service.StashStateAndBlock();
        _service.StashStateAndBlock();
        _service.ApplyStash();
        Assert.True(_service.IsActive);
        Assert.Equal(1, _service.Stash.Count);
        _service.ApplyStash();
        Assert.True(_service.IsActive);
        Assert.Equal([a], _service.Stash.AllowButtonList);
        Assert.Equal(0, _service.Stash.Count);
        // One apply too many, with Count already 0. OnChanged has been raised once over the whole
        // sequence, so neither the nesting nor this extra call adds a notification.
        _service.ApplyStash();
        Assert.Equal(1, changes);

        // Stashing from an unblocked state turns blocking on, and applying turns it off again: the
        // saved state comes back, whatever it was.
        _service.UnblockAllButtons();
        _service.StashStateAndBlock();
        Assert.True(_service.IsActive);
        _service.ApplyStash();
        Assert.False(_service.IsActive);
    }

    [Fact]
    public void Always_clickable_buttons_survive_block_and_unblock()
    {
        var (button, clicks) = AddButton("Always");
        _host.RunFrame();
        _service.AllowAlwaysClickable([button]);
        _service.BlockAllButtons();
        _service.UnblockAllButtons();
        // Blocked, unblocked and blocked again, to show that neither call clears the
        // always-clickable entry.
        _service.BlockAllButtons();
        Tap();
        Assert.Single(clicks);
        // Blocking is still on, so losing the exemption is enough to swallow the next click, and
        // the count stays at 1.
        _service.RemoveAlwaysAllowButton([button]);
        Tap();
        Assert.Single(clicks);
    }

    [Fact]
    public void A_blocked_button_destroyed_during_the_hold_leaves_the_blocked_list_on_release()
    {
        var (button, _) = AddButton("Doomed");
        _host.RunFrame();
        _service.BlockAllButtons();
        Tap(() =>
        {
            Assert.Contains(button, _service.BlockedButtons);
            button.SceneObject.Destroy();
            // Lets the destruction take effect while the pointer is still down, so the release
            // finds a button that no longer exists.
            _host.RunFrame();
        });
        Assert.Empty(_service.BlockedButtons);

        var (other, clicks) = AddButton("Next");
        _host.RunFrame();
        // The exact comparison shows that nothing of the destroyed button lingers, and that a new
        // button is still blocked and restored as usual.
        Tap(() => Assert.Equal(new[] { other }, _service.BlockedButtons));
        Assert.Empty(_service.BlockedButtons);
        Assert.True(other.Enabled);
        Assert.Empty(clicks);
    }
}
