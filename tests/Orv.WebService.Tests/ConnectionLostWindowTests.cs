/*
 * Checks the window shown when the server connection is lost or the client version is refused. The
 * constructor builds a small scene in a HeadlessHost and wires the window's frames, labels,
 * button, log template and services by hand. Tests then call the window's methods directly and
 * read back which frames are active, the label texts and the log lines. Translations and Intercept
 * stand in for the localisation and input services, the first echoing keys and the second
 * recording unblocked buttons. xUnit creates a new instance for each test, so scenes and
 * recordings are not shared between them.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.UI;

namespace Orv.WebService.Tests;

public sealed class ConnectionLostWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ConnectionLostWindow _window;
    private readonly SceneObject _lost;
    private readonly SceneObject _version;
    private readonly SceneObject _devLogs;
    private readonly SceneObject _info;
    private readonly Translations _texts = new();
    private readonly Intercept _intercept = new();

    public ConnectionLostWindowTests()
    {
        var world = _host.World;
        var root = world.CreateObject("ConnectLostWindow");
        root.AddComponent<Canvas>();
        _window = root.AddComponent<ConnectionLostWindow>();
        _lost = world.CreateObject("Lost", root);
        _version = world.CreateObject("Version", root);
        _devLogs = world.CreateObject("DevLogs", root);
        _info = world.CreateObject("Info", root);
        // Starts hidden so that the later check for an active info frame proves the window
        // switched it on.
        _info.SetActive(false);
        var logs = world.CreateObject("Logs", root);
        _window.FrameLostConnectWithServer = _lost;
        _window.FrameVersionError = _version;
        _window.FrameLogsForDevelop = _devLogs;
        _window.FrameInfoPlayer = _info;
        _window.Title = world.CreateObject("Title", root).AddComponent<Label>();
        // A known starting text lets a test tell an untouched title from a translated one.
        _window.Title.Text = "template title";
        _window.InfoConnectionLost = world.CreateObject("InfoLost", root).AddComponent<Label>();
        _window.InfoVersionError = world.CreateObject("InfoVersion", root).AddComponent<Label>();
        _window.ResetButton = world.CreateObject("Reset", root).AddComponent<Button>();
        _window.LogLineTemplate = new Template("LogLine", o => o.AddComponent<Label>());
        _window.LogLinesParent = logs.Transform;
        _window.LocalizationService = _texts;
        _window.InterceptService = _intercept;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_common_error_shows_the_lost_connection_form_and_one_line_per_error()
    {
        _window.UpdateWindowFrame(ServerErrorType.Common);
        // The message keeps its own full stop and the exception text is appended after a comma,
        // hence "failed., Exception message: boom"; the next error has no exception and gets no
        // such part.
        _window.AddCommonErrorInfoToLogs(new ServerError("Batch failed.", new InvalidOperationException("boom"), ServerErrorType.Common));
        _window.AddCommonErrorInfoToLogs(new ServerError("Batch send failed", null, ServerErrorType.Common));

        Assert.True(_lost.ActiveSelf);
        Assert.False(_version.ActiveSelf);
        Assert.False(_devLogs.ActiveSelf);
        Assert.True(_info.ActiveSelf);
        Assert.Equal("T:Error_Title_Lost_Connect", _window.Title!.Text);
        Assert.Equal("T:Error_Info_Lost_Connect", _window.InfoConnectionLost!.Text);
        Assert.Equal("T:Error_Info_Version_Update", _window.InfoVersionError!.Text);
        // Single fails on none and on two, so the reset button must be unblocked exactly once even
        // though two errors were added.
        Assert.Same(_window.ResetButton, _intercept.Unblocked.Single());
        Assert.Equal(
            new[] { "ErrorHandler CustomMessage: Batch failed., Exception message: boom", "ErrorHandler CustomMessage: Batch send failed" },
            _window.LogLines.Select(l => l.GetComponent<Label>()!.Text));
        Assert.All(_window.LogLines, l => Assert.Same(_window.LogLinesParent, l.Transform.Parent));
    }

    [Fact]
    public void The_version_form_adds_no_line_and_untranslated_texts_stay_as_the_template_has_them()
    {
        // While the service reports itself uninitialised the window must leave the title as it
        // was, yet still switch the frames.
        _texts.Ready = false;
        _window.UpdateWindowFrame(ServerErrorType.VersionForbidden);
        // An error of this type writes no log line, unlike the Common ones.
        _window.AddCommonErrorInfoToLogs(new ServerError("VersionForbidden", null, ServerErrorType.VersionForbidden));

        Assert.True(_version.ActiveSelf);
        Assert.False(_lost.ActiveSelf);
        Assert.Equal("template title", _window.Title!.Text);
        Assert.Empty(_window.LogLines);

        // Translations never raises OnUpdated, so the second UpdateWindowFrame call is what brings
        // in the translation.
        _texts.Ready = true;
        _window.UpdateWindowFrame(ServerErrorType.VersionForbidden);
        Assert.Equal("T:Error_Title_Version_Update", _window.Title.Text);
    }

    [Fact]
    public void The_window_lies_900_orders_up_and_its_reset_restarts_the_game()
    {
        _window.SetSortingOrder(12);
        // The given order is added to a base of 900: 900 + 12 = 912.
        Assert.Equal(912, _window.CurrentSortingOder);

        var restarts = new Restarter();
        _window.Bootstrapper = restarts;
        _window.OnClickReset();
        // Reinitialize counts before it returns its finished task, so the count can be read right
        // after the click.
        Assert.Equal(1, restarts.Count);
        Assert.Same(_window.ResetButton, _intercept.Unblocked.Single());
    }

    private sealed class Restarter : IGameReinitializer
    {
        public int Count { get; private set; }

        public Task Reinitialize()
        {
            Count++;
            return Task.CompletedTask;
        }
    }

    private sealed class Translations : ILocalizationService
    {
        public bool Ready { get; set; } = true;

        public event Action? OnUpdated { add { } remove { } }

        public bool IsInitialized => Ready;

        public string this[string table, string key] => Translate(table, key);

        public string this[string key] => Translate(key);

        /// <summary>
        /// The table is left out of the result, so the asserts check the key and not the table it
        /// came from.
        /// </summary>
        public string Translate(string table, string key) => "T:" + key;

        public string Translate(string key) => "T:" + key;

        public string TranslateFormat(string table, string key, params object[] args) => Translate(key);

        public string TranslateFormat(string key, params object[] args) => Translate(key);

        public bool HasIdent(string table, string key) => true;

        public bool HasIdent(string key) => true;
    }

    /// <summary>
    /// Records UnblockSingleButton calls in order and ignores the rest of the interface; a null
    /// button would be recorded too.
    /// </summary>
    private sealed class Intercept : IInterceptInputService
    {
        public List<Button?> Unblocked { get; } = new();

        public event Action? OnChanged { add { } remove { } }

        public bool IsActive => false;

        public void BlockAllButtons() { }
        public void UnblockAllButtons() { }
        public void AllowButtons(IEnumerable<Button?> buttons) { }
        public void AllowTutorialComponents(IEnumerable<string> ids) { }
        public void UnblockSingleButton(Button? button) => Unblocked.Add(button);
        public void AllowAlwaysClickable(IEnumerable<Button?> buttons) { }
        public void RemoveAlwaysAllowButton(IEnumerable<Button?> buttons) { }
        public void StashStateAndBlock() { }
        public void ApplyStash() { }
        public void CleanUp() { }
    }
}
