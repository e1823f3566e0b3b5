using System.Numerics;
using Orv.Engine;
using Orv.Game.Content.Windows;
using Orv.Ui.Runtime.Windows;
using Orv.Content.Demos;

namespace Orv.Game.Content.Demos;

/// <summary>
/// The screen layers a mission scene shown without the game around it takes, as the game's boot scene makes them: the
/// letterbox bars, the flying resource icons (with the engine's audio and no packaged icons) and the hints above the scene,
/// the tutorial's input filter and the speech bubbles' dialogues; no window opens in a demo. Binds each one the world does not bind yet.
/// </summary>
public static class DemoMissionUi
{
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = world.Container;
        if (!c.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) Orv.AudioSystem.Runtime.AudioSetup.Install(world);
        if (!c.HasBinding<Orv.AssetsManager.Abstractions.IAssetsManager>()) c.Bind<Orv.AssetsManager.Abstractions.IAssetsManager>().FromInstance(new DemoServices.NoIcons());
        // The flying icons show a reward's own picture, amount and name, in the texts of the content folder (what is bound already stays).
        if (!c.HasBinding<Orv.Reward.Abstractions.IRewardDataManager>())
            c.Bind<Orv.Reward.Abstractions.IRewardDataManager>().FromInstance(new Orv.Reward.Runtime.RewardDataManager(DemoTexts.Install(world)));
        if (!c.HasBinding<Orv.Ui.Layers.IUILayersManager>())
        {
            var layers = world.Scenes.Persistent.Instantiate(UiHostTemplates.UiLayers(), Vector3.Zero, Quaternion.Identity);
            c.Bind<Orv.Ui.Layers.IUILayersManager>().FromInstance(layers.GetComponent<Orv.Ui.Layers.IUILayersManager>()!);
        }
        // The tutorial's input filter, as the boot scene makes it.
        if (!c.HasBinding<Orv.Ui.Runtime.Tools.IInterceptInputService>())
            c.Bind<Orv.Ui.Runtime.Tools.IInterceptInputService>().FromInstance(
                world.Scenes.Persistent.CreateObject("InterceptInput").AddComponent<Orv.Ui.Runtime.Tools.InterceptInputService>());
        if (!c.HasBinding<IWindowManager>()) c.Bind<IWindowManager>().FromInstance(new NoWindows());
        // The scene's speech bubbles play the content folder's dialogues.
        DemoTexts.InstallDialogues(world);
        // Where a scene's music stands for the game's states (a demo has none to read it).
        if (!c.HasBinding<Orv.Engine.ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic>>())
            c.BindInstance(new Orv.Engine.ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic>());
    }

    /// <summary>A demo shows no windows (its mission windows write to the log): a window asked for does not open.</summary>
    private sealed class NoWindows : IWindowManager
    {
        public event Action<WindowBase>? OnOpenWindow { add { } remove { } }
        public event Action<WindowBase>? OnCloseWindow { add { } remove { } }
        public bool IsAllClosed => true;
        public IReadOnlyList<WindowBase> OpenedWindows => [];
        public WindowBase? LastOpenedWindow => null;
        public string? TutorialAllowedWindow { get; set; }
        public Task InitializeAsync() => Task.CompletedTask;
        public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase => Task.CompletedTask;
        public Task ShowAsync(string key, Action<WindowBase>? initAction = null) => Task.CompletedTask;
        public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase
        {
            window = null;
            return false;
        }
        public bool TryGetOpenedWindow(string key, out WindowBase? window)
        {
            window = null;
            return false;
        }
        public bool Hide<T>() where T : WindowBase => false;
        public bool Hide(string key) => false;
        public bool IsWindowOpened(string key) => false;
        public void HideAllWindows() { }
        public void CloseAll() { }
    }
}
