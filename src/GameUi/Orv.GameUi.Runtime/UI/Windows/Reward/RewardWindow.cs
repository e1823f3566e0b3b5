using System.Collections;
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows.Reward;

/// <summary>The reward item of the reward window: it plays its appear animation on request.</summary>
public class RewardWindowItem : RewardItem
{
    public const string ShowTrigger = "show";
    public const float AppearTime = 0.25f;

    private Orv.Ui.Runtime.Tools.UiTween? _appear;

    /// <summary>The group faded in by the appear animation; hidden until then.</summary>
    public Orv.Engine.Ui.CanvasGroup? Group { get; set; }

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Group != null) Group.Alpha = 0f;
    }

    public void Show()
    {
        IsShown = true;
        var group = Group;
        var transform = Transform;
        _appear?.Kill();
        _appear = Orv.Ui.Runtime.Tools.UiTween.Start(SceneObject, AppearTime, k =>
        {
            if (group != null) group.Alpha = k;
            var s = 0.6f + 0.4f * (1f - (1f - k) * (1f - k)) + 0.08f * MathF.Sin(k * MathF.PI);
            transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }, unscaled: false);
    }
}

/// <summary>
/// The window every feature opens after granting rewards: it lists them, lets them appear one by one, flies the
/// resource icons to their HUD counters and, when closed, first presents every hero reward in the hero window.
/// </summary>
[WindowName(WindowKeys.RewardWindow)]
public class RewardWindow : WindowBase, IRewardWindow
{
    private readonly List<RewardWindowItem> _rewardItems = new();
    private readonly Queue<IReward> _heroesQueue = new();
    private IMusicPlayer _audioManager = null!;
    private IUILayersManager _layers = null!;
    private Routine? _appearRoutine;

    public Template? RewardItemPrototype { get; set; }
    public Transform? RewardsContent { get; set; }
    public float RewardShowInterval { get; set; } = 0.15f;
    public float FlyResourcesDelay { get; set; } = 0.3f;

    /// <summary>When set, the window starts the appear routine itself once its opening has played.</summary>
    public float AutoShowItemsDelay { get; set; } = -1f;

    public IReadOnlyList<RewardWindowItem> RewardItems => _rewardItems;
    public IReadOnlyCollection<IReward> HeroesQueue => _heroesQueue;
    public bool IsAppearing => _appearRoutine is { IsRunning: true };

    public void Inject(IMusicPlayer music, IUILayersManager layers)
    {
        _audioManager = music;
        _layers = layers;
    }

    public override string GetWindowName() => WindowKeys.RewardWindow;

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _audioManager.PauseMusic();
        if (AutoShowItemsDelay >= 0f) Orv.Ui.Runtime.Tools.DelayedCall.After(SceneObject, AutoShowItemsDelay, ShowRewardItems);
    }

    public void UpdateRewards(IRewards rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        foreach (var reward in rewards.VisibleItems)
        {
            if (reward.Type == "hero") _heroesQueue.Enqueue(reward);
            if (RewardItemPrototype == null || RewardsContent == null) continue;
            var copy = World.Instantiate(RewardItemPrototype, RewardsContent);
            var item = copy.GetComponent<RewardWindowItem>();
            if (item == null)
            {
                copy.Destroy();
                continue;
            }
            item.UpdateItem(reward);
            _rewardItems.Add(item);
        }
    }

    public void ShowRewardItems()
    {
        StopRoutine(_appearRoutine);
        _appearRoutine = StartRoutine(Appear());
    }

    private IEnumerator Appear()
    {
        foreach (var item in _rewardItems.ToList())
        {
            if (item.IsDestroyed) continue;
            item.Show();
            yield return Wait.Seconds(RewardShowInterval);
        }
        yield return Wait.Seconds(FlyResourcesDelay);
        foreach (var item in _rewardItems)
        {
            if (item.IsDestroyed || item.Reward == null || item.Reward.Type == "hero") continue;
            _layers.FlyFxResource(item.Transform.Position, item.Reward, null);
        }
        _appearRoutine = null;
    }

    /// <summary>Presents the next hero reward first; the window really closes once none is left.</summary>
    public override void Hide()
    {
        if (IsOpened && _heroesQueue.Count > 0 && WindowManager != null)
        {
            var hero = _heroesQueue.Dequeue();
            _ = PresentHero(hero);
            return;
        }
        base.Hide();
    }

    private async Task PresentHero(IReward hero)
    {
        var presented = false;
        await WindowManager!.ShowAsync(WindowKeys.HeroUnlockedWindow, w =>
        {
            if (w is not IHeroUnlockedWindow unlocked) return;
            presented = true;
            unlocked.SetHero(hero.Id);
            // One-shot: a kept hero window must not close this window again on its later showings.
            void OnHeroHidden(WindowBase hidden)
            {
                hidden.OnWindowHideComplete -= OnHeroHidden;
                Hide();
            }
            w.OnWindowHideComplete += OnHeroHidden;
        });
        // Without a hero window the presentation is skipped rather than leaving the reward window stuck open.
        if (!presented) Hide();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _audioManager.ResumeMusic();
        StopRoutine(_appearRoutine);
        _appearRoutine = null;
        foreach (var item in _rewardItems)
        {
            if (item.IsDestroyed) continue;
            item.SceneObject.SetActive(false);
            item.SceneObject.Destroy();
        }
        _rewardItems.Clear();
        // A kept window is opened again for new rewards only: heroes not presented are not carried over.
        _heroesQueue.Clear();
    }
}
