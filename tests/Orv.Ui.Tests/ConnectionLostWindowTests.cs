/*
 * Checks which words ConnectionLostWindow puts on its labels before and after the texts are
 * loaded. The constructor gives the same Texts fake to the manager's scene context and to the test
 * world's services, so a test that changes it reaches the window by either way. A test sets Loaded
 * first, opens the window through Show with an error type and then reads the labels. Calling
 * Update afterwards raises the event that makes the open window translate again.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.UI;

namespace Orv.Ui.Tests;

public sealed class ConnectionLostWindowTests : IDisposable
{
    private sealed class Texts : ILocalizationService
    {
        public bool Loaded { get; set; }
        public event Action? OnUpdated;
        public bool IsInitialized => Loaded;
        public string this[string table, string key] => Translate(key);
        public string this[string key] => Translate(key);
        public string Translate(string table, string key) => Translate(key);
        /// <summary>
        /// The "T:" mark tells a label that went through this service from one still holding the
        /// template's words; before loading the bare key comes back, as if no translation were
        /// found.
        /// </summary>
        public string Translate(string key) => Loaded ? "T:" + key : key;
        public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => Translate(key);
        public string TranslateFormat(string key, params object[] args) => Translate(key);
        public bool HasIdent(string table, string key) => Loaded;
        public bool HasIdent(string key) => Loaded;
        public void Update() => OnUpdated?.Invoke();
    }

    private readonly UiTestWorld _t = new();
    private readonly Texts _texts = new();

    public ConnectionLostWindowTests()
    {
        // The window reads the texts' state from its manager's context; its labels get the service injected.
        var context = _t.Manager.SceneObject.AddComponent<SceneContext>();
        context.Bind(_texts);
        _t.Use<ILocalizationService>(_texts);
        _t.Use(new Orv.Boot.Abstractions.BootHost());
        // The tutorial's input filter, which the window tells to leave its reset button clickable.
        _t.Use<Orv.Ui.Runtime.Tools.IInterceptInputService>(_t.World.CreateObject("Intercept").AddComponent<Orv.Ui.Runtime.Tools.InterceptInputService>());
        _t.Loader.Add(BootWindowTemplates.ConnectionLost());
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The call is not awaited, so the window has to be open by the time ShowAsync returns, or the
    /// type check below fails.
    /// </summary>
    private ConnectionLostWindow Show(ServerErrorType frame)
    {
        _t.Manager.ShowAsync<ConnectionLostWindow>(w => w.UpdateWindowFrame(frame));
        return Assert.IsType<ConnectionLostWindow>(_t.Manager.LastOpenedWindow);
    }

    [Fact]
    public void Before_the_texts_load_the_forms_keep_the_template_words()
    {
        var window = Show(ServerErrorType.Common);
        Assert.Equal("Connection lost", window.Title!.Text);
        Assert.StartsWith("The connection to the server was lost.", window.InfoConnectionLost!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(ServerErrorType.Common, "T:" + ConnectionLostWindow.LOCALE_TITLE_CONNECTION_LOST)]
    [InlineData(ServerErrorType.VersionForbidden, "T:" + ConnectionLostWindow.LOCALE_TITLE_UPDATE_VERSION)]
    public void With_the_texts_loaded_both_forms_are_translated_and_follow_later_updates(ServerErrorType frame, string title)
    {
        _texts.Loaded = true;
        var window = Show(frame);
        Assert.Equal(title, window.Title!.Text);
        // Both info texts are expected whichever form is shown; only the title depends on the
        // error type.
        Assert.Equal("T:" + ConnectionLostWindow.LOCALE_INFO_CONNECTION_LOST, window.InfoConnectionLost!.Text);
        Assert.Equal("T:" + ConnectionLostWindow.LOCALE_INFO_UPDATE_VERSION, window.InfoVersionError!.Text);

        // With the label spoiled, the last check passes only if the update event makes the window
        // write its title anew.
        window.Title.Text = "stale";
        _texts.Update();
        Assert.Equal(title, window.Title.Text);
    }
}
