using System.Numerics;
using Orv.Engine;
using Orv.Game.Content.Windows;

namespace Orv.Game.Content.Demos;

/// <summary>
/// The screen layers a mission scene shown without the game around it takes, as the game's boot scene makes them: the
/// letterbox bars, the flying resource icons (with the engine's audio and no packaged icons) and the hints above the scene. Binds each one the world does not bind yet.
/// </summary>
public static class DemoMissionUi
{
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = world.Container;
        if (!c.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) Orv.AudioSystem.Runtime.AudioSetup.Install(world);
        if (!c.HasBinding<Orv.AssetsManager.Abstractions.IAssetsManager>()) c.Bind<Orv.AssetsManager.Abstractions.IAssetsManager>().FromInstance(new DemoServices.NoIcons());
        // The flying icons show a reward's own picture and amount.
        if (!c.HasBinding<Orv.Reward.Abstractions.IRewardDataManager>())
            c.Bind<Orv.Reward.Abstractions.IRewardDataManager>().FromInstance(new Orv.Reward.Runtime.RewardDataManager());
        if (!c.HasBinding<Orv.Ui.Layers.IUILayersManager>())
        {
            var layers = world.Scenes.Persistent.Instantiate(UiHostTemplates.UiLayers(), Vector3.Zero, Quaternion.Identity);
            c.Bind<Orv.Ui.Layers.IUILayersManager>().FromInstance(layers.GetComponent<Orv.Ui.Layers.IUILayersManager>()!);
        }
    }
}
