/*
 * Checks the UI layers that UILayersManager fronts: the versus splash, the pointing hand with its
 * hint bubble, and the resource icons that fly to a counter. The constructor replaces the audio
 * manager with a recorder before it instantiates the layers template, and tests then call the
 * manager, move simulated time with Advance or RunFrames, and read the state of the layer
 * concerned. Timing is tested by looking shortly before and shortly after the expected moment. The
 * two icon tests build a host of their own, because their asset manager has to be bound before the
 * layers are instantiated.
 */
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Layers;
using Orv.AudioSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Tests;

public class LayersTests : IDisposable
{
    /// <summary>
    /// Records the id of each sound played, in order, so that tests can check Played; muting does
    /// nothing.
    /// </summary>
    private sealed class Audio : IAudioManager
    {
        public List<string> Played { get; } = new();
        public void Play(string id, Vector3? point = null) => Played.Add(id);
        public void MuteSFX() { }
        public void UnmuteSFX() { }
    }

    /// <summary>
    /// Answers with the same target whatever the label and logs the label in Asked, which tells a
    /// test whether the layer consulted this provider. IsActive can be changed after registration.
    /// </summary>
    private sealed class Provider(bool active, Transform? target, Transform? fallback) : IResourceTargetProvider
    {
        public List<string> Asked { get; } = new();
        public bool IsActive { get; set; } = active;
        public Transform? GetTargetTransform(string label) { Asked.Add(label); return target; }
        public Transform? GetFallbackTransform() => fallback;
    }

    /// <summary>
    /// A cost whose AssetId is fixed to "coin", the id for which ContextAssets returns its Coin
    /// sprite. The positional Amount is redeclared to give it a setter, since a record would
    /// otherwise make it init-only.
    /// </summary>
    private sealed record Cost(string Label, long Amount) : ICostItem
    {
        public long Amount { get; set; } = Amount;
        public RarityColor RarityColor => RarityColor.None;
        public bool IsValid() => true;
        public string ToStringWithStyle(bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount) => "";
        public string Type => "soft";
        public int Id => 1;
        public string AssetId => "coin";
        public string ToStringWithColor(bool isOnlyCost, bool isColored) => "";
        public string ToColoredString(bool useAmount) => "";
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the quiet services are already bound
    /// when the constructor replaces one of them.
    /// </summary>
    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());
    private readonly Audio _audio = new();
    private readonly UILayersManager _layers;

