/*
 * Checks how the window manager loads, stacks, caches, hides and refuses windows. xUnit makes a
 * new instance of the class for each test, so each has its own world, with templates for WindowA,
 * WindowB and WindowC. Loads are answered at once unless a test holds them, so many tests assert
 * straight after ShowAsync without running a frame; tests with animations advance the host's
 * clock. The first window sorts at 20 and the next, by default, 2 higher, while the blur and the
 * close button sit one below the window they serve.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public class WindowManagerTests : IDisposable
{
    private readonly UiTestWorld _t = new();

    public WindowManagerTests()
    {
        // These are plain defaults; a test that needs other settings registers the same class
        // again, and the loader keeps the later template.
        _t.AddWindow<WindowA>();
        _t.AddWindow<WindowB>();
        _t.AddWindow<WindowC>();
    }

    public void Dispose() => _t.Dispose();

    private WindowManager M => _t.Manager;

    /// <summary>
    /// Lists the orders from the bottom of the stack to the top, as OpenedWindows does.
    /// </summary>
    private static int[] Orders(IEnumerable<WindowBase> windows) => windows.Select(w => w.CurrentSortingOder).ToArray();

    [Fact]
    public void A_window_gets_its_services_as_it_is_made_and_a_missing_one_fails_naming_the_window_and_the_service()
    {
        _t.AddWindow<ServiceWindow>();
        _t.AddWindow<UnservedWindow>();
        var service = new WindowOnlyService();
        _t.World.Container.BindInstance<IWindowOnlyService>(service);
        _ = M.ShowAsync<ServiceWindow>();
        _t.Host.RunFrames(2);
        Assert.True(M.TryGetOpenedWindow<ServiceWindow>(out var window));
        Assert.Same(service, window!.Service);

        var failed = M.ShowAsync<UnservedWindow>();
        _t.Host.RunFrames(2);
        // A task wraps its failure in an AggregateException, so the container's own exception has
        // to be unwrapped first.
        var error = Assert.IsType<ContainerException>(failed.Exception?.GetBaseException());
        Assert.Contains("Cannot provide 'IUnboundService' for 'UnservedWindow'", error.Message);
        // The search includes inactive objects, so a half-made window that was merely switched off
        // would be found too.
        Assert.Null(_t.World.FindObjectOfType<UnservedWindow>(includeInactive: true));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_window_that_cannot_be_made_leaves_the_stack_and_the_next_show_loads_it_again(bool heldLoad, bool showWaitsOnPreload)
    {
        _t.AddWindow<UnservedWindow>();
        _t.Loader.HoldLoads = heldLoad;
        // With a preload under way the show waits on that same load, so a single failure has to
        // reach both tasks.
        var preload = showWaitsOnPreload ? M.PreloadAsync<UnservedWindow>() : Task.CompletedTask;
        var failed = M.ShowAsync<UnservedWindow>();
        // Does nothing in the row where loads are not held, so the three cases can share these
        // steps.
        _t.Loader.Release("UnservedWindow");
        _t.Loader.HoldLoads = false;
        _t.Host.RunFrames(2);

        var error = Assert.IsType<ContainerException>(failed.Exception?.GetBaseException());
        Assert.Contains("Cannot provide 'IUnboundService' for 'UnservedWindow'", error.Message);
        if (showWaitsOnPreload) Assert.True(preload.IsFaulted);
        Assert.Equal(0, M.OpenedCount);
        Assert.False(M.IsWindowOpened("UnservedWindow"));
        // A failed preload must not stay cached, or its key would count as loaded with no usable
        // window behind it.
        Assert.Empty(M.CachedKeys);
        Assert.Null(_t.World.FindObjectOfType<UnservedWindow>(includeInactive: true));

        // The service bound now, the same key is loaded and shown, not answered with the old failure.
        _t.World.Container.BindInstance<IUnboundService>(new UnboundService());
        var retried = M.ShowAsync<UnservedWindow>();
        _t.Host.RunFrames(2);
        Assert.True(retried.IsCompletedSuccessfully);
        Assert.True(M.TryGetOpenedWindow<UnservedWindow>(out var window));
        Assert.Same(window, M.LastOpenedWindow);
        Assert.Equal(1, M.OpenedCount);
    }

    [Fact]
    public void Windows_stack_at_orders_20_22_24_and_a_three_layer_window_pushes_the_next_to_24()
    {
        M.ShowAsync<WindowA>();
        M.ShowAsync<WindowB>();
        M.ShowAsync<WindowC>();
        Assert.Equal([20, 22, 24], Orders(M.OpenedWindows));
        Assert.IsType<WindowC>(M.LastOpenedWindow);
        Assert.Same(M.LastOpenedWindow, _t.CloseButton.TargetWindow);
        // The button sits just under the top window, 24 - 1 = 23, and so above the window at 22: a
        // click beside the top window lands on the button.
        Assert.Equal(23, _t.CloseButton.GetComponent<Canvas>()!.SortingOrder);

        using var t2 = new UiTestWorld();
        t2.AddWindow<WindowA>(w => w.CanvasLayersCount = 3);
        t2.AddWindow<WindowB>();
        t2.Manager.ShowAsync<WindowA>();
        t2.Manager.ShowAsync<WindowB>();
        // Three layers push the next window 4 up instead of 2, to 20 + 4 = 24, leaving the orders
        // between free for the first window's own layers.
        Assert.Equal([20, 24], Orders(t2.Manager.OpenedWindows));
    }

    [Fact]
    public void The_versus_splash_paints_over_the_scenes_screens_and_under_a_window_opened_over_it()
    {
        var hud = _t.World.CreateObject("SceneHud");
        hud.AddComponent<Canvas>().SortingOrder = 5;
        Orv.Content.Windows.UiBuild.Fill(hud);
        Orv.Content.Windows.UiBuild.Text(hud, "HUD", 40f, Color.White);
        // A game window's canvas sorts on its own at the order the window stack gives it.
        _t.AddWindow<WindowA>(w =>
        {
            w.SceneObject.GetComponent<Canvas>()!.OverrideSorting = true;
            var text = Orv.Content.Windows.UiBuild.Child(w.SceneObject, "Text");
            Orv.Content.Windows.UiBuild.Fill(text);
            Orv.Content.Windows.UiBuild.Text(text, "PAUSED", 40f, Color.White, wrap: false);
        });
        _t.Layers.PlayVsEffect();
        M.ShowAsync<WindowA>();
        _t.Host.RunFrames(2);

        // Commands are listed in paint order, so a later index means the text is painted over the
        // earlier ones.
        var painted = new List<string>();
        var list = Orv.Engine.Ui.UiSystem.Of(_t.World).DrawList;
        foreach (var command in list.Commands)
        {
            if (command.Kind == Orv.Engine.Ui.Rendering.UiDrawKind.Text) painted.Add(list.TextRuns[command.TextRun].Chars.ToString());
        }
        var vs = painted.IndexOf("VS");
        // The bounds put VS strictly between the two texts. If it was not painted its index is -1,
        // which fails as well, because the lower bound cannot fall below 0.
        Assert.InRange(vs, painted.IndexOf("HUD") + 1, painted.IndexOf("PAUSED") - 1);
    }

    [Fact]
    public void The_eleventh_window_is_refused_with_the_limit_message_counting_windows_still_loading()
    {
        // Registers eleven keys, S0 to S10, for one class, one more than the limit.
        for (var i = 0; i <= 10; i++)
            _t.AddWindow<StackWindow>(key: "S" + i);
        // The first five shows stay pending and the next five finish at once, which gives the
        // stack a mix of loading and loaded entries.
        _t.Loader.HoldLoads = true;
        for (var i = 0; i < 5; i++)
            M.ShowAsync("S" + i);
        _t.Loader.HoldLoads = false;
        for (var i = 5; i < 10; i++)
            M.ShowAsync("S" + i);
        // OpenedCount includes entries still loading, OpenedWindows just the loaded ones: 10
        // against 5.
        Assert.Equal(10, M.OpenedCount);
        Assert.Equal(5, M.OpenedWindows.Count);

        var refused = M.ShowAsync("S10");
        Assert.True(refused.IsCompleted);
        Assert.Equal(10, M.OpenedCount);
        Assert.Contains("Opened windows count exceeds limit 10", _t.Errors);
        // The limit is checked before the loader is asked, so a refused window costs no load.
        Assert.DoesNotContain("S10", _t.Loader.Requests);
    }

    [Fact]
    public void Showing_the_top_window_again_keeps_its_order_reruns_init_and_fires_open_again()
    {
        var opened = new List<WindowBase>();
        M.OnOpenWindow += opened.Add;
        M.ShowAsync<WindowA>(w => w.InitCount++);
        // The window is already on top, so the call completes at once: it runs the new init action
        // and raises the event, but neither loads nor moves anything.
        var again = M.ShowAsync<WindowA>(w => w.InitCount++);
        Assert.True(again.IsCompleted);
        var window = Assert.IsType<WindowA>(Assert.Single(M.OpenedWindows));
        Assert.Equal(2, window.InitCount);
        Assert.Equal(20, window.CurrentSortingOder);
        Assert.Equal([window, window], opened);
        // Analytics differs from the event here: it records the opening once, not the repeat.
        Assert.Single(_t.Analytics.Events, e => e == ("WindowA", "Open"));
    }

    [Fact]
    public void A_window_dims_what_is_behind_it_unless_it_opts_out()
    {
        M.ShowAsync<WindowA>();
        Assert.True(_t.Blur.IsShown);
        Assert.Equal(19, _t.Blur.GetComponent<Canvas>()!.SortingOrder);

        // An overlay that leaves the screen live goes over the modal window without taking the backdrop from it.
        _t.AddWindow<WindowB>(w => w.ShowBlurBackground = false);
        M.ShowAsync<WindowB>();
        Assert.True(_t.Blur.IsShown);
        // WindowB stands at 22. Had it claimed the backdrop, the blur would have moved to 21 and
        // lain over WindowA.
        Assert.Equal(19, _t.Blur.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Raising_a_middle_window_reorders_the_ones_above_from_its_former_order()
    {
        // Leaves WindowB as the one window with a blur, so the blur's order shows where B stands
        // after each move.
        _t.AddWindow<WindowA>(w => w.ShowBlurBackground = false);
        _t.AddWindow<WindowC>(w => w.ShowBlurBackground = false);
        M.ShowAsync<WindowA>();
        M.ShowAsync<WindowB>();
        M.ShowAsync<WindowC>();
        var a = M.OpenedWindows[0];
        var b = M.OpenedWindows[1];
        var c = M.OpenedWindows[2];
        // B is the second window, at 22, so its blur is at 21 even though C is above it.
        Assert.Equal(21, _t.Blur.GetComponent<Canvas>()!.SortingOrder);

        M.ShowAsync<WindowA>();
        // A leaves the bottom and goes on top; B and C each move down a place, so the orders stay
        // 20, 22, 24 with no gap, and the blur follows B down to 19.
        Assert.Equal([b, c, a], M.OpenedWindows);
        Assert.Equal([20, 22, 24], Orders(M.OpenedWindows));
        Assert.Same(a, _t.CloseButton.TargetWindow);
        Assert.Equal(19, _t.Blur.GetComponent<Canvas>()!.SortingOrder);

        M.ShowAsync<WindowB>();
        Assert.Equal([c, a, b], M.OpenedWindows);
        Assert.Equal([20, 22, 24], Orders(M.OpenedWindows));
        // Raising B again takes it from 20 to 24, and its blur to 23.
        Assert.Equal(23, _t.Blur.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Two_requests_while_loading_share_one_load_and_only_the_second_init_runs()
    {
        _t.Loader.HoldLoads = true;
        var inits = new List<int>();
        var first = M.ShowAsync<WindowA>(_ => inits.Add(1));
        var second = M.ShowAsync<WindowA>(_ => inits.Add(2));
        // The second request joins the pending one and gets the same task, so both callers wait
        // for one window.
        Assert.Same(first, second);
        Assert.False(first.IsCompleted);
        _t.Loader.Release("WindowA");
        Assert.True(first.IsCompletedSuccessfully);
        // The later init action replaces the earlier one; they are not queued.
        Assert.Equal([2], inits);
        Assert.Single(_t.Loader.Requests);
        Assert.Single(_t.World.FindObjectsOfType<WindowA>());
    }

    [Fact]
    public void Hiding_while_loading_removes_the_entry_and_instantiates_nothing()
    {
        _t.Loader.HoldLoads = true;
        var task = M.ShowAsync<WindowA>();
        // Hide succeeds on an entry that has no window yet, and its removal is what tells the
        // finished load to create nothing.
        Assert.True(M.Hide<WindowA>());
        Assert.True(M.IsAllClosed);
        _t.Loader.Release("WindowA");
        // A show cancelled in this way ends its task normally, so a caller awaiting it sees no
        // exception.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(_t.World.FindObjectsOfType<WindowA>(includeInactive: true));
        Assert.False(M.Hide<WindowA>());
    }

    [Fact]
    public void The_last_window_closing_hides_the_backdrops_before_the_close_event()
    {
        _t.AddWindow<WindowA>(w => w.ShowBlurBackground = true);
        M.ShowAsync<WindowA>();
        Assert.True(_t.Blur.IsShown);
        Assert.True(_t.CloseButton.SceneObject.ActiveSelf);
        // Nullable, so that an event that never fires leaves null and fails the assertions below.
        bool? allClosedAtEvent = null;
        bool? blurAtEvent = null;
        // The state is captured inside the handler, because a look after Hide returns could not
        // tell which came first.
        M.OnCloseWindow += _ => { allClosedAtEvent = M.IsAllClosed; blurAtEvent = _t.Blur.IsShown; };
        var window = M.OpenedWindows[0];
        window.Hide();
        Assert.True(allClosedAtEvent);
        Assert.False(blurAtEvent);
        Assert.False(_t.CloseButton.SceneObject.ActiveSelf);
        Assert.True(window.SceneObject.IsDestroying);
        Assert.Contains(("WindowA", "Close"), _t.Analytics.Events);
    }

    [Fact]
    public void The_tutorial_restriction_lets_only_its_key_open_and_an_empty_key_none()
    {
        // Empty and null mean different things here: an empty key blocks each window, null lifts
        // the restriction.
        M.TutorialAllowedWindow = "";
        Assert.True(M.ShowAsync<WindowA>().IsCompleted);
        Assert.True(M.IsAllClosed);
        M.TutorialAllowedWindow = "WindowB";
        M.ShowAsync<WindowA>();
        M.ShowAsync<WindowB>();
        Assert.IsType<WindowB>(Assert.Single(M.OpenedWindows));
        M.TutorialAllowedWindow = null;
        M.ShowAsync<WindowA>();
        Assert.Equal(2, M.OpenedWindows.Count);
        // A window held back by the restriction is skipped quietly, with a completed task and no
        // logged error.
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_cached_window_is_raised_when_shown_twice_and_deactivated_not_destroyed_when_closed()
    {
        // Preloading creates the instance at once and leaves it inactive, so the later shows have
        // an object to reuse.
        M.PreloadAsync<WindowA>();
        var cached = Assert.Single(_t.World.FindObjectsOfType<WindowA>(includeInactive: true));
        Assert.False(cached.SceneObject.ActiveSelf);

        M.ShowAsync<WindowA>();
        M.ShowAsync<WindowA>();
        Assert.Same(cached, Assert.Single(M.OpenedWindows));
        cached.Hide();
        _t.Host.RunFrame();
        Assert.True(M.IsAllClosed);
        // A preloaded window goes back to the cache on closing; one opened without a preload is
        // destroyed.
        Assert.False(cached.SceneObject.IsDestroying);
        Assert.False(cached.SceneObject.ActiveSelf);

        M.ShowAsync<WindowA>();
        Assert.Same(cached, Assert.Single(M.OpenedWindows));
        Assert.True(cached.SceneObject.ActiveSelf);
        // One request covers the preload and the three shows.
        Assert.Single(_t.Loader.Requests);
    }

    [Fact]
    public void A_window_opened_normally_is_loaded_again_after_it_closed()
    {
        M.ShowAsync<WindowA>();
        var first = M.OpenedWindows[0];
        first.Hide();
        _t.Host.RunFrame();
        M.ShowAsync<WindowA>();
        // Nothing was preloaded, so closing destroyed the first instance and the second show has
        // to load and build another.
        Assert.NotSame(first, M.OpenedWindows[0]);
        Assert.Equal(2, _t.Loader.Requests.Count);
    }

    [Fact]
    public void A_hide_animation_keeps_the_window_in_the_stack_until_its_clip_has_played_in_real_time()
    {
        _t.AddWindow<WindowA>(w =>
        {
            var animator = w.SceneObject.AddComponent<WindowAnimator>();
            animator.AddClip(new WindowAnimationClip("Window_Show", 0.2f, _ => { }));
            // The hide clip is named "Window_hide" here and "Hide" in the tests below, and both
            // are played on hiding, so the match is not on one exact name.
            animator.AddClip(new WindowAnimationClip("Window_hide", 0.5f, _ => { }));
            w.Animator = animator;
        });
        M.ShowAsync<WindowA>();
        var window = M.OpenedWindows[0];
        var completed = 0;
        window.OnWindowHideComplete += _ => completed++;
        // Stops game time. The hide must still end, or a window closed in a paused game would stay
        // in the stack for good.
        _t.World.Time.TimeScale = 0f;
        window.Hide();
        Assert.Equal(0, completed);
        Assert.False(M.IsAllClosed);
        // 0.6 seconds is just past the 0.5 second hide clip, so the completion event is due
        // exactly once.
        _t.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Equal(1, completed);
        Assert.True(M.IsAllClosed);
    }

    [Fact]
    public void A_cached_window_with_a_hide_animation_is_switched_off_when_its_clip_ends_and_shows_again()
    {
        _t.AddWindow<WindowA>(w =>
        {
            var animator = w.SceneObject.AddComponent<WindowAnimator>();
            animator.AddClip(new WindowAnimationClip("Hide", 0.3f, _ => { }));
            w.Animator = animator;
        });
        // Collects exceptions the world reports while it advances, so one thrown as the clip ends
        // and the object is switched off does not go unnoticed.
        var errors = new List<Exception>();
        _t.World.Error += (e, _) => errors.Add(e);
        M.PreloadAsync<WindowA>();
        M.ShowAsync<WindowA>();
        var window = M.OpenedWindows[0];
        window.Hide();
        _t.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Empty(errors);
        Assert.True(M.IsAllClosed);
        // The window was preloaded, so it is switched off after its 0.3 second clip and the same
        // instance opens again.
        Assert.False(window.SceneObject.ActiveSelf);
        M.ShowAsync<WindowA>();
        Assert.Same(window, Assert.Single(M.OpenedWindows));
        Assert.True(window.IsOpened);
    }

    [Fact]
    public void A_window_raised_while_its_hide_animation_plays_stays_open()
    {
        _t.AddWindow<WindowA>(w =>
        {
            var animator = w.SceneObject.AddComponent<WindowAnimator>();
            animator.AddClip(new WindowAnimationClip("Hide", 0.5f, _ => { }));
            w.Animator = animator;
        });
        M.ShowAsync<WindowA>();
        var window = M.OpenedWindows[0];
        window.Hide();
        // Showing the window in the middle of its hide cancels that hide.
        M.ShowAsync<WindowA>();
        // Runs well past the 0.5 second clip, so a leftover completion from the cancelled hide
        // would have closed the window by now.
        _t.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Same(window, Assert.Single(M.OpenedWindows));
        Assert.True(window.IsOpened);
        // A later hide still works, so the cancelled one has left no state behind that blocks it.
        Assert.True(M.Hide<WindowA>());
        _t.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(M.IsAllClosed);
    }

    [Fact]
    public void Load_timings_report_whole_milliseconds()
    {
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        M.ShowAsync<WindowA>();
        var window = M.OpenedWindows[0];
        window.SetLoadTimings(start, start.AddSeconds(1.25), start.AddSeconds(2.5));
        // Both times count from the first argument, so the full time is 2500 and not the 1250
        // between the second and third. The last entry is read because the list is not cleared
        // after the show.
        Assert.Equal(("WindowA", 1250, 2500), _t.Analytics.Loads[^1]);
    }

    [Fact]
    public void Failures_are_logged_and_leave_nothing_behind()
    {
        Assert.True(M.ShowAsync<NoKeyWindow>().IsCompleted);
        Assert.False(M.Hide<NoKeyWindow>());
        Assert.Contains("Cant find window attribute", _t.Errors);

        // Replaces WindowC's template with one that has a canvas but no window component, so the
        // load succeeds and the search for the window fails.
        _t.Loader.Add("WindowC", new Template("WindowC", root => root.AddComponent<Canvas>()));
        M.ShowAsync<WindowC>();
        Assert.Contains("Cant find window class on prefab WindowC", _t.Errors);

        // No template has this key, so the loader answers with null.
        M.ShowAsync("Missing");
        Assert.Contains("Cant find window Missing", _t.Errors);
        Assert.True(M.IsAllClosed);

        M.ShowAsync<WindowA>();
        // WindowA is open under the same key, and handing it out as an OtherWindowA would be a
        // wrong type, so the request ends in an error.
        M.ShowAsync<OtherWindowA>();
        Assert.Contains("Loading error. Window with same key (WindowA) but different type", _t.Errors);
    }

    [Fact]
    public void An_error_in_the_init_action_fails_the_task_and_keeps_the_entry()
    {
        var task = M.ShowAsync<WindowA>(_ => throw new InvalidOperationException("boom"));
        Assert.True(task.IsFaulted);
        // The window is already in the stack when the init action runs, so the exception reaches
        // the caller through the task while the window stays open.
        Assert.Equal(1, M.OpenedCount);
    }

    [Fact]
    public void Hide_all_hides_every_window_and_drops_loading_entries()
    {
        M.ShowAsync<WindowA>();
        // Set after WindowA has loaded, so the stack holds one real window and one pending entry
        // when everything is hidden.
        _t.Loader.HoldLoads = true;
        M.ShowAsync<WindowB>();
        M.HideAllWindows();
        Assert.True(M.IsAllClosed);
        // The load that finishes late must not bring its window back.
        _t.Loader.Release("WindowB");
        Assert.True(M.IsAllClosed);
    }

    [Fact]
    public void Try_get_opened_window_hands_out_loaded_windows_only()
    {
        _t.Loader.HoldLoads = true;
        M.ShowAsync<WindowA>();
        Assert.False(M.TryGetOpenedWindow<WindowA>(out var none));
        Assert.Null(none);
        // IsWindowOpened counts an entry that is still loading, whereas TryGetOpenedWindow needs
        // the actual window, so the two disagree until the release.
        Assert.True(M.IsWindowOpened("WindowA"));
        _t.Loader.Release("WindowA");
        Assert.True(M.TryGetOpenedWindow<WindowA>(out var window));
        Assert.NotNull(window);
    }

    [Fact]
    public void Clean_up_keeps_only_windows_marked_to_survive()
    {
        _t.AddWindow<WindowB>(w => w.DontDestroy = true);
        // Sets up three cases: A preloaded but not marked to survive, B preloaded and marked, C
        // opened without a preload.
        M.PreloadAsync<WindowA>();
        M.PreloadAsync<WindowB>();
        M.ShowAsync<WindowB>();
        M.ShowAsync<WindowC>();
        var c = M.OpenedWindows[1];
        M.CleanUp();
        Assert.True(M.IsAllClosed);
        // A loses its place in the cache and C is destroyed. B is closed too, but its instance
        // stays, inactive, for the next show.
        Assert.Equal(["WindowB"], M.CachedKeys);
        Assert.True(c.SceneObject.IsDestroying);
        var b = Assert.Single(_t.World.FindObjectsOfType<WindowB>(includeInactive: true));
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.False(_t.CloseButton.SceneObject.ActiveSelf);
        M.ShowAsync<WindowB>();
        Assert.Same(b, Assert.Single(M.OpenedWindows));
    }

    [Fact]
    public void The_shared_close_button_closes_only_windows_that_allow_it_and_the_back_key_once()
    {
        _t.AddWindow<WindowA>(w => w.CloseOnClickOutside = false);
        M.ShowAsync<WindowA>();
        // Acts as a click outside the top window. WindowA does not allow that, so the call leaves
        // it open.
        _t.CloseButton.CloseTargetWindow();
        Assert.Single(M.OpenedWindows);

        _t.AddWindow<WindowB>(w => { w.CloseOnClickOutside = true; w.CloseOnBackButton = true; });
        M.ShowAsync<WindowB>();
        _t.CloseButton.CloseTargetWindow();
        Assert.IsType<WindowA>(Assert.Single(M.OpenedWindows));

        M.ShowAsync<WindowB>();
        var hides = 0;
        M.OpenedWindows[1].OnWindowHid += _ => hides++;
        // The key stays down for three frames; it has to count as one press, or each further frame
        // could hide something more.
        _t.Host.Input.KeyDown(Key.Escape);
        _t.Host.RunFrames(3);
        _t.Host.Input.KeyUp(Key.Escape);
        _t.Host.RunFrame();
        Assert.Equal(1, hides);
        Assert.IsType<WindowA>(Assert.Single(M.OpenedWindows));
        // A fresh press finds WindowA on top, which was not set to close on the back key, and it
        // stays open.
        _t.Host.Input.KeyDown(Key.Escape);
        _t.Host.RunFrame();
        Assert.Single(M.OpenedWindows);
    }

    [Fact]
    public void A_preloaded_window_dropped_while_shown_is_destroyed_when_its_hide_ends()
    {
        M.PreloadAsync<WindowA>();
        M.ShowAsync<WindowA>();
        var window = M.OpenedWindows[0];
        // The window leaves the cache as well as the stack, so when its hide ends it is destroyed
        // rather than put back. A second call finds nothing and returns false.
        Assert.True(M.HideAndRemovePreloaded<WindowA>());
        Assert.Empty(M.CachedKeys);
        Assert.True(M.IsAllClosed);
        Assert.True(window.SceneObject.IsDestroying);
        Assert.False(M.HideAndRemovePreloaded<WindowA>());
    }

    [Fact]
    public void A_window_registered_from_the_scene_is_shown_from_the_cache_without_a_load()
    {
        var o = _t.World.CreateObject("SceneWindow", _t.Manager.SceneObject);
        o.AddComponent<Canvas>();
        var window = o.AddComponent<WindowB>();
        // Puts an object built by hand into the cache under its class's key and switches it off,
        // as a preload would.
        M.AddPreloadedWindow(window);
        Assert.False(o.ActiveSelf);
        M.ShowAsync<WindowB>(w => w.InitCount++);
        Assert.Same(window, Assert.Single(M.OpenedWindows));
        Assert.Equal(1, window.InitCount);
        Assert.Empty(_t.Loader.Requests);
        window.Hide();
        // Closing treats it like any cached window: switched off and kept for the next show.
        Assert.False(o.ActiveSelf);
        Assert.False(o.IsDestroying);
    }
}
