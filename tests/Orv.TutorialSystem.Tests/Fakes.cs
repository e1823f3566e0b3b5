using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.TutorialSystem.Tests;

/// <summary>
/// Opens nothing: the Show methods return finished tasks without calling initAction, and lookups
/// report no window. A test that needs a window to really open cannot use it.
/// </summary>
internal sealed class FakeWindowManager : IWindowManager
{
#pragma warning disable CS0067
    /// <summary>
    /// The interface demands these events but nothing here raises them, hence the silenced compiler
    /// warning.
    /// </summary>
    public event Action<WindowBase>? OnOpenWindow;
    public event Action<WindowBase>? OnCloseWindow;
#pragma warning restore CS0067
    /// <summary>
    /// Set by a test to pretend that windows are open; IsAllClosed reads it, while OpenedWindows
    /// stays empty either way.
    /// </summary>
    public bool AllClosed { get; set; } = true;
    public bool IsAllClosed => AllClosed;
    public IReadOnlyList<WindowBase> OpenedWindows => [];
    public WindowBase? LastOpenedWindow => null;
    /// <summary>
    /// Stored for the test to read; the Show methods do not look at it.
    /// </summary>
    public string? TutorialAllowedWindow { get; set; }
    public Task InitializeAsync() => Task.CompletedTask;
    public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase => Task.CompletedTask;
    public Task ShowAsync(string key, Action<WindowBase>? initAction = null) => Task.CompletedTask;
    public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase { window = null; return false; }
    public bool TryGetOpenedWindow(string key, out WindowBase? window) { window = null; return false; }
    public bool Hide<T>() where T : WindowBase => false;
    public bool Hide(string key) => false;
    public bool IsWindowOpened(string key) => false;
    public void HideAllWindows() { }
    public void CloseAll() { }
}

/// <summary>A building window that shows the page it is told to, and raises its ready-to-upgrade when asked.</summary>
[WindowName(WindowKeys.TurfInfoWindow)]
internal sealed class BuildingWindowDouble : WindowBase, Orv.Ui.GameWindows.IBuildingWindow
{
    public override string GetWindowName() => "BuildingWindow";
    public int BuildingId { get; set; }
    public void SetBuildingId(int buildingId) => BuildingId = buildingId;
    /// <summary>
    /// Just records the frame, so a test can check through CurrentFrameType which page was asked
    /// for.
    /// </summary>
    public void SelectFrame(Orv.Ui.GameWindows.FrameType frameType) => CurrentFrameType = frameType;
    public Orv.Ui.GameWindows.FrameType CurrentFrameType { get; private set; }
    public bool IsFurnitureUpgrade { get; set; }
    /// <summary>
    /// Null stands for a button that is not on screen; callers have to cope with that, as with the
    /// other transforms here.
    /// </summary>
    public Orv.Engine.Transform? UpgradeFrameUpgradeButton => null;
    public Orv.Engine.Transform? GymFrameUpgradeButton => null;
    public Orv.Engine.Transform? EnemyFrameStartMissionButton => null;
    public void ArmoryOffScrollRect() { }
    public Orv.Engine.Transform? ArmoryScrollToElement(int gunId) => null;
    public Orv.Engine.Transform? ResidentsGetFreeSlot() => null;
    public event System.Action? ReadyToUpgrade;
    /// <summary>
    /// Lets a test raise the event at a chosen moment; without subscribers nothing happens.
    /// </summary>
    public void Ready() => ReadyToUpgrade?.Invoke();
    public IReadOnlyList<Orv.Engine.Ui.Button?> UpgradeRequirementGoButtons => [];
}

/// <summary>Sounds that play nothing; the background fades the dialogue windows ask for are counted.</summary>
internal sealed class QuietAudio : Orv.AudioSystem.Abstractions.IAudioManager
{
    /// <summary>
    /// A balance and not a total: a start adds one and a stop takes one away, so matched calls
    /// leave 0.
    /// </summary>
    public int BackgroundFades { get; private set; }

    public void Play(string id, System.Numerics.Vector3? point = null) { }
    public void MuteSFX() { }
    public void UnmuteSFX() { }
    public void StartFadeOutBackground() => BackgroundFades++;
    public void StopFadeOutBackground() => BackgroundFades--;

    /// <summary>Binds quiet sounds and an event bus where the rig has none (the dialogue and comic windows need both).</summary>
    public static QuietAudio BindInto(Orv.Engine.Container container)
    {
        if (!container.HasBinding<Orv.EventBus.Runtime.EventBus>()) container.BindInstance(new Orv.EventBus.Runtime.EventBus());
        // Returns the instance already bound, so repeated calls share one fade count. The cast
        // throws if a different audio manager was bound before.
        if (container.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) return (QuietAudio)container.Resolve<Orv.AudioSystem.Abstractions.IAudioManager>();
        var audio = new QuietAudio();
        container.BindInstance<Orv.AudioSystem.Abstractions.IAudioManager>(audio);
        return audio;
    }
}