    public LayersTests()
    {
        // The earlier binding is removed first, and the recorder is bound before the template is
        // instantiated, so that the layers are created with the recorder in place.
        _host.World.Container.Unbind<IAudioManager>();
        _host.World.Container.BindInstance<IAudioManager>(_audio);
        _layers = _host.World.Instantiate(UiHostTemplates.UiLayers()).GetComponent<UILayersManager>()!;
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private Transform NewTransform(string name) => _host.World.CreateObject(name).Transform;

    [Fact]
    public void A_delayed_call_may_switch_its_own_object_off_and_one_on_an_object_switched_off_still_runs()
    {
        var errors = new List<Exception>();
        // Collects what the world reports, so the empty list below shows that switching an object
        // off inside its own callback leads to no reported error.
        _host.World.Error += (e, _) => errors.Add(e);
        var self = _host.World.CreateObject("SwitchesItselfOff");
        var other = _host.World.CreateObject("SwitchedOffMeanwhile");
        var calls = 0;
        Orv.Ui.Runtime.Tools.DelayedCall.After(self, 0.5f, () => { calls++; self.SetActive(false); });
        Orv.Ui.Runtime.Tools.DelayedCall.After(other, 0.5f, () => calls++);
        other.SetActive(false);
        // Both delays are 0.5 s, so 0.6 s passes them. The count of 2 includes the call whose
        // object was already inactive all that time.
        _host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.Empty(errors);
        Assert.Equal(2, calls);
        Assert.False(self.ActiveSelf);
    }

    [Fact]
    public void The_versus_splash_hides_after_its_lifetime_even_without_a_sound()
    {
        // With no audio manager registered, no sound can decide when the splash ends; its own
        // lifetime has to.
        _host.World.Services.Remove<IAudioManager>();
        var vs = _layers.VsEffectLayer!;
        _layers.PlayVsEffect();
        Assert.True(vs.IsVisible);
        // Visible at 1.9 s and gone at 2.1 s, which places the lifetime at about two seconds.
        _host.Advance(TimeSpan.FromSeconds(1.9));
        Assert.True(vs.IsVisible);
        _host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(vs.IsVisible);
    }

    [Fact]
    public void A_delayed_splash_shows_after_its_delay_on_game_time_and_plays_its_sound()
    {
        var vs = _layers.VsEffectLayer!;
        _layers.PlayVsEffect(1f);
        Assert.False(vs.IsVisible);
        // Two seconds pass with the time scale at 0, longer than the 1 s delay, and the splash
        // stays hidden: the delay counts scaled game time, not elapsed time.
        _host.World.Time.TimeScale = 0f;
        _host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(vs.IsVisible);
        _host.World.Time.TimeScale = 1f;
        // Back at normal speed the full delay is still to run, so 1.05 s is just enough. The
        // splash then lasts its usual two seconds.
        _host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.True(vs.IsVisible);
        Assert.Contains("sound_vs_effect", _audio.Played);
        _host.Advance(TimeSpan.FromSeconds(2.1));
        Assert.False(vs.IsVisible);
    }

    /// <summary>
    /// A show time of 0 means a default of about 2 s, while 5 is taken as given. The hand is
    /// checked 0.1 s before and 0.1 s after the expected end, so at 1.9 s and 2.1 s in the first
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.0)]
    [InlineData(5f, 5.0)]
    public void The_hand_hides_after_its_show_time(float timeShow, double expected)
    {
        var hand = _layers.NavigationHandLayer!;
        _layers.MoveToTarget(NewTransform("Target"), timeShow);
        _host.Advance(TimeSpan.FromSeconds(expected - 0.1));
        Assert.True(hand.IsShowed);
        _host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(hand.IsShowed);
    }

    [Fact]
    public void The_press_mark_stays_under_the_fingertip_wherever_the_hand_points_and_leaves_with_the_hand()
    {
        var hand = _layers.NavigationHandLayer!;
        var press = hand.FxPress!;
        var finger = hand.Animator!.Transform;
        Assert.False(press.ActiveInHierarchy);
        var target = NewTransform("Target");
        target.Position = new Vector3(150f, 120f, 0f);
        _layers.MoveToTarget(target, 5f);
        _host.RunFrames(2);
        Assert.True(press.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(press.Transform.Position, finger.Position), 0f, 60f);
        _layers.MoveToPos(new Vector3(900f, 500f, 0f), 5f);
        // The move to a position is given 0.2 s to arrive before the distance is measured.
        _host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.InRange(Vector3.Distance(press.Transform.Position, new Vector3(900f, 500f, 0f)), 0f, 60f);

        _layers.HideFinger();
        // Hiding is not checked at once: 0.4 s is allowed for the hand to go, and the press mark
        // must be inactive with it.
        _host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.False(press.ActiveInHierarchy);
    }

    [Fact]
    public void The_fingertip_rests_on_the_target_and_the_glove_stands_below_it()
    {
        var hand = _layers.NavigationHandLayer!;
        var finger = hand.Animator!.Transform;
        var glove = finger.Children.First(c => c.SceneObject.Name == "Glove");
        var target = NewTransform("Target");
        target.Position = new Vector3(400f, 300f, 0f);
        _layers.MoveToTarget(target, 5f);
        _host.RunFrames(2);
        // Tighter than the 60 units of the previous test: both the press mark and the fingertip
        // must lie within one unit of the target, so a wrong offset between hand and tip shows up
        // here.
        Assert.InRange(Vector3.Distance(hand.FxPress!.Transform.Position, target.Position), 0f, 1f);
        Assert.InRange(Vector3.Distance(finger.Position, target.Position), 0f, 1f);
        // Screen y grows upwards: the glove's middle is below the tip, and it does not cover the point above it.
        Assert.InRange(target.Position.Y - glove.Position.Y, 30f, 60f);

        _layers.MoveToPos(new Vector3(900f, 500f, 0f), 5f);
        _host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.InRange(Vector3.Distance(hand.FxPress.Transform.Position, new Vector3(900f, 500f, 0f)), 0f, 1f);
    }

    /// <summary>
    /// Gives the axis-aligned box around an element in world units. Taking the minimum and maximum
    /// over the four corners makes the result independent of corner order and of rotation. Corners
    /// spanning (10, 20) to (110, 70) give a box at (10, 20) with width 100 and height 50.
    /// </summary>
    private static RectF WorldBox(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
        var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [Fact]
    public void A_hand_given_a_hint_shows_its_text_in_a_bubble_under_the_glove_which_leaves_with_the_hand()
    {
        var hand = _layers.NavigationHandLayer!;
        var finger = hand.Animator!.Transform;
        var glove = finger.Children.First(c => c.SceneObject.Name == "Glove").SceneObject.GetComponent<RectTransform>()!;
        var target = NewTransform("Target");
        target.Position = new Vector3(640f, 400f, 0f);

        // The show time of 100 s keeps the hand from timing out during the test, so that
        // HideFinger alone can remove it.
        _layers.MoveToTarget(() => target, 100f, "UI_MapHud_Tutorial_UpgradeBar");
        _host.RunFrames(2);

        var bubble = hand.HintBubble!;
        Assert.True(bubble.ActiveInHierarchy);
        Assert.True(bubble.Transform.IsChildOf(finger), "the bubble does not move with the hand");
        // The single label inside the bubble must carry the key exactly as it was passed in;
        // inactive children are searched too, so a second, hidden label would fail the test.
        var text = bubble.GetComponentsInChildren<Label>(true).Single();
        Assert.Equal("UI_MapHud_Tutorial_UpgradeBar", text.Text);
        var bubbleBox = WorldBox(bubble.GetComponent<RectTransform>()!);
        var gloveBox = WorldBox(glove);
        // Screen y grows upwards: the bubble hangs under the glove, clear of it and of what the hand points at.
        Assert.True(bubbleBox.YMax <= gloveBox.YMin + 0.5f, $"the bubble {bubbleBox} runs into the glove {gloveBox}");
        // The bubble starts below the target and spans its X, so it hangs under the hand and not
        // off to one side.
        Assert.True(bubbleBox.YMin < target.Position.Y && bubbleBox.XMin < target.Position.X && bubbleBox.XMax > target.Position.X);

        // The bubble must be switched off itself, hence ActiveSelf: a bubble that was merely
        // hidden through its parent would show up again on the next call without a hint.
        _layers.HideFinger();
        _host.RunFrames(2);
        Assert.False(bubble.ActiveSelf);
        // Pointed again without a hint, the hand shows no bubble.
        _layers.MoveToTarget(() => target, 100f);
        _host.RunFrames(2);
        Assert.False(bubble.ActiveSelf);
    }

    /// <summary>
    /// The two overloads aim differently. Given a transform, the hand goes to the middle of the
    /// element's box; given a function, it goes to the position of the returned transform, which
    /// for this button is its pivot corner.
    /// </summary>
    [Fact]
    public void The_hand_points_at_the_middle_of_a_screen_element_whatever_its_pivot_and_at_a_function_s_point_itself()
    {
        var hand = _layers.NavigationHandLayer!;
        var finger = hand.Animator!.Transform;
        // A button standing in the screen's bottom right corner by its own bottom right corner, as the battle's are.
        var button = UiBuild.Child(_layers.SceneObject, "Button");
        var rect = UiBuild.Place(button, Vector2.One * 0.5f, new Vector2(200f, -100f), new Vector2(220f, 90f), new Vector2(1f, 0f));
        // The box is measured after a frame, once the button has been laid out. With a 220 by 90
        // button and pivot (1, 0), its middle lies 110 units left of and 45 above the pivot before
        // scaling, far more than the tolerance of 1, so the two aims cannot be confused.
        _host.RunFrame();
        var box = WorldBox(rect);

        _layers.MoveToTarget(button.Transform, 100f, "UI_Tutorial_Hint_BattleStart");
        _host.RunFrames(2);
        Assert.InRange(Vector2.Distance(new Vector2(finger.Position.X, finger.Position.Y), box.Center), 0f, 1f);

        _layers.MoveToTarget(() => button.Transform, 100f);
        _host.RunFrames(2);
        Assert.InRange(Vector3.Distance(finger.Position, button.Transform.Position), 0f, 1f);
    }

    /// <summary>
    /// Against the 1280 by 720 reference, the three sizes scale the canvas by 1, 0.625 and 2, so a
    /// bubble placed without regard to scale would fail in one of them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1440)]
    public void The_hint_bubble_stays_on_the_screen_and_clear_of_the_glove_wherever_the_hand_points(int width, int height)
    {
        var ui = UiSystem.Of(_host.World);
        // The scaling and the screen size are set before the hand is first aimed, because the
        // bubble's place depends on both.
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var hand = _layers.NavigationHandLayer!;
        var glove = hand.Animator!.Transform.Children.First(c => c.SceneObject.Name == "Glove").SceneObject.GetComponent<RectTransform>()!;
        var target = NewTransform("Target");
        // The middle, the corners and the middle of the bottom edge, where the battle's and the HUD's buttons stand.
        foreach (var (x, y) in new[] { (0.5f, 0.5f), (0.02f, 0.03f), (0.98f, 0.03f), (0.98f, 0.97f), (0.02f, 0.97f), (0.5f, 0.04f) })
        {
            // Targets are fractions of the screen. At 1280 by 720, (0.5, 0.04) is the point (640,
            // 28.8), which leaves 28.8 units below the fingertip, so a bubble that always hung
            // under the glove would run off the bottom.
            target.Position = new Vector3(x * width, y * height, 0f);
            _layers.MoveToTarget(target, 100f, "UI_MapHud_Tutorial_UpgradeBar");
            _host.RunFrames(2);

            var bubble = WorldBox(hand.HintBubble!.GetComponent<RectTransform>()!);
            var gloveBox = WorldBox(glove);
            var where = $"{width}x{height}, the hand at {target.Position}";
            // Half a unit of slack on each side absorbs rounding in the scaled layout.
            Assert.True(bubble.XMin >= -0.5f && bubble.YMin >= -0.5f && bubble.XMax <= width + 0.5f && bubble.YMax <= height + 0.5f,
                $"{where}: the bubble {bubble} leaves the screen");
            Assert.False(bubble.Overlaps(gloveBox), $"{where}: the bubble {bubble} runs into the glove {gloveBox}");
        }
    }

    /// <summary>
    /// Seven seconds pass after the first aim but four after the second, so with 5 s each the hand
    /// is still shown only because the second call restarted the clock.
    /// </summary>
    [Fact]
    public void Aiming_the_hand_again_restarts_its_time_and_moving_to_a_position_stops_following()
    {
        var hand = _layers.NavigationHandLayer!;
        _layers.MoveToTarget(NewTransform("A"), 5f);
        _host.Advance(TimeSpan.FromSeconds(3));
        _layers.MoveToTarget(NewTransform("B"), 5f);
        _host.Advance(TimeSpan.FromSeconds(4));
        Assert.True(hand.IsShowed);
        Assert.True(hand.FollowTarget!.IsFollowing);
        _layers.MoveToPos(new Vector3(10, 20, 0), 1f);
        // Checked without running a frame: MoveToPos ends the following at once. Otherwise the
        // follower could pull the hand back to target B.
        Assert.False(hand.FollowTarget.IsFollowing);
        Assert.False(hand.FollowTarget.Enabled);
        _host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.False(hand.IsShowed);
        Assert.Equal(0f, hand.CanvasGroupFinger!.Alpha, 3);
    }

    /// <summary>
    /// Three units give three icons, while 1000 are cut down to 25, so the cost of a flight does
    /// not grow with the reward.
    /// </summary>
    [Theory]
    [InlineData(1000L, 25f)]
    [InlineData(3L, 3f)]
    public void A_flight_emits_at_most_25_icons(long amount, float expected)
    {
        // A provider with a target has to be registered first; without a target no flight starts.
        _layers.AddResourceTargetProvider(new Provider(true, NewTransform("Counter"), null));
        _layers.FlyFxResource(Vector3.Zero, new Cost("coins", amount));
        var fly = Assert.Single(_layers.ResourceFlyLayer!.ActiveFlyResources);
        Assert.Equal(expected, fly.Emitter!.EmissionCount);
        Assert.Contains(ResourceFlyLayer.CollectSound, _audio.Played);
    }

    [Fact]
    public void A_flight_whose_counter_goes_with_its_scene_ends_instead_of_hanging_over_the_next()
    {
        var counter = NewTransform("Counter");
        _layers.AddResourceTargetProvider(new Provider(true, counter, null));
        _layers.FlyFxResource(Vector3.Zero, new Cost("coins", 20));
        Assert.Single(_layers.ResourceFlyLayer!.ActiveFlyResources);
        counter.SceneObject.Destroy();
        // Two frames are far less than the 2 s allowed for a normal flight, so the flight ends
        // because its counter is gone, not because it has finished.
        _host.RunFrames(2);
        Assert.Empty(_layers.ResourceFlyLayer.ActiveFlyResources);
    }

    /// <summary>
    /// Knows two small sprites, the coin and the one under the fallback id. Any other id or sprite
    /// type gives null, which is how a test makes a reward without a picture.
    /// </summary>
    private sealed class ContextAssets : IAssetsManager
    {
        public Sprite Coin { get; } = new("ui/hud/coin.png", 128, 128, name: "coin");
        public void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class { }
        public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class => null;
        public Sprite Star { get; } = new("ui/hud/star.png", 128, 128, name: "star");
        public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) =>
            type != SpriteType.Small ? null : id == "coin" ? Coin : id == Orv.Core.Runtime.UI.Layers.FlyFXResources.FallbackAssetId ? Star : null;
        public string GetClassIconName(int classType) => "";
        public Sprite? GetClassIcon(int classType) => null;
    }

    [Fact]
    public void A_reward_without_a_picture_of_its_own_flies_as_the_common_reward_icon()
    {
        using var host = new HeadlessHost();
        var assets = new ContextAssets();
        // Bound ahead of the quiet services and the template, so that this asset manager is in
        // place when the layers are created.
        host.World.Container.BindInstance<IAssetsManager>(assets);
        QuietServices.BindTo(host);
        var layers = host.World.Instantiate(UiHostTemplates.UiLayers()).GetComponent<UILayersManager>()!;
        host.RunFrame();
        // ContextAssets has nothing for "bonus_3", so the flight has to take the fallback sprite.
        // The target is passed in directly, so no provider is needed.
        layers.ResourceFlyLayer!.FlyFxResource(Vector3.Zero, "bonus_3", 1, host.World.CreateObject("Target").Transform);
        var fly = Assert.Single(layers.ResourceFlyLayer!.ActiveFlyResources);
        Assert.Same(assets.Star, fly.Emitter!.Texture);
    }

    [Fact]
    public void A_flight_takes_its_icon_from_the_asset_manager_of_its_world()
    {
        using var host = new HeadlessHost();
        var assets = new ContextAssets();
        host.World.Container.BindInstance<IAssetsManager>(assets);
        QuietServices.BindTo(host);
        var layers = host.World.Instantiate(UiHostTemplates.UiLayers()).GetComponent<UILayersManager>()!;
        host.RunFrame();
        layers.AddResourceTargetProvider(new Provider(true, host.World.CreateObject("Counter").Transform, null));
        // The cost's AssetId "coin" leads to the Coin sprite. Comparing by reference proves that
        // the picture came from this host's asset manager.
        layers.FlyFxResource(Vector3.Zero, new Cost("coins", 3));
        var fly = Assert.Single(layers.ResourceFlyLayer!.ActiveFlyResources);
        Assert.Same(assets.Coin, fly.Emitter!.Texture);
    }

    /// <summary>
    /// An active provider keeps the inactive ones from being asked, even when an inactive one was
    /// registered earlier. Among active providers, a real counter wins over a fallback that was
    /// registered before it.
    /// </summary>
    [Fact]
    public void Only_active_providers_are_asked_and_a_counter_beats_an_earlier_fallback()
    {
        var counter = NewTransform("Counter");
        var fallback = NewTransform("Portrait");
        var inactive = new Provider(false, NewTransform("Hidden"), null);
        var active = new Provider(true, counter, null);
        _layers.AddResourceTargetProvider(inactive);
        _layers.AddResourceTargetProvider(active);
        var fly = _layers.ResourceFlyLayer!;
        Assert.Same(counter, fly.FindTargetTransform("coins"));
        Assert.Empty(inactive.Asked);

        // Now both providers are inactive, and a target is still found: the inactive provider is
        // asked after all, once, when no active one is left.
        active.IsActive = false;
        Assert.NotNull(fly.FindTargetTransform("coins"));
        Assert.Single(inactive.Asked);

        var withFallback = new ResourceFlyLayerProbe(fly);
        // The fallback comes first in order but loses to the later counter. In the second call no
        // provider has a counter, so the fallback is used.
        Assert.Same(counter, withFallback.Find(new Provider(true, null, fallback), new Provider(true, counter, null)));
        Assert.Same(fallback, withFallback.Find(new Provider(true, null, fallback), new Provider(true, null, null)));
    }

    /// <summary>
    /// Runs each search on a new layer holding just the given providers, in the given order, so
    /// that those registered earlier in the test cannot affect the answer.
    /// </summary>
    private sealed class ResourceFlyLayerProbe(ResourceFlyLayer source)
    {
        public Transform? Find(params IResourceTargetProvider[] providers)
        {
            var layer = source.SceneObject.World.CreateObject("Probe").AddComponent<ResourceFlyLayer>();
            foreach (var p in providers)
                layer.AddResourceTargetProvider(p);
            return layer.FindTargetTransform("coins");
        }
    }

    [Fact]
    public void No_target_plays_the_sound_and_flies_nothing_and_stopping_returns_every_flight_to_the_pool()
    {
        // No provider is registered yet, so there is nowhere to fly to; the collect sound is
        // played all the same.
        _layers.FlyFxResource(Vector3.Zero, new Cost("coins", 5));
        Assert.Empty(_layers.ResourceFlyLayer!.ActiveFlyResources);
        Assert.Single(_audio.Played);

        _layers.AddResourceTargetProvider(new Provider(true, NewTransform("Counter"), null));
        for (var i = 0; i < 3; i++)
            _layers.FlyFxResource(Vector3.Zero, new Cost("coins", 5));
        Assert.Equal(3, _layers.ResourceFlyLayer.ActiveFlyResources.Count);
        _layers.StopAllFlyResources();
        Assert.Empty(_layers.ResourceFlyLayer.ActiveFlyResources);
        Assert.Equal(3, _layers.ResourceFlyLayer.PooledCount);
        // Stopping again with nothing in flight must leave the pool at 3. A flight pooled twice
        // could later be handed out to two users at once.
        _layers.StopAllFlyResources();
        Assert.Equal(3, _layers.ResourceFlyLayer.PooledCount);
    }

    /// <summary>
    /// Covers both ways back to the pool: cut short by StopAllFlyResources, or finished by itself
    /// within 2 s. Either way the emitter must drop its target, or the pool would keep a reference
    /// to a counter whose scene may be gone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flight_back_in_the_pool_holds_no_counter_it_flew_to_and_the_next_one_flies_to_its_own(bool stopped)
    {
        var counter = NewTransform("Counter");
        _layers.ResourceFlyLayer!.FlyFxResource(Vector3.Zero, "coin", 4, counter);
        var fly = Assert.Single(_layers.ResourceFlyLayer!.ActiveFlyResources);
        Assert.Same(counter, fly.Emitter!.AttractorTarget);
        if (stopped) _layers.StopAllFlyResources();
        else _host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(1, _layers.ResourceFlyLayer.PooledCount);
        Assert.Null(fly.Emitter.AttractorTarget);

        var next = NewTransform("Next counter");
        _layers.ResourceFlyLayer.FlyFxResource(Vector3.Zero, "coin", 4, next);
        // The pooled flight is reused, not a new one created, so its target really has to be set
        // again for the second counter.
        Assert.Same(fly, Assert.Single(_layers.ResourceFlyLayer.ActiveFlyResources));
        Assert.Same(next, fly.Emitter.AttractorTarget);
    }

    [Fact]
    public void A_finished_flight_returns_to_the_pool_by_itself()
    {
        _layers.AddResourceTargetProvider(new Provider(true, NewTransform("Counter"), null));
        _layers.FlyFxResource(Vector3.Zero, new Cost("coins", 4));
        // Nothing stops the flight here; time alone has to empty the active list and fill the
        // pool.
        _host.Advance(TimeSpan.FromSeconds(2));
        Assert.Empty(_layers.ResourceFlyLayer!.ActiveFlyResources);
        Assert.Equal(1, _layers.ResourceFlyLayer.PooledCount);
    }
}
