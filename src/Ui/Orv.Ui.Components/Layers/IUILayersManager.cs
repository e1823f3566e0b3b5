using System.Numerics;
using Orv.Engine;
using Orv.Hints.Runtime;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Layers;

/// <summary>A HUD counter that icons can fly to.</summary>
public interface IResourceTarget
{
    /// <summary>The item id that the counter shows.</summary>
    string ID { get; }
    /// <summary>The point the icons fly into.</summary>
    Transform Target { get; }
}

/// <summary>A HUD that offers fly targets.</summary>
public interface IResourceTargetProvider
{
    Transform? GetTargetTransform(string label);
    Transform? GetFallbackTransform();
    bool IsActive { get; }
}

/// <summary>The screen-wide overlays above the window stack; the only entry to them.</summary>
public interface IUILayersManager : IService
{
    IHintsLayer HintsLayer { get; }
    void SetMovieEffectLayerVisible(bool isVisible);
    void AddResourceTargetProvider(IResourceTargetProvider provider);
    void RemoveResourceTargetProvider(IResourceTargetProvider provider);
    void FlyFxResource(Vector3 positionFrom, ICostItem cost);
    void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform);
    void StopAllFlyResources();
    void HideFinger();
    void MoveToTarget(Transform? target, float timeShow);
    void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow);

    /// <summary>Points the hand at the target with a bubble beside it saying what to do: the text of the localization
    /// key <paramref name="hintKey"/> (none when empty). The bubble goes when the hand hides.</summary>
    void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow, string? hintKey) => MoveToTarget(getTargetFunc, timeShow);
    void MoveToTarget(Transform? target, float timeShow, string? hintKey) => MoveToTarget(target, timeShow);
    void MoveToPos(Vector3 pos, float timeShow);
    void PlayVsEffect(float? delay = null);
}
