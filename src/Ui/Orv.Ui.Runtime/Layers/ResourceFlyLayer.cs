using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Ui.Layers;
using Orv.AudioSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;

namespace Orv.Core.Runtime.UI.Layers;

/// <summary>One flight of resource icons: a particle emitter whose icons fly to a HUD counter.</summary>
public sealed class FlyFXResources : Component
{
    public const int MaxParticles = 25;

    public void Inject(IAssetsManager assetsManager)
    {
        _assetsManager = assetsManager;
    }

    private UiParticleEmitter? _fx;
    private IAssetsManager _assetsManager = null!;
    private Action<FlyFXResources>? _onFinishAction;
    private bool _subscribed;

    public UiParticleEmitter? Emitter => _fx;

    /// <summary>The asset id of the icon a reward without one of its own flies as.</summary>
    public const string FallbackAssetId = "reward";

    public void FlyRes(Vector3 positionFrom, Transform transformTo, string assetId, long countsItems, Action<FlyFXResources> onFinishAction)
    {
        _onFinishAction = onFinishAction;
        if (!_subscribed)
        {
            _fx = GetComponent<UiParticleEmitter>() ?? SceneObject.AddComponent<UiParticleEmitter>();
            _fx.LastParticleFinished += OnLastParticleFinish;
            _subscribed = true;
        }
        // A reward with no picture of its own (a bonus) flies as the common reward icon.
        var sprite = _assetsManager.GetSprite(assetId, SpriteType.Small, "", AssetType.None)
                     ?? _assetsManager.GetSprite(FallbackAssetId, SpriteType.Small, "", AssetType.None);
        if (sprite == null)
            UiLog.Of(World).Error("FlyFXResources sprite " + assetId + " not found");
        var fx = _fx!;
        fx.Texture = sprite;
        fx.AttractorTarget = transformTo;
        fx.EmissionCount = Math.Clamp(countsItems, 0, MaxParticles);
        fx.EmitterPosition = positionFrom;
        fx.Play();
    }

    protected override void Update()
    {
        // The counter the icons fly to went with its scene (the turf map's HUD as a battle opens): without it they
        // would hang where they were, piled over the next scene's picture.
        if (_fx?.AttractorTarget is { } target && (target.SceneObject.IsDestroying || target.SceneObject.IsDestroyed)) Stop();
    }

    private void OnLastParticleFinish()
    {
        // The pooled flight outlives the counter it flew to: a scene's HUD (a street mission's) would stay in memory
        // through it after the scene is gone.
        if (_fx != null) _fx.AttractorTarget = null;
        var action = _onFinishAction;
        _onFinishAction = null;
        action?.Invoke(this);
    }

    public void Stop()
    {
        _fx?.Stop();
        OnLastParticleFinish();
    }
}

/// <summary>Flies resource icons from where a reward was earned to the HUD counter that receives it.</summary>
public sealed class ResourceFlyLayer : Component
{
    public const string CollectSound = "sound_mission_money_collect";
    private IRewardDataManager _rewardDataManager = null!;
    private IAudioManager _audioManager = null!;

    /// <summary>The audio manager is absent until the game's audio is built.</summary>
    public void Inject(IRewardDataManager rewardDataManager, IAudioManager audioManager)
    {
        _rewardDataManager = rewardDataManager;
        _audioManager = audioManager;
    }

    private readonly List<IResourceTargetProvider> _resourceTargetProviders = new();
    private readonly LinkedList<FlyFXResources> _activeFlyResources = new();
    private readonly Stack<FlyFXResources> _pool = new();

    /// <summary>The template object of one flight.</summary>
    public Template? FlyResourcePrefab { get; set; }

    public IReadOnlyCollection<FlyFXResources> ActiveFlyResources => _activeFlyResources;
    public int PooledCount => _pool.Count;

    public void AddResourceTargetProvider(IResourceTargetProvider provider) => _resourceTargetProviders.Add(provider);

    public void RemoveResourceTargetProvider(IResourceTargetProvider provider) => _resourceTargetProviders.Remove(provider);

    public void FlyFxResource(Vector3 positionFrom, ICostItem cost) =>
        FlyFxResource(positionFrom, cost.AssetId, cost.Amount, FindTargetTransform(cost.Label));

    public void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform)
    {
        var target = toTransform ?? FindTargetTransform(_rewardDataManager.GetLabel(reward.Id, reward.Type));
        var assetId = _rewardDataManager.GetAssetId(reward.Id, reward.Type);
        FlyFxResource(positionFrom, assetId, reward.Amount, target);
    }

    public void FlyFxResource(Vector3 positionFrom, string assetId, long amount, Transform? transformTo)
    {
        _audioManager.Play(CollectSound);
        if (transformTo == null)
            return;
        var fly = Take();
        if (fly == null)
            return;
        fly.FlyRes(positionFrom, transformTo, assetId, amount, ReleasePoolItem);
        _activeFlyResources.AddLast(fly);
    }

    public void StopAllActiveResources()
    {
        var node = _activeFlyResources.First;
        while (node != null)
        {
            var next = node.Next;
            node.Value.Stop();
            node = next;
        }
    }

    public Transform? FindTargetTransform(string label)
    {
        var candidates = _resourceTargetProviders.Where(p => p != null && p.IsActive).ToList();
        if (candidates.Count == 0)
            candidates = _resourceTargetProviders.Where(p => p != null).ToList();
        foreach (var provider in candidates)
            if (provider.GetTargetTransform(label) is { } target)
                return target;
        foreach (var provider in candidates)
            if (provider.GetFallbackTransform() is { } fallback)
                return fallback;
        return null;
    }

    private FlyFXResources? Take()
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled.SceneObject.IsDestroying)
                continue;
            pooled.SceneObject.SetActive(true);
            return pooled;
        }
        if (FlyResourcePrefab == null)
            return null;
        var instance = World.Instantiate(FlyResourcePrefab, Transform);
        instance.SetActive(true);
        return instance.GetComponent<FlyFXResources>() ?? instance.AddComponent<FlyFXResources>();
    }

    private void ReleasePoolItem(FlyFXResources fly)
    {
        _activeFlyResources.Remove(fly);
        if (fly.SceneObject.IsDestroying)
            return;
        fly.SceneObject.SetActive(false);
        _pool.Push(fly);
    }
}
