/*
 * Builds a headless world in which tests can open the turf windows from their templates. The
 * constructor binds the public doubles into the container, creates the game context and the window
 * manager, registers the templates in the world's catalogue and copies the loaded ones into
 * Loader, which the container hands out as IResourceLoader. A test then adjusts the doubles, calls
 * Open to show a window and get it typed, and disposes the rig, which disposes the host.
 */
using Orv.Tests.Shared;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Game.Content.GameUi.TurfWindows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.TurfWindows;

/// <summary>A headless world with the window manager and the turf windows' real templates.</summary>
public sealed class TurfWindowsRig : IDisposable
{
    public TurfWindowsRig()
    {
        // Without a synchronization context, continuations are not posted back to this thread,
        // which the GetResult calls below block.
        SynchronizationContext.SetSynchronizationContext(null);
        Host = new HeadlessHost();
        var c = Host.World.Container;
        c.BindInstance<IResourceLoader>(Loader);
        c.BindInstance(Hud);
        c.BindInstance(MapCamera);
        c.BindInstance<Orv.Ui.Runtime.Navigation.INavigationSystem>(Navigation);
        Context = Host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        UiServices.BindQuiet(c);
        UiServices.BindWindowStackKinds(c);
        Blanks.StandInFor(Host);
        var root = Host.World.CreateObject("Windows");
        root.AddComponent<Canvas>();
        Manager = root.AddComponent<WindowManager>();
        TurfWindowTemplates.Register(Host.World.Catalogue);
        // Register must have run first, since these keys are looked up in the catalogue it fills.
        foreach (var key in TurfKeys)
            Loader.Templates[key] = Host.World.Catalogue.LoadAssetAsync<Template>(key).GetAwaiter().GetResult();
        for (var i = 1; i <= 3; i++)
            Loader.Templates["chapter_" + i] = Host.World.Catalogue.LoadAssetAsync<Template>("chapter_" + i).GetAwaiter().GetResult();
        Host.RunFrame();
    }

    public static readonly string[] TurfKeys =
    [
        WindowKeys.NewQuestWindow, WindowKeys.TurfIncomeWindow, WindowKeys.ChangeIncomeWindow, WindowKeys.ResidentsWindow,
        WindowKeys.AssigneResidentWindow, WindowKeys.GetMoreResidentsWindow, WindowKeys.ChapterPresentationWindow, WindowKeys.NewChapterWindow,
    ];

    public HeadlessHost Host { get; }
    public NavigationDouble Navigation { get; } = new();
    /// <summary>The application context the windows read the map's camera from.</summary>
    public Orv.ServiceLocator.Runtime.GameContext Context { get; }
    /// <summary>Where the windows find the map's camera (none until a test sets one).</summary>
    public Orv.LocalMapSystem.Abstractions.TurfMapCamera MapCamera { get; } = new();
    /// <summary>Where the live turf-map HUD of the rig's world is found (none is loaded).</summary>
    public Orv.LocalMapSystem.Abstractions.TurfMapHud Hud { get; } = new();
    public WindowManager Manager { get; }
    public TemplateTable Loader { get; } = new();

    public T Open<T>(string key, Action<T>? init = null) where T : WindowBase
    {
        // The task is not awaited: the two frames drive the opening, and the assert reports a key
        // that is still closed after them.
        _ = Manager.ShowAsync(key, w => init?.Invoke((T)w));
        Host.RunFrames(2);
        Assert.True(Manager.TryGetOpenedWindow(key, out var window), key + " did not open");
        // IsType accepts the exact class only, so T must be the window's own type and not a base
        // such as WindowBase.
        return Assert.IsType<T>(window);
    }

    public void Dispose() => Host.Dispose();
}
