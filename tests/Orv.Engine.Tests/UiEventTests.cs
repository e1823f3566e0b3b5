/*
 * Checks how pointer input reaches UI elements: hit order, event bubbling, drags, clicks and the
 * behaviour of buttons, toggles and sliders. A test lays out elements with a frame, feeds
 * `f.Host.Input`, and runs another frame after a press, move or release before it looks at the
 * outcome; `f.Tap` wraps that sequence. `Recorder` and `Dragger` log the callbacks they receive,
 * while `Names` asks the raycaster directly without sending events. Several tests depend on the
 * short wait during which a control that comes up under a resting pointer ignores presses, so time
 * and pointer movement matter as much as the order of calls.
 */
using System.Numerics;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Events;

namespace Orv.Engine.Tests;

public class UiEventTests
{
    /// <summary>
    /// Logs the pointer callbacks in the order they arrive, so a test can compare a whole sequence
    /// at once.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    /// <summary>
    /// Sums the drag deltas in `Moved` instead of logging them, so the log holds just begin, end
    /// and any click. It handles clicks as well, so that a click sent after a drag would show up.
    /// </summary>
    private sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Moved += e.Delta;
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>
    /// The 5-pixel move starts nothing and is not made up for later. The drag begins with the step
    /// from 5 to 40, whose 35 pixels already count, and the next step adds (20, 10): in total (55,
    /// 10), not (60, 10).
    /// </summary>
    [Fact]
    public void Drags_start_past_the_threshold_report_movement_and_end_on_release()
    {
        using var f = new UiFixture();
        var d = f.Image("d", f.Canvas, Vector2.Zero, new Vector2(300, 300)).SceneObject.AddComponent<Dragger>();
        f.Frame();
        var inp = f.Host.Input;
        var start = UiFixture.Screen(0, 0);
        inp.PointerMove(start);
        inp.PointerDown(start);
        f.Frame();
        inp.PointerMove(start + new Vector2(5, 0)); // under the threshold
        f.Frame();
        Assert.Empty(d.Log);
        inp.PointerMove(start + new Vector2(40, 0));
        f.Frame();
        inp.PointerMove(start + new Vector2(60, 10));
        f.Frame();
        inp.PointerUp(start + new Vector2(60, 10));
        f.Frame();
        // The release at (60, 10) is still inside the 300×300 image, yet no click is logged: a
        // drag cancels the click.
        Assert.Equal(new[] { "begin", "end" }, d.Log);
        Assert.Equal(new Vector2(55, 10), d.Moved);
    }

