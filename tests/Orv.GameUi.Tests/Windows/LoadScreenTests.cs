using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.Windows;

/// <summary>The load screen of a load that reports no progress: a made-up fill, gone as soon as the load is done.</summary>
public sealed class LoadScreenTests : IDisposable
{
    private readonly GameWindowsRig _rig = new();
    private readonly BootScreens _screens;

    public LoadScreenTests()
    {
        _rig.Loader.Templates[BootWindowTemplates.LoadScreenKey] = BootWindowTemplates.LoadScreen();
        _screens = _rig.Host.World.CreateObject("BootScreens").AddComponent<BootScreens>();
        _screens.Inject(_rig.Manager);
    }

    public void Dispose() => _rig.Dispose();

    private LoadScreenWindow Window => _rig.Manager.TryGetOpenedWindow<LoadScreenWindow>(out var w) ? w! : throw new InvalidOperationException("no load screen");

    private void Up(IProgress<float> progress)
    {
        _ = _screens.ShowLoadScreen(progress);
        _rig.Host.RunUntil(() => _screens.LoadScreenShown, 120);
    }

    [Theory]
    [InlineData(0.2)]  // done before the screen's minimum: it waits the minimum out, with the bar full
    [InlineData(1.2)]  // done half-way through the made-up fill: it goes at once
    [InlineData(4.0)]  // done long after the fill was full: it goes at once
    public void A_load_without_progress_fills_the_bar_by_itself_and_the_screen_goes_when_the_load_is_done(double loadSeconds)
    {
        Up(new Progress<float>());
        var window = Window;
        Assert.True(window.ShowsFakeProgress);
        _rig.Host.Advance(TimeSpan.FromSeconds(Math.Min(loadSeconds, 0.2)));
        Assert.InRange(window.Value, 0.01f, 0.99f);
        Assert.NotEqual("0%", window.ProgressText!.Text);
        if (loadSeconds > 0.2) _rig.Host.Advance(TimeSpan.FromSeconds(loadSeconds - 0.2));
        var before = window.Value;

        _screens.HideLoadScreen();
        if (loadSeconds < LoadScreenWindow.MinimumShowSeconds)
        {
            Assert.True(_screens.LoadScreenShown);
            Assert.Equal(1f, window.Value);
            _rig.Host.Advance(TimeSpan.FromSeconds(LoadScreenWindow.MinimumShowSeconds - loadSeconds - 0.05));
            Assert.True(_screens.LoadScreenShown);
            _rig.Host.Advance(TimeSpan.FromSeconds(0.1));
        }
        else Assert.True(loadSeconds < BootWindowTemplates.FakeProgressSeconds ? before < 1f : before == 1f, $"the bar at {before}");
        Assert.False(_screens.LoadScreenShown);
        Assert.False(window.ShowsFakeProgress);
    }

    /// <summary>A progress source made on the game's main thread, as the loaders make theirs: its reports arrive in the frames.</summary>
    private Progress<float> MainThreadProgress()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_rig.Host.World.SynchronizationContext);
        try
        {
            return new Progress<float>();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_real_report_takes_over_from_the_made_up_fill_and_a_new_load_during_the_minimum_keeps_the_screen_up()
    {
        var progress = MainThreadProgress();
        Up(progress);
        var window = Window;
        _rig.Host.Advance(TimeSpan.FromSeconds(0.1));
        ((IProgress<float>)progress).Report(0.6f);
        _rig.Host.RunFrames(2);
        Assert.False(window.ShowsFakeProgress);
        Assert.Equal(0.6f, window.Value);
        _rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0.6f, window.Value);

        // Taken down and straight back up (one load after another): the second load's screen stays until its own end.
        _screens.HideLoadScreen();
        _rig.Host.RunFrames(30);
        Assert.False(_screens.LoadScreenShown);
        Up(new Progress<float>());
        _screens.HideLoadScreen();
        Up(new Progress<float>());
        _rig.Host.Advance(TimeSpan.FromSeconds(LoadScreenWindow.MinimumShowSeconds * 2));
        Assert.True(_screens.LoadScreenShown);
        _screens.HideLoadScreen();
        _rig.Host.RunFrames(30);
        Assert.False(_screens.LoadScreenShown);
    }

    [Theory]
    [InlineData("en", "Loading...", "Try again")]
    [InlineData("ru", "Загрузка...", "Повторить")]
    public void The_start_up_screens_read_in_the_stored_language_before_the_server_s_tables_are_there(string language, string loading, string retry)
    {
        _rig.Host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        var load = _rig.Host.World.Instantiate(BootWindowTemplates.LoadScreen());
        var lost = _rig.Host.World.Instantiate(BootWindowTemplates.ConnectionLost());
        string Caption(SceneObject root, string name) => root.GetComponentsInChildren<Orv.Engine.Ui.Label>(true).First(l => l.SceneObject.Name == name || l.SceneObject.Parent?.Name == name).Text;
        Assert.Equal(loading, Caption(load, "Caption"));
        Assert.Equal(retry, Caption(lost, "ResetButton"));
    }
}
