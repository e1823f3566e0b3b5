using Orv.Tests.Shared;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Content.GameUi.TurfWindows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.TurfWindows;

/// <summary>A headless world with the window manager and the turf windows' real templates.</summary>
public sealed class TurfWindowsRig : IDisposable
{
    public TurfWindowsRig()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        Host = new HeadlessHost();
        var root = Host.World.CreateObject("Windows");
        root.AddComponent<Canvas>();
        Manager = root.AddComponent<WindowManager>();
        Manager.Setup(null, Loader);
        TurfWindowTemplates.Register(Host.World.Catalogue);
        foreach (var key in TurfKeys)
            Loader.Templates[key] = Host.World.Catalogue.LoadAssetAsync<Template>(key).GetAwaiter().GetResult();
        for (var i = 1; i <= 3; i++)
            Loader.Templates["chapter_" + i] = Host.World.Catalogue.LoadAssetAsync<Template>("chapter_" + i).GetAwaiter().GetResult();
        Host.World.Container.BindInstance<Orv.Ui.Runtime.Navigation.INavigationSystem>(Navigation);
        Manager.Inject(Host.World.Container);
        Host.RunFrame();
    }

    public static readonly string[] TurfKeys =
    [
        WindowKeys.NewQuestWindow, WindowKeys.TurfIncomeWindow, WindowKeys.ChangeIncomeWindow, WindowKeys.ResidentsWindow,
        WindowKeys.AssigneResidentWindow, WindowKeys.GetMoreResidentsWindow, WindowKeys.ChapterPresentationWindow, WindowKeys.NewChapterWindow,
    ];

    public HeadlessHost Host { get; }
    public NavigationDouble Navigation { get; } = new();
    public WindowManager Manager { get; }
    public TemplateTable Loader { get; } = new();

    public T Open<T>(string key, Action<T>? init = null) where T : WindowBase
    {
        _ = Manager.ShowAsync(key, w => init?.Invoke((T)w));
        Host.RunFrames(2);
        Assert.True(Manager.TryGetOpenedWindow(key, out var window), key + " did not open");
        return Assert.IsType<T>(window);
    }

    public void Dispose() => Host.Dispose();
}