    /// <summary>
    /// Neither a tap on an inactive object nor a release after the object is destroyed may raise a
    /// click, and the destroyed object must also be gone from raycasts.
    /// </summary>
    [Fact]
    public void Hidden_or_destroyed_elements_take_no_events()
    {
        using var f = new UiFixture();
        var img = f.Image("a", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        var button = img.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Frame();
        img.SceneObject.SetActive(false);
        f.Tap(UiFixture.Screen(0, 0));
        img.SceneObject.SetActive(true);
        f.Frame();
        f.Host.Input.PointerDown(UiFixture.Screen(0, 0));
        f.Frame();
        img.SceneObject.Destroy(); // destroyed between press and release
        f.Host.Input.PointerUp(UiFixture.Screen(0, 0));
        f.Frame();
        f.Frame();
        Assert.Equal(0, clicks);
        Assert.Empty(Names(f, UiFixture.Screen(0, 0)));
    }

    /// <summary>
    /// Turning painting off empties the draw list but must leave layout, hit testing and input at
    /// work, so a host can run the UI without drawing it.
    /// </summary>
    [Fact]
    public void Without_painting_the_draw_list_stays_empty_and_the_ui_still_lays_out_and_takes_clicks()
    {
        using var f = new UiFixture();
        f.Ui.PaintsDrawList = false;
        var img = f.Image("a", f.Canvas, new Vector2(100, 0), new Vector2(100, 100));
        var button = img.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = f.Rect("text", f.Canvas, new Vector2(0, 200), new Vector2(400, 50)).SceneObject.AddComponent<Label>();
        label.Text = "hello";
        f.Frame();
        f.Tap(UiFixture.Screen(100, 0));

        Assert.Equal(1, clicks);
        Assert.Equal(0, f.Ui.DrawList.Count);
        Assert.Equal(new[] { "a" }, Names(f, UiFixture.Screen(100, 0)));
        // Text layout is done during the frame even though the label emits no command.
        Assert.Equal(1, label.Layout.LineCount);

        f.Ui.PaintsDrawList = true;
        f.Frame();
        // One command for the image and one for the label: painting resumes on the next frame with
        // nothing to rebuild by hand.
        Assert.Equal(2, f.Ui.DrawList.Count);
    }

    /// <summary>
    /// Lists the names of the elements under a screen point, front-most first, as laid out by the
    /// last frame. A change to the tree needs a frame before it shows here.
    /// </summary>
    private static List<string> Names(UiFixture f, Vector2 screen)
    {
        var hits = new List<UiRaycastHit>();
        f.Ui.RaycastAll(screen, hits);
        return hits.Select(h => h.SceneObject.Name).ToList();
    }

    /// <summary>
    /// Along x, `back` covers -200 to 200, `mid` -100 to 100 and `front` -50 to 150. So x = 0 meets
    /// all three, x = -150 just `back`, and x = 500 nothing. The order is the reverse of paint
    /// order: `mid` is a child of `back`, and `front` is a later sibling.
    /// </summary>
    [Fact]
    public void Raycast_all_lists_every_element_under_the_point_front_most_first()
    {
        using var f = new UiFixture();
        var back = f.Image("back", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        var mid = f.Image("mid", back, Vector2.Zero, new Vector2(200, 200));
        var front = f.Image("front", f.Canvas, new Vector2(50, 0), new Vector2(200, 200));
        var label = front.SceneObject.CreateChild("label").AddComponent<Label>(); // labels take no hits by default
        f.Frame();
        Assert.Equal(new[] { "front", "mid", "back" }, Names(f, UiFixture.Screen(0, 0)));
        Assert.Equal(new[] { "back" }, Names(f, UiFixture.Screen(-150, 0)));
        Assert.Empty(Names(f, UiFixture.Screen(500, 0)));
        // Taking an element out of hit testing removes it alone; its parent behind it is still
        // hit.
        mid.RaycastTarget = false;
        f.Frame();
        Assert.Equal(new[] { "front", "back" }, Names(f, UiFixture.Screen(0, 0)));
    }

    /// <summary>
    /// Canvas order decides first, whatever the order of creation. `BlocksRaycasts` removes an
    /// element from the hits, while `Interactable` leaves it there, so a disabled panel still
    /// shields what lies behind it.
    /// </summary>
    [Fact]
    public void Higher_canvases_are_hit_first_and_groups_that_do_not_block_let_points_through()
    {
        using var f = new UiFixture(sortingOrder: 0);
        var top = f.NewCanvas("top", 10);
        f.Image("low", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        var high = f.Image("high", top, Vector2.Zero, new Vector2(100, 100));
        f.Frame();
        Assert.Equal(new[] { "high", "low" }, Names(f, UiFixture.Screen(0, 0)));
        var g = high.SceneObject.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
        f.Frame();
        Assert.Equal(new[] { "low" }, Names(f, UiFixture.Screen(0, 0)));
        g.BlocksRaycasts = true;
        g.Interactable = false; // still blocks, but takes no input
        f.Frame();
        Assert.Equal(new[] { "high", "low" }, Names(f, UiFixture.Screen(0, 0)));
    }

    /// <summary>
    /// The mask cuts `wide` from 200 to 50 units either side, so x = 40 hits and x = 150 does not.
    /// The square turned by 45° reaches 50 × √2, about 70.7, along each axis: 65 is inside, while
    /// (45, 45) is outside because 45 + 45 = 90 is more than 70.7.
    /// </summary>
    [Fact]
    public void Masked_parts_are_not_hit_and_rotated_elements_are_hit_on_their_real_shape()
    {
        using var f = new UiFixture();
        var view = f.Image("view", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        // The masking image would otherwise be listed as a hit itself.
        view.RaycastTarget = false;
        f.Image("wide", view, Vector2.Zero, new Vector2(400, 20));
        var diamond = f.Image("diamond", f.Canvas, new Vector2(500, 0), new Vector2(100, 100));
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        f.Frame();
        Assert.Equal(new[] { "wide" }, Names(f, UiFixture.Screen(40, 0)));
        Assert.Empty(Names(f, UiFixture.Screen(150, 0)));
        Assert.Equal(new[] { "diamond" }, Names(f, UiFixture.Screen(500 + 65, 0))); // inside the rotated corner
        Assert.Empty(Names(f, UiFixture.Screen(500 + 45, 45))); // inside the unrotated square, outside the diamond
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_to_the_nearest_handler_and_leaving_sends_exit()
    {
        using var f = new UiFixture();
        var panel = f.Image("panel", f.Canvas, Vector2.Zero, new Vector2(300, 300));
        var rec = panel.SceneObject.AddComponent<Recorder>();
        f.Image("icon", panel, Vector2.Zero, new Vector2(50, 50)); // the hit lands on the child, bubbles to the panel
        f.Frame();
        f.Tap(UiFixture.Screen(0, 0));
        // The recorder logs one exit on leaving and one enter on arrival, although the pointer was
        // over its child: a parent counts as entered while the pointer is over a descendant.
        f.Host.Input.PointerMove(UiFixture.Screen(800, 0));
        f.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Log);
    }

    /// <summary>
    /// A click needs press and release on the same element. The tap afterwards shows that the
    /// missed release leaves no half-finished press to disturb the next one.
    /// </summary>
    [Fact]
    public void Releasing_elsewhere_or_after_a_drag_clicks_nothing()
    {
        using var f = new UiFixture();
        var a = f.Image("a", f.Canvas, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        f.Frame();
        var inp = f.Host.Input;
        inp.PointerDown(UiFixture.Screen(0, 0));
        f.Frame();
        inp.PointerUp(UiFixture.Screen(400, 0));
        f.Frame();
        Assert.Equal(0, clicks);
        f.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Buttons_click_only_while_interactable_and_listeners_can_be_removed()
    {
        using var f = new UiFixture();
        var img = f.Image("b", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        var button = img.SceneObject.AddComponent<Button>();
        var clicks = 0;
        // A local function gives equal delegates at `AddListener` and `RemoveListener`. A lambda
        // written out a second time need not equal the first, and the removal could then miss it.
        void OnClick() => clicks++;
        button.OnClick.AddListener(OnClick);
        f.Frame();
        var at = UiFixture.Screen(0, 0);
        f.Tap(at);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        f.Tap(at);
        Assert.Equal(1, clicks);
        // Turning a button off shows at once in its state and in the tint of its image.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.NotEqual(Color.White, img.Tint);
        button.Interactable = true;
        // The group sits on the canvas, above the button: a group that is not interactable
        // switches off controls further down, even when their own flag is on.
        var group = f.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Tap(at);
        Assert.Equal(1, clicks);
        group.Interactable = true;
        f.Host.Advance(TimeSpan.FromSeconds(0.4)); // a control that turns pressable under the still pointer waits a moment
        f.Tap(at);
        Assert.Equal(2, clicks);
        button.OnClick.RemoveListener(OnClick);
        f.Tap(at);
        Assert.Equal(2, clicks);
        button.Enabled = false;
        // `Press` bypasses the pointer, so this shows that the button checks its enabled state
        // itself and does not rely on hit testing.
        button.Press();
        Assert.Equal(2, clicks);
    }

    /// <summary>A button whose click brings up another button on the same spot (an upgrade that turns into a paid speed-up).</summary>
    private static (Button Second, List<string> Clicks) Swapping(UiFixture f)
    {
        var clicks = new List<string>();
        var first = f.Image("first", f.Canvas, Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        var second = f.Image("second", f.Canvas, Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        // The second button is the later sibling in the same place, so it would cover the first
        // and take its tap if it began active.
        second.SceneObject.SetActive(false);
        // The swap happens inside the click itself, so the second button appears under a pointer
        // that has not moved since the tap.
        first.OnClick.AddListener(() =>
        {
            clicks.Add("first");
            first.SceneObject.SetActive(false);
            second.SceneObject.SetActive(true);
        });
        second.OnClick.AddListener(() => clicks.Add("second"));
        // Lays both buttons out before the caller taps; the returned list is the one the listeners
        // keep adding to.
        f.Frame();
        return (second, clicks);
    }

    /// <summary>
    /// The wait has to outlast a pause of 0.25 s and be over after 0.4 s; changing its length
    /// beyond those bounds breaks a row.
    /// </summary>
    [Theory]
    [InlineData(0.1, new[] { "first" })]
    [InlineData(0.25, new[] { "first" })]
    [InlineData(0.4, new[] { "first", "second" })]
    public void A_button_that_comes_up_under_the_still_pointer_ignores_presses_for_a_moment(double pause, string[] expected)
    {
        using var f = new UiFixture();
        var (_, clicks) = Swapping(f);
        var at = UiFixture.Screen(0, 0);
        // Puts the pointer on the spot before the first tap, so no movement falls between that tap
        // and the second.
        f.Host.Input.PointerMove(at);
        f.Frame();
        f.Tap(at);
        f.Host.Advance(TimeSpan.FromSeconds(pause));
        f.Tap(at);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_button_the_pointer_moves_onto_or_that_turns_interactable_follows_the_same_rule()
    {
        using var f = new UiFixture();
        var (second, clicks) = Swapping(f);
        var at = UiFixture.Screen(0, 0);
        f.Tap(at);
        Assert.Equal(new[] { "first" }, clicks);
        // The pointer went away and comes back: a deliberate tap clicks at once.
        f.Host.Input.PointerMove(UiFixture.Screen(600, 0));
        // This frame lets the UI see the pointer away from the button. Without it the next tap
        // would move it straight back, and the button might still count as under a resting
        // pointer.
        f.Frame();
        f.Tap(at);
        Assert.Equal(new[] { "first", "second" }, clicks);

        // Turning interactable under the still pointer counts as coming up there; a press during the moment sends nothing.
        second.Interactable = false;
        // Runs a frame with the control off, so that switching it on is a change between two
        // frames.
        f.Frame();
        second.Interactable = true;
        f.Frame();
        // Read before the press, while the pointer still rests on the button that has just turned
        // on.
        var guarded = f.Ui.Events.IsPressGuarded(second.SceneObject);
        f.Host.Input.PointerDown(at);
        f.Frame();
        Assert.True(guarded);
        // The guarded press is dropped entirely: the button does not even look pressed, and the
        // release that follows has nothing to complete.
        Assert.False(second.IsPointerDown);
        f.Host.Input.PointerUp(at);
        f.Frame();
        Assert.Equal(new[] { "first", "second" }, clicks);
        f.Host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.False(f.Ui.Events.IsPressGuarded(second.SceneObject));
        f.Tap(at);
        Assert.Equal(new[] { "first", "second", "second" }, clicks);
    }

    /// <summary>
    /// The throwing listener is added first, so `ran` turns true only if the call goes on past the
    /// exception. The error goes to `World.Error` once and does not come out of the frame.
    /// </summary>
    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_run()
    {
        using var f = new UiFixture();
        var errors = new List<Exception>();
        f.World.Error += (e, _) => errors.Add(e);
        var button = f.Image("b", f.Canvas, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        var ran = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        f.Frame();
        f.Tap(UiFixture.Screen(0, 0));
        Assert.True(ran);
        Assert.Single(errors);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var f = new UiFixture();
        var group = f.Rect("group", f.Canvas, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<ToggleGroup>();
        var a = f.Image("a", f.Canvas, new Vector2(-200, 0), new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        var b = f.Image("b", f.Canvas, new Vector2(200, 0), new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        var check = f.Image("check", a, Vector2.Zero, new Vector2(10, 10));
        a.Checkmark = check;
        a.Group = group;
        b.Group = group;
        // Switched on before the listeners are attached, so the log starts with the changes made
        // by taps.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));
        f.Frame();
        f.Tap(UiFixture.Screen(200, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // The checkmark follows its toggle even though `a` was turned off by the group and not by
        // a tap.
        Assert.False(check.Enabled);
        f.Tap(UiFixture.Screen(200, 0)); // the only one on cannot switch off
        Assert.True(b.IsOn);
        // The toggle losing its place reports before the one taking it. The refused tap on `b`
        // adds no entry, since its value never changed.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        group.AllowSwitchOff = true;
        f.Tap(UiFixture.Screen(200, 0));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The slider spans x from -100 to 100, so a tap at 50 is (50 + 100) / 200 = 0.75 of the way,
    /// which is 7.5 on a scale of 0 to 10.
    /// </summary>
    [Fact]
    public void Slider_takes_the_value_under_the_pointer()
    {
        using var f = new UiFixture();
        var bg = f.Image("slider", f.Canvas, Vector2.Zero, new Vector2(200, 20));
        var slider = bg.SceneObject.AddComponent<Slider>();
        var area = f.Rect("area", bg, Vector2.Zero, Vector2.Zero);
        // Makes the area fill the slider, replacing the zero size it was created with.
        area.Stretch();
        var fill = f.Rect("fill", area, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Null means the listener has not run, which no slider value could be mistaken for.
        float? seen = null;
        slider.OnValueChanged.AddListener(v => seen = v);
        f.Frame();
        f.Tap(UiFixture.Screen(50, 0)); // 3/4 along
        Assert.Equal(8f, slider.Value); // 7.5 rounds to 8
        Assert.Equal(8f, seen);
        // The fill follows the rounded value, 8 / 10 = 0.8, and not the pointer's 0.75.
        Assert.Equal(new Vector2(0.8f, 1), fill.AnchorMax);
        slider.Value = 99;
        // A value set from code is held within the range as well.
        Assert.Equal(10f, slider.Value);
    }
}
