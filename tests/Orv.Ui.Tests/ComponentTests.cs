/*
 * Runs UI components in a HeadlessHost, a world without a screen where frames, time and pointer
 * input move only when a test asks. The test classes share one pattern: build scene objects, bind
 * hand-written fakes where a component needs services, usually run one frame so the components can
 * start, then act and compare state or a recorded log. Each class owns its host and disposes it;
 * xUnit creates a new class instance per test, so worlds, bindings and logs don't leak between
 * tests. Some components are driven through the host's clock, others by calling their Step method
 * directly with a chosen time.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Tools.TypingTextOutput.Runtime;
using Orv.AudioSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Platform;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Effects;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Tools;

namespace Orv.Ui.Tests;

public class ClickFeedbackTests : IDisposable
{
    /// <summary>
    /// One object plays both services, so a single instance shows whether a click made a sound, a
    /// vibration or both. The mute calls do nothing because these tests only count what is played.
    /// </summary>
    private sealed class Sink : IAudioManager, IVibrationService
    {
        public List<string> Sounds { get; } = new();
        public int Vibrations { get; private set; }
        public void Play(string id, Vector3? point = null) => Sounds.Add(id);
        public void MuteSFX() { }
        public void UnmuteSFX() { }
        /// <summary>
        /// The check sits inside the fake, so a click that asks for another kind of vibration fails
        /// at the moment of the call instead of only raising the count.
        /// </summary>
        public void PlayVibration(VibrationType type) { Assert.Equal(VibrationType.ButtonClick, type); Vibrations++; }
    }

    private readonly HeadlessHost _host = new();
    private readonly Sink _sink = new();

    public ClickFeedbackTests()
    {
        // ButtonAction is handed just a transform, so the fakes have to be in the world's
        // container before the first click. Binding the same instance twice keeps sounds and
        // vibrations in one place.
        _host.World.Container.BindInstance<IAudioManager>(_sink);
        _host.World.Container.BindInstance<IVibrationService>(_sink);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Clicking B ends the punch running on A, although they are different objects. A keeps its
    /// half-way scale instead of returning to one, while B runs its punch to the end and lands
    /// exactly on one.
    /// </summary>
    [Fact]
    public void A_second_click_stops_the_first_punch_where_it_stands_and_punches_from_one()
    {
        var a = _host.World.CreateObject("A").Transform;
        var b = _host.World.CreateObject("B").Transform;
        ButtonAction.ClickEffect(a);
        _host.RunFrames(3);
        // Vector3 is a struct, so this is a copy that later frames can't change. Comparing it
        // after 30 more frames proves that A no longer moves at all.
        var frozen = a.LocalScale;
        Assert.True(frozen.X < 1f);
        ButtonAction.ClickEffect(b);
        _host.RunFrames(30);
        Assert.Equal(frozen, a.LocalScale);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.Equal(2, _sink.Vibrations);
        Assert.Equal(["sound_on_click_button", "sound_on_click_button"], _sink.Sounds);
    }

    /// <summary>
    /// The scaled variant works relative to the object's own scale: 90 percent of 2 is 1.8. It also
    /// differs from ClickEffect when interrupted, because it goes back to the starting scale
    /// instead of freezing.
    /// </summary>
    [Fact]
    public void A_scaled_object_punches_to_ninety_percent_and_ends_at_its_scale_even_when_interrupted()
    {
        var o = _host.World.CreateObject("Big").Transform;
        o.LocalScale = new Vector3(2f, 2f, 2f);
        ButtonAction.ClickEffectForScaledObject(o, withSound: false);
        _host.Advance(TimeSpan.FromSeconds(0.1));
        // The lowest point of the punch is 1.8; the range leaves room above it because frames need
        // not land exactly on 0.1 s.
        Assert.InRange(o.LocalScale.X, 1.79f, 1.85f);
        ButtonAction.ClickEffect(_host.World.CreateObject("Other").Transform, withSound: false);
        // No frame runs between the second click and this check, so the scale must be restored
        // within the ClickEffect call itself.
        Assert.Equal(new Vector3(2f, 2f, 2f), o.LocalScale);
        Assert.Empty(_sink.Sounds);
    }

    [Fact]
    public void Button_effects_without_a_sound_name_punch_and_vibrate_silently()
    {
        var o = _host.World.CreateObject("Button");
        var button = o.AddComponent<Button>();
        o.AddComponent<ButtonEffects>().SoundName = "";
        _host.RunFrame();
        button.Press();
        Assert.Empty(_sink.Sounds);
        Assert.Equal(1, _sink.Vibrations);
        // Vibration is counted during the press, but the scale changes only as frames pass, so two
        // frames are needed before the punch can be seen.
        _host.RunFrames(2);
        Assert.True(o.Transform.LocalScale.X < 1f);
    }
}

public class TabTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a group with two tabs whose content objects live outside the group. The handlers
    /// write "+A" for activated, "-A" for deactivated and "A&gt;B" for a change, with "none" for a
    /// missing tab, so one list shows the order across all three events. They are attached before
    /// the first frame, so callers clear the log if they want only later events.
    /// </summary>
    private (TabGroup Group, Tab A, Tab B, List<string> Log) Build()
    {
        var root = _host.World.CreateObject("Tabs");
        var group = root.AddComponent<TabGroup>();
        var log = new List<string>();
        Tab Make(string name)
        {
            var o = _host.World.CreateObject(name, root);
            o.AddComponent<Button>();
            var tab = o.AddComponent<Tab>();
            tab.TabContent = _host.World.CreateObject(name + "Content");
            tab.TabActivated += t => log.Add("+" + t.Name);
            tab.TabDeactivated += t => log.Add("-" + t.Name);
            return tab;
        }
        var a = Make("A");
        var b = Make("B");
        group.TabChanged += (p, n) => log.Add($"{p?.Name ?? "none"}>{n?.Name ?? "none"}");
        _host.RunFrame();
        return (group, a, b, log);
    }

    /// <summary>
    /// A becomes active without being chosen, since it is the first tab made. The expected log
    /// fixes the order of a switch: the old tab is deactivated, the new one activated, and the
    /// group reports the change last, when both tabs are already settled.
    /// </summary>
    [Fact]
    public void The_first_tab_starts_active_and_switching_deactivates_before_activating()
    {
        var (group, a, b, log) = Build();
        Assert.Same(a, group.ActiveTab);
        Assert.Same(a, group.DefaultActiveTab);
        log.Clear();
        // Pressing the tab that is already active must raise no events at all.
        a.Button!.Press();
        Assert.Empty(log);
        b.Button!.Press();
        Assert.Equal(["-A", "+B", "A>B"], log);
        Assert.False(a.TabContent!.ActiveSelf);
        Assert.True(b.TabContent!.ActiveSelf);
        // Two tabs give the valid indexes 0 and 1. Both -1 and 5 lie outside and are ignored
        // without an exception, leaving B active.
        group.SetActiveTab(-1);
        group.SetActiveTab(5);
        Assert.Same(b, group.ActiveTab);
    }

    /// <summary>
    /// B is removed first, while inactive, so that A is the last tab left. Removing A then reports
    /// only "A&gt;none": the group's change event fires, but the removed tab raises no deactivation
    /// of its own.
    /// </summary>
    [Fact]
    public void Removing_the_only_tab_clears_the_active_tab()
    {
        var (group, a, b, log) = Build();
        group.UnregisterTab(b);
        log.Clear();
        group.UnregisterTab(a);
        Assert.Null(group.ActiveTab);
        Assert.Equal(["A>none"], log);
    }
}

public class HoldPressTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Time is fed through Step, with no host frames. 140 steps of 10 ms cover 1.4 s, which ends
    /// after the fourth click at about 1.34 s; with the interval shrinking by 0.02 s each time, a
    /// fifth would come at about 1.58 s, so exactly four are expected.
    /// </summary>
    [Fact]
    public void A_held_button_repeats_its_click_faster_and_faster()
    {
        var o = _host.World.CreateObject("Hold");
        var button = o.AddComponent<Button>();
        var clicks = new List<double>();
        var time = 0.0;
        // The listener reads the shared time variable when the click happens. Rounding to two
        // decimals removes the error that builds up from adding a float step to a double.
        button.OnClick.AddListener(() => clicks.Add(Math.Round(time, 2)));
        var hold = o.AddComponent<HoldPressBehavior>();
        hold.InvokeButton = button;
        hold.SetOnInvokeBehavior = true;
        hold.OnPointerDown();
        const float dt = 0.01f;
        for (var i = 0; i < 140; i++)
        {
            // Time moves on before Step, so a click raised inside the step is stamped with the end
            // of that step.
            time += dt;
            hold.Step(dt);
        }
        // 0.5 s, then intervals of 0.3, 0.28 and 0.26 s (one 10 ms step of slack for the frame stepping).
        double[] expected = [0.5, 0.8, 1.08, 1.34];
        Assert.Equal(expected.Length, clicks.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(clicks[i], expected[i] - 0.001, expected[i] + 0.011);
    }

    /// <summary>
    /// The hold time is 0.5 s, so letting go at 0.4 s is too early. The long step afterwards would
    /// pass the limit if the timer were still running, and neither the start nor the finish event
    /// may fire.
    /// </summary>
    [Fact]
    public void Releasing_before_the_hold_time_fires_nothing()
    {
        var hold = _host.World.CreateObject("Hold").AddComponent<HoldPressBehavior>();
        var events = 0;
        hold.OnHoldStarted += () => events++;
        hold.OnHoldFinished += () => events++;
        hold.OnPointerDown();
        hold.Step(0.4f);
        hold.OnPointerUp();
        hold.Step(1f);
        Assert.Equal(0, events);
    }
}

public class TypewriterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With a delay of 0.1 s, "a" appears at once, "&lt;b&gt;c" after the first delay, and
    /// "&lt;/b&gt;" after the second, together with the callback. A tag is never shown in part, and
    /// a closing tag at the end waits for its own step. Advancing by 0.11 s passes just one delay
    /// each time.
    /// </summary>
    [Fact]
    public void Tags_appear_whole_with_the_next_character_and_the_callback_runs_after_the_last()
    {
        var o = _host.World.CreateObject("Text");
        var label = o.AddComponent<Label>();
        var writer = o.AddComponent<CharByCharOutput>();
        writer.TmpText = label;
        writer.TimeDelay = 0.1f;
        _host.RunFrame();
        var done = 0;
        writer.Write("a<b>c</b>", () => done++);
        Assert.Equal("a", label.Text);
        _host.Advance(TimeSpan.FromSeconds(0.11));
        Assert.Equal("a<b>c", label.Text);
        Assert.Equal(0, done);
        _host.Advance(TimeSpan.FromSeconds(0.11));
        Assert.Equal("a<b>c</b>", label.Text);
        Assert.Equal(1, done);

        // Empty text has nothing to type, so the callback runs inside Write, before any time
        // passes.
        writer.Write("", () => done++);
        Assert.Equal(2, done);
        // A "<" that opens no tag is plain text and must survive. SkipTyping shows the whole line
        // immediately and drops the callback: the count stays at 2 even a second later.
        writer.Write("1 < 2", () => done++);
        writer.SkipTyping();
        Assert.Equal("1 < 2", label.Text);
        _host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Covers two ways a finished line could hide a newer one: a line started from the finished
    /// line's own callback, and a line started a little later, when the earlier hide may still be
    /// pending.
    /// </summary>
    [Fact]
    public void A_new_line_written_after_the_last_one_ended_is_not_faded_out_by_it()
    {
        var o = _host.World.CreateObject("Text");
        var label = o.AddComponent<Label>();
        var group = o.AddComponent<CanvasGroup>();
        var writer = o.AddComponent<CharByCharOutput>();
        writer.TmpText = label;
        writer.CanvasGroup = group;
        writer.HideWhenDontSay = true;
        writer.TimeDelay = 0.1f;
        _host.RunFrame();
        var lines = new Queue<string>(["cd"]);
        // Passed as its own callback, so each finished line starts the next one. When the queue is
        // empty it does nothing and the chain ends.
        void Next()
        {
            if (lines.TryDequeue(out var line))
                writer.Write(line, Next);
        }
        writer.Write("ab", Next);
        // "ab" ends at about 0.2 s and its callback starts "cd", which needs until about 0.4 s. At
        // 0.35 s both letters are visible but the writer must still count as writing.
        _host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.Equal("cd", label.Text);
        Assert.True(writer.IsWriting);
        _host.Advance(TimeSpan.FromSeconds(0.5));
        writer.Write("ef");
        // By now "ef" is fully typed but not yet due to fade. A hide left over from "cd" would
        // show up here as a lower alpha.
        _host.Advance(TimeSpan.FromSeconds(0.9));
        Assert.Equal("ef", label.Text);
        Assert.Equal(1f, group.Alpha);
        // The hide still has to work for the newest line: once it has been finished long enough,
        // the group ends fully transparent.
        _host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(0f, group.Alpha);
    }
}

public class LinkSeparatorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order is L1, S1, S2, L2, S3, L3. S1 already divides L1 from L2, so S2 next to it is
    /// hidden, while S3 divides L2 from L3.
    /// </summary>
    [Fact]
    public void Separators_show_only_between_visible_links_and_never_twice_in_a_row()
    {
        var root = _host.World.CreateObject("Links");
        // Creation order under the root is the order in which links and separators follow each
        // other, so moving these lines changes what is expected.
        SceneObject Add(string name) => _host.World.CreateObject(name, root);
        var l1 = Add("L1"); l1.AddComponent<LinkItem>();
        var s1 = Add("S1"); s1.AddComponent<LinkSeparator>();
        var s2 = Add("S2"); s2.AddComponent<LinkSeparator>();
        var l2 = Add("L2"); l2.AddComponent<LinkItem>();
        var s3 = Add("S3"); s3.AddComponent<LinkSeparator>();
        var l3 = Add("L3"); l3.AddComponent<LinkItem>();
        _host.RunFrame();
        Assert.True(s1.ActiveSelf);
        Assert.False(s2.ActiveSelf);
        Assert.True(s3.ActiveSelf);
        // Without L3 there is no visible link after S3, so it hides. No frame runs before the
        // check, so separators must react to the link's change of state directly.
        l3.SetActive(false);
        Assert.False(s3.ActiveSelf);
        l3.SetActive(true);
        Assert.True(s3.ActiveSelf);
    }
}

public class ShineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The targets stand at x = -200, 0 and 200. Their offsets are their places within that span,
    /// so the middle one gets 200 / 400 = 0.5.
    /// </summary>
    [Fact]
    public void Three_evenly_spread_targets_get_offsets_0_half_and_1_and_a_zero_delay_plays_back_to_back()
    {
        var root = _host.World.CreateObject("Shine");
        root.AddComponent<Canvas>();
        var rect = root.GetComponent<RectTransform>()!;
        for (var i = 0; i < 3; i++)
        {
            var o = _host.World.CreateObject("T" + i, root);
            var rt = o.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(50, 50);
            rt.AnchoredPosition = new Vector2(-200 + 200 * i, 0);
            o.AddComponent<UiShineEffect>().Graphic = rt;
        }
        var controller = root.AddComponent<ShinySinglePassController>();
        controller.Delay = 0f;
        controller.Duration = 1f;
        _host.RunFrame();
        Assert.Equal([0f, 0.5f, 1f], controller.Offsets.Select(v => MathF.Round(v, 3)));
        Assert.Equal(ShinySinglePassController.State.Playing, controller.CurrentState);
        // A target's location is the progress minus its offset: 0.75 - 0.5 = 0.25 for the middle
        // one and 0.75 - 0 = 0.75 for the first.
        controller.SetProgress(0.75f);
        Assert.Equal(0.25f, controller.Targets[1].Location, 3);
        Assert.Equal(0.75f, controller.Targets[0].Location, 3);
        // The step is twice the duration. With no delay the controller goes straight into a new
        // pass instead of waiting, and that pass begins at 0 without carrying over the extra time.
        controller.Step(2f);
        Assert.Equal(ShinySinglePassController.State.Playing, controller.CurrentState);
        Assert.Equal(0f, controller.Progress);
        _ = rect;
    }
}

public class EffectTests : IDisposable
{
    /// <summary>
    /// The particle fakes write to one shared list, so the order of clears and starts can be
    /// compared across systems.
    /// </summary>
    private sealed class Particles(SceneObject o, List<string> log, string name) : IVfxParticleSystem
    {
        public SceneObject SceneObject { get; } = o;
        public bool PlayOnAwake { get; set; } = true;
        public void Play(bool withChildren) => log.Add(name);
        public void StopAndClear(bool withChildren) => log.Add("clear " + name);
    }

    private sealed class Skeleton : ISkeletonGraphic
    {
        public SceneObject SceneObject { get; init; } = null!;
        public ISkeletonData? SkeletonData { get; set; }
        public bool HasAnimationState => true;
        public bool HasTrackEntry { get; private set; }
        public List<string> Played { get; } = new();
        public event Action? AnimationComplete;
        public void Initialize(bool overwrite) { }
        public void SetAnimation(int track, string name, bool loop) { HasTrackEntry = true; Played.Add(name); }
        /// <summary>
        /// Lets a test end the current animation by hand, which is how the loader is moved on to
        /// its next one without real playback.
        /// </summary>
        public void Complete() => AnimationComplete?.Invoke();
    }

    private sealed record Data(IReadOnlyList<string> AnimationNames) : ISkeletonData;

    private sealed class Assets(ISkeletonData? data) : Orv.AssetsManager.Abstractions.IAssetsManager
    {
        public List<string> Asked { get; } = new();
        public void PrewarmAsset<T>(string id, string featureDirectory, Orv.AssetsManager.Abstractions.AssetType assetType) where T : class { }
        /// <summary>
        /// Returns the same data for whatever id is asked, or null if the requested type doesn't
        /// fit. The recorded directory and id show both how the path is built and how often a load
        /// takes place.
        /// </summary>
        public T? GetAsset<T>(string id, string featureDirectory, Orv.AssetsManager.Abstractions.AssetType assetType) where T : class { Asked.Add(featureDirectory + "/" + id); return data as T; }
        public Sprite? GetSprite(string id, Orv.AssetsManager.Abstractions.SpriteType type, string directoryPath, Orv.AssetsManager.Abstractions.AssetType assetType) => null;
        public string GetClassIconName(int classType) => "";
        public Sprite? GetClassIcon(int classType) => null;
    }

    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Play first clears all the systems and then starts p1 at once. The pause of 0.06 s is long
    /// enough for one stagger but not for two, so p2 has started and p3 is still waiting when Play
    /// is called again.
    /// </summary>
    [Fact]
    public void A_set_starts_its_effects_one_stagger_apart_and_a_replay_restarts_cleared()
    {
        var log = new List<string>();
        var o = _host.World.CreateObject("Vfx");
        var set = o.AddComponent<VfxSet>();
        set.Particles = [new Particles(_host.World.CreateObject("p1"), log, "p1"), new Particles(_host.World.CreateObject("p2"), log, "p2"), new Particles(_host.World.CreateObject("p3"), log, "p3")];
        _host.RunFrame();
        // Drops anything logged during the start-up frame, so the next comparison sees only the
        // explicit Play.
        log.Clear();
        set.Play();
        Assert.Equal(["clear p1", "clear p2", "clear p3", "p1"], log);
        _host.Advance(TimeSpan.FromSeconds(0.06));
        Assert.Equal("p2", log[^1]);
        set.Play();
        Assert.Equal("p1", log[^1]);
        _host.Advance(TimeSpan.FromSeconds(0.2));
        // "clear p3" is the last clear of a run, so everything after its last appearance belongs
        // to the replay. An exact match also proves that the p3 still waiting from the first run
        // doesn't start as an extra.
        Assert.Equal(["p1", "p2", "p3"], log.Skip(log.LastIndexOf("clear p3") + 1));
    }

    /// <summary>
    /// The first animation is "present". Completions 1 to 10 each start an "idle" and the 11th
    /// starts "present" again, which makes 12 entries in all.
    /// </summary>
    [Fact]
    public void A_hero_view_plays_its_presentation_then_ten_idles_and_caches_its_skeleton()
    {
        var assets = new Assets(new Data(["idle", "present"]));
        _host.World.Container.BindInstance<Orv.AssetsManager.Abstractions.IAssetsManager>(assets);
        var skeleton = new Skeleton { SceneObject = _host.World.CreateObject("Graphic") };
        var loader = _host.World.CreateObject("Hero").AddComponent<CharacterAnimationLoader>();
        loader.CharacterAnimation = skeleton;
        loader.LoadCharacterAnimation("hero_bob", new Vector2(1, 2), Vector2.One);
        // The replacement touches only the part before the slash, giving
        // "herobob/hero_bob_SkeletonData": the directory loses the underscore while the asset id
        // keeps it.
        Assert.Equal(["hero_bob/hero_bob_SkeletonData".Replace("hero_bob/", "herobob/")], assets.Asked);
        for (var i = 0; i < 11; i++)
            skeleton.Complete();
        Assert.Equal(["present", .. Enumerable.Repeat("idle", 10), "present"], skeleton.Played);
        // Loading the same hero again returns to neither the assets nor the layout: the new
        // position is ignored and the request count stays at one.
        loader.LoadCharacterAnimation("hero_bob", new Vector2(5, 5), Vector2.One);
        Assert.Equal(new Vector3(1, 2, 0), loader.Transform.LocalPosition);
        Assert.Single(assets.Asked);
    }
}

public class RequirementLineTests : IDisposable
{
    private sealed class Localization : ILocalizationService
    {
        /// <summary>
        /// Subscribers are accepted and forgotten, so no language change can rewrite the text
        /// during a test.
        /// </summary>
        public event Action? OnUpdated { add { } remove { } }
        public bool IsInitialized => true;
        public string this[string table, string key] => Translate(key);
        public string this[string key] => Translate(key);
        public string Translate(string table, string key) => Translate(key);
        /// <summary>
        /// Apart from the title, a translation is the key in lower case, so the expected text shows
        /// directly which key the line looked up.
        /// </summary>
        public string Translate(string key) => key == RequirementUIItem.UPGRADE_REQ_LOCALE ? "Нужно:" : key.ToLowerInvariant();
        public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => Translate(key);
        public string TranslateFormat(string key, params object[] args) => Translate(key);
        public bool HasIdent(string table, string key) => HasIdent(key);
        /// <summary>
        /// Only short requirement keys exist here, which is why the expected line contains
        /// req_short_ texts.
        /// </summary>
        public bool HasIdent(string key) => key.StartsWith("REQ_SHORT_", StringComparison.Ordinal);
    }

    private sealed class Navigation(bool can) : INavigationSystem
    {
        public List<IRequirement> Navigated { get; } = new();
        public void Navigate(IRequirement requirement) => Navigated.Add(requirement);
        public bool CanNavigate(IRequirement requirement) => can;
        public void RegisterMarker(INavigationMarker marker) { }
        public void UnregisterMarker(INavigationMarker marker) { }
        public void NavigateToBuilding(int buildingId) { }
    }

    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Services are bound before the item is created and the first frame runs, so they are there
    /// when it needs them. The go button sits under its own parent, and that parent's active state
    /// is what the tests check.
    /// </summary>
    private (RequirementUIItem Item, Label Text, SceneObject GoParent) Build(bool canNavigate, out Navigation navigation)
    {
        navigation = new Navigation(canNavigate);
        _host.World.Container.BindInstance<ILocalizationService>(new Localization());
        _host.World.Container.BindInstance<INavigationSystem>(navigation);
        QuietServices.BindTo(_host);
        var root = _host.World.CreateObject("Req");
        var item = root.AddComponent<RequirementUIItem>();
        var textObject = _host.World.CreateObject("Text", root);
        var label = textObject.AddComponent<Label>();
        item.TextStyler = textObject.AddComponent<TextStyler>();
        item.TextStyler.TextElement = label;
        var goParent = _host.World.CreateObject("GoParent", root);
        item.BtnGo = _host.World.CreateObject("Go", goParent).AddComponent<Button>();
        _host.RunFrame();
        return (item, label, goParent);
    }

    /// <summary>
    /// A met requirement is wrapped in style 1 and an unmet one in style 4, joined by a comma. The
    /// button must skip the met one, although it comes first, and navigate to b.
    /// </summary>
    [Fact]
    public void Met_and_unmet_requirements_are_styled_and_the_go_button_leads_to_the_unmet_one()
    {
        var (item, label, goParent) = Build(true, out var navigation);
        var a = new FakeRequirement("a", met: true);
        var b = new FakeRequirement("b");
        var navigated = 0;
        item.OnNavigate += () => navigated++;
        item.UpdateItems([a, b], true, TitleType.Upgrade);
        Assert.Equal("Нужно: <style=Style 1 NotoSans>req_short_a</style>, <style=Style 4 NotoSans>req_short_b</style>", label.Text);
        Assert.True(goParent.ActiveSelf);
        item.BtnGo!.Press();
        Assert.Same(b, Assert.Single(navigation.Navigated));
        Assert.Equal(1, navigated);

        item.UpdateItems([a], true, TitleType.None);
        Assert.False(goParent.ActiveSelf);
        // With only a met requirement left there is no target. The count staying at one shows that
        // b from the previous update is not kept.
        item.BtnGo.Press();
        Assert.Single(navigation.Navigated);
    }

    [Fact]
    public void Without_a_way_to_navigate_the_go_button_stays_hidden()
    {
        var (item, _, goParent) = Build(false, out _);
        item.UpdateItem(new FakeRequirement("b"), false, TitleType.Unlock);
        Assert.False(goParent.ActiveSelf);
    }
}

public class ColoredButtonTests : IDisposable
{
    /// <summary>
    /// Each formatting method returns a different word, so the label reveals which one was called:
    /// "plain", "full" or "short". Paid decides IsValid and with it whether the price counts as
    /// affordable.
    /// </summary>
    private sealed record Item(int Id, bool Paid = true) : ICostItem
    {
        public string Type => "soft";
        public long Amount { get => 10; set { } }
        public RarityColor RarityColor => RarityColor.None;
        public string AssetId => "coin";
        public string Label => "coins";
        public bool IsValid() => Paid;
        public string ToStringWithStyle(bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount) => "plain " + Id;
        public string ToStringWithColor(bool isOnlyCost, bool isColored) => "full " + Id;
        public string ToColoredString(bool useAmount) => "short " + Id;
    }

    /// <summary>
    /// The button may only read a cost. The methods that would change it throw, so an attempt to do
    /// so fails the test.
    /// </summary>
    private sealed class Cost(params ICostItem[] items) : ICost
    {
        public IReadOnlyList<ICostItem> Items { get; } = items;
        public void AddCostItem(ICostItem item) => throw new NotSupportedException();
        public ICostItem? GetItemByLabel(string label) => null;
        public void AddCost(ICost cost) => throw new NotSupportedException();
        public void Clear() => throw new NotSupportedException();
        public string ToString(bool isNewLine, bool isOnlyCost) => "";
        public string ToStringWithStyle(bool isNewLine, bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount) => "";
    }

    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_cost_of_two_items_on_three_views_hides_the_third_and_the_inactive_look_disables_the_button()
    {
        var root = _host.World.CreateObject("Button");
        root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        var group = _host.World.CreateObject("Costs", root);
        var labels = new List<Label>();
        for (var i = 0; i < 3; i++)
        {
            var view = _host.World.CreateObject("Cost" + i, group);
            var item = view.AddComponent<CostUIItem>();
            item.TxtCost = view.AddComponent<Label>();
            labels.Add(item.TxtCost);
        }
        // Created by hand instead of through the generic AddComponent, so CostGroup is already set
        // when the component joins the object.
        var colored = new ColoredButton { CostGroup = group };
        root.AddComponent(colored);
        colored.SetCost(new Cost(new Item(1), new Item(2)), showFullAmount: true, isColored: true, isOnlyCost: false);
        Assert.Equal([true, true, false], colored.CostItemViews.Select(v => v.SceneObject.ActiveSelf));
        Assert.Equal(["full 1", "full 2"], labels.Take(2).Select(l => l.Text));
        colored.CheckActive(false);
        Assert.False(button.Interactable);
        Assert.False(colored.IsActive);
        colored.CheckActive(true);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// Not affordable and inactive look the same on the face but differ in use: an unpaid price
    /// leaves the button pressable, while CheckActive(false) disables it, as the previous test
    /// shows.
    /// </summary>
    [Fact]
    public void A_price_that_cannot_be_paid_greys_the_face_in_the_texts_own_colour_and_still_takes_presses()
    {
        var root = _host.World.CreateObject("Button");
        var face = root.AddComponent<Image>();
        var green = Orv.Engine.Ui.Color.FromBytes(0x4C, 0xAF, 0x50);
        // The colour is set before ColoredButton is added, because this is the colour the face
        // must return to once it is lit again.
        face.Color = green;
        var button = root.AddComponent<Button>();
        var group = _host.World.CreateObject("Costs", root);
        var item = group.AddComponent<CostUIItem>();
        item.TxtCost = group.AddComponent<Label>();
        var colored = new ColoredButton { CostGroup = group, Background = face };
        root.AddComponent(colored);

        colored.SetCost(new Cost(new Item(1, Paid: false)), showFullAmount: false, isColored: true, isOnlyCost: true);
        Assert.False(colored.CanAfford);
        Assert.Equal(ColoredButton.GreyedFace, face.Color);
        // An unpaid item is written with ToStringWithStyle, even though colour was asked for; the
        // paid one below uses ToColoredString and becomes "short 1".
        Assert.Equal("plain 1", item.TxtCost.Text);
        Assert.True(button.Interactable);

        colored.SetCost(new Cost(new Item(1)), showFullAmount: false, isColored: true, isOnlyCost: true);
        Assert.Equal((true, "short 1"), (colored.CanAfford, item.TxtCost.Text));
        Assert.Equal(green, face.Color);

        // Inactive is greyed too; with the price hidden (a free use) the face is lit again.
        colored.SetCost(new Cost(new Item(1, Paid: false)), showFullAmount: false, isColored: true, isOnlyCost: true);
        colored.HideCost();
        Assert.Equal(green, face.Color);
        colored.CheckActive(false);
        Assert.Equal(ColoredButton.GreyedFace, face.Color);
    }
}

public class OutsideClickTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The panel is 200 by 200 around (960, 540), so it reaches 100 units from the centre each way.
    /// An offset of 90 is just inside and 110 just outside.
    /// </summary>
    [Fact]
    public void A_panel_closes_on_a_touch_outside_it_also_when_switched_on_in_the_same_frame_and_not_for_one_inside()
    {
        var canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        panel.AddComponent<AutoDisableOnOutsideClick>();
        panel.SetActive(false);
        _host.RunFrame();

        // Switched on right before the frame whose touch begins inside it: the layout is read as it is now.
        panel.SetActive(true);
        Touch(new Vector2(960 + 90, 540 - 90));
        Assert.True(panel.ActiveSelf);

        // A touch that only moves on does not count, one that begins outside closes the panel.
        _host.Input.PointerMove(new Vector2(10, 10));
        // The pointer from the first touch is still down and has moved outside. The panel stays
        // open because only the place where a touch begins counts.
        _host.RunFrame();
        Assert.True(panel.ActiveSelf);
        // The pointer has to be lifted first, or the next Touch would not be the beginning of a
        // new press.
        _host.Input.PointerUp(new Vector2(10, 10));
        _host.RunFrame();
        panel.SetActive(true);
        Touch(new Vector2(960 + 110, 540));
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Presses and runs one frame so the panel can react, but leaves the pointer down. The caller
    /// has to release it before touching again.
    /// </summary>
    private void Touch(Vector2 at)
    {
        _host.Input.PointerMove(at);
        _host.Input.PointerDown(at);
        _host.RunFrame();
    }
}
