/*
 * Keeps the table of comics and shows one on request in the comic window. The data provider
 * rebuilds its table whenever the cache delivers rows; the service looks up the record, loads its
 * template, opens the window and hands it the template. The service holds one window and one
 * template at a time, and releases both when the window closes or the service stops. Callers do
 * not await the showing but listen to ComicShown, which is also raised on failure so that a
 * waiting script goes on.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;

namespace Orv.ComicSystem.Model
{
    /// <summary>The "comic" table: comic ids to the content keys of their view templates.</summary>
    public sealed class ComicDataProvider : ModelBase
    {
        public const string DATA_MODEL_NAME = ComicTables.DATA_MODEL_NAME;

        private Dictionary<string, ComicModel> _comics = new(StringComparer.Ordinal);
        private readonly IDataCache _dataCache;

        public ComicDataProvider(IDataCache dataCache) => _dataCache = dataCache;

        public override void PreInitialize()
        {
            base.PreInitialize();
            // Only registers the callback; until the cache calls it the table is empty, and
            // GetComic finds nothing.
            _dataCache.Register(ComicTables.Comics, rows =>
            {
                var comics = new Dictionary<string, ComicModel>(StringComparer.Ordinal);
                foreach (var (id, record) in rows) comics[id] = record;
                // Swapped in once complete, so a failure while reading the rows leaves the
                // previous table in use.
                _comics = comics;
                Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Loaded {0} comics", comics.Count));
            });
        }

        public ComicModel? GetComic(string id)
        {
            if (id != null && _comics.TryGetValue(id, out var comic)) return comic;
            Debugger.LogWarning("Comic with id " + id + " not found");
            return null;
        }

        public bool HaveComic(string id) => id != null && _comics.ContainsKey(id);

        public override void CleanUp()
        {
            base.CleanUp();
            _comics = new Dictionary<string, ComicModel>(StringComparer.Ordinal);
        }
    }
}

namespace Orv.ComicSystem.Runtime
{
    using Orv.ComicSystem.Model;
    using Orv.ComicSystem.Runtime.View;

    /// <summary>
    /// Shows a comic: loads its view template, opens the comic window with it, and raises <see cref="ComicShown"/> when
    /// the window has closed. A comic that cannot be shown (no record, no template, the window refused) is logged and
    /// raises <see cref="ComicShown"/> at once, so whoever waits on it goes on.
    /// </summary>
    public sealed class ComicService : ServiceBase, IComicService, IService
    {
        private readonly ComicDataProvider _data;
        private readonly IResourceLoader _loader;
        private readonly UiHost _ui;
        private IWindowManager? _windows;
        /// <summary>
        /// The loaded template this service has to give back through UnloadPrefab; null when it
        /// holds none.
        /// </summary>
        private Orv.Engine.Template? _template;
        private ComicWindow? _window;
        /// <summary>
        /// Read again after the awaits in Show, because the service can be stopped while a load or
        /// a window opening is under way.
        /// </summary>
        private bool _running;

        public event Action? ComicShown;

        /// <summary>The window manager is the window host's, which the boot scene builds: it is taken on first use.</summary>
        public ComicService(ComicDataProvider data, IResourceLoader loader, UiHost ui)
        {
            _data = data;
            _loader = loader;
            _ui = ui;
        }

        public bool HaveComic(string id) => _data.HaveComic(id);

        public ComicWindow? Window => _window;

        public override void StartService()
        {
            base.StartService();
            _running = true;
        }

        /// <summary>
        /// The task is dropped, so nobody would see its exception; Show catches them itself and
        /// raises ComicShown.
        /// </summary>
        public void ShowComic(string id) => _ = Show(id);

        private async Task Show(string id)
        {
            try
            {
                _windows ??= _ui.Windows;
                var record = _data.GetComic(id);
                if (record == null)
                {
                    Refuse(id, "it is not in the comic table");
                    return;
                }
                if (_windows == null)
                {
                    Refuse(id, "there is no window manager");
                    return;
                }
                var template = await _loader.LoadPrefabAsync(record.Prefab ?? string.Empty);
                if (!_running) return;
                if (template == null)
                {
                    Refuse(id, "its template " + record.Prefab + " did not load");
                    return;
                }
                // Gives back the previous comic's template before the field is overwritten, since
                // afterwards nothing would refer to it.
                ReleaseTemplate();
                _template = template;
                // Set only inside the callback, so it stays false when the manager never supplies
                // a comic window; that is how a refusal is noticed below.
                var opened = false;
                await _windows.ShowAsync(WindowKeys.ComicWindow, w =>
                {
                    if (w is not ComicWindow window) return;
                    opened = true;
                    // Subscribes before Init, so a close that happens during Init is still heard.
                    Hold(window);
                    window.Init(template);
                });
                if (!opened && _running)
                {
                    ReleaseTemplate();
                    Refuse(id, "the comic window was not shown");
                }
            }
            catch (Exception e)
            {
                Debugger.LogError("Failed to show comic " + id + ": " + e.Message + "\n" + e.StackTrace);
                ReleaseTemplate();
                // Raised here as well, or a script waiting on the comic would hang after an
                // exception.
                ComicShown?.Invoke();
            }
        }

        private void Refuse(string id, string why)
        {
            Debugger.LogError("Comic " + id + " could not be shown: " + why);
            ComicShown?.Invoke();
        }

        private void Hold(ComicWindow window)
        {
            // The same window may be handed over again for the next comic; its subscription is
            // kept. For a different window the old handler is removed first, so closing the old
            // one no longer raises ComicShown.
            if (ReferenceEquals(window, _window)) return;
            Release();
            _window = window;
            window.OnWindowHideComplete += OnWindowClosed;
        }

        private void OnWindowClosed(WindowBase _)
        {
            if (_window == null) return;
            // State is cleared before the event because a listener may call ShowComic at once;
            // released afterwards, the new comic's window or template could be dropped instead.
            Release();
            ReleaseTemplate();
            ComicShown?.Invoke();
        }

        private void Release()
        {
            if (_window != null) _window.OnWindowHideComplete -= OnWindowClosed;
            _window = null;
        }

        private void ReleaseTemplate()
        {
            // The field is cleared after unloading, so repeated calls give a template back only
            // once.
            if (_template != null) _loader.UnloadPrefab(_template);
            _template = null;
        }

        public override void StopService()
        {
            base.StopService();
            _running = false;
            // Drops the handler, so a comic window that closes after the stop does not raise
            // ComicShown.
            Release();
            ReleaseTemplate();
            // Cleared so that the next showing takes the window manager from the host again.
            _windows = null;
        }
    }
}
