/*
 * Gives callers one service for the cinematic bars, the flying resource icons, the hints, the
 * pointing hand and the versus splash. It keeps no state beyond the layer references, so timing,
 * pooling and visibility are decided inside each layer. Operations go through null-conditional
 * calls: one whose layer has not been assigned does nothing and reports nothing. Navigation code
 * reaches the pointing hand through this interface.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Hints.Runtime;
using Orv.Ui.Layers;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Core.Runtime.UI.Layers;

/// <summary>Owns the five screen-wide layers and forwards every operation to one of them.</summary>
public sealed class UILayersManager : Component, IUILayersManager, IService
{
    public MovieEffectLayer? MovieEffectLayer { get; set; }
    public ResourceFlyLayer? ResourceFlyLayer { get; set; }
    public HintsLayer? Hints { get; set; }
    public NavigationHand? NavigationHandLayer { get; set; }
    public VsEffectLayer? VsEffectLayer { get; set; }

    public IHintsLayer HintsLayer => Hints!;

    public void SetMovieEffectLayerVisible(bool isVisible)
    {
        if (isVisible)
            MovieEffectLayer?.Show();
        else
            MovieEffectLayer?.Hide();
    }

    public void AddResourceTargetProvider(IResourceTargetProvider provider) => ResourceFlyLayer?.AddResourceTargetProvider(provider);

    public void RemoveResourceTargetProvider(IResourceTargetProvider provider) => ResourceFlyLayer?.RemoveResourceTargetProvider(provider);

    public void FlyFxResource(Vector3 positionFrom, ICostItem cost) => ResourceFlyLayer?.FlyFxResource(positionFrom, cost);

    /// <summary>
    /// A null toTransform leaves the choice of target to the fly layer, which looks it up by the
    /// reward's label.
    /// </summary>
    public void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform) => ResourceFlyLayer?.FlyFxResource(positionFrom, reward, toTransform);

    public void StopAllFlyResources() => ResourceFlyLayer?.StopAllActiveResources();

    public void HideFinger() => NavigationHandLayer?.HideFinger();

    public void MoveToTarget(Transform? target, float timeShow) => NavigationHandLayer?.MoveToTarget(target, timeShow);

    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow) => NavigationHandLayer?.MoveToTarget(getTargetFunc, timeShow);

    /// <summary>
    /// The hint key is handed on even when it is null, so the hand layer decides what a move
    /// without a hint shows.
    /// </summary>
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow, string? hintKey)
    {
        NavigationHandLayer?.MoveToTarget(getTargetFunc, timeShow);
        NavigationHandLayer?.ShowHint(hintKey);
    }

    public void MoveToTarget(Transform? target, float timeShow, string? hintKey)
    {
        NavigationHandLayer?.MoveToTarget(target, timeShow);
        NavigationHandLayer?.ShowHint(hintKey);
    }

    public void MoveToPos(Vector3 pos, float timeShow) => NavigationHandLayer?.MoveToPos(pos, timeShow);

    /// <summary>
    /// A null delay shows the splash during this call; a number, even 0, goes through a delayed
    /// call on scaled time.
    /// </summary>
    public void PlayVsEffect(float? delay = null) => VsEffectLayer?.Play(delay);
}
