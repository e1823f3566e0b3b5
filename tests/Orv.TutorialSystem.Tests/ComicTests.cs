/*
 * Plays a small comic from its table row to its closed window, with the real data provider,
 * service and window over an in-memory prefab loader. Rig wires these together: the table names a
 * prefab, the service loads it through Templates, and the window shows its pages, strips and
 * layers. Tests start a comic by an action script or straight through the service, step frames,
 * press the window's buttons and read layer alphas, button states and the page index. Rig.Shown
 * and Templates.Unloaded record how the showing ended.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.ComicSystem.Model;
using Orv.ComicSystem.Runtime;
using Orv.ComicSystem.Runtime.View;
using Orv.ComicSystem.Runtime.View.ComicComponents;
using Orv.ComicSystem.Runtime.View.ComicComponents.Layer;
using Orv.ComicSystem.Runtime.View.ComicComponents.Page;
using Orv.ComicSystem.Runtime.View.ComicComponents.Strip;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.TutorialSystem.Tests;

public sealed class ComicTests
{
    /// <summary>
    /// Serves prefabs from a dictionary through tasks that are already complete, so loading costs
    /// no frames. Instances and other assets come back as null.
    /// </summary>
    private sealed class Templates(Dictionary<string, Template> templates) : IResourceLoader
    {
        public List<string> Unloaded { get; } = new();
        public Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform) => Task.FromResult<SceneObject?>(null);
        public Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform) => Task.FromResult<SceneObject?>(null);
        public void ReleaseInstance(SceneObject instance) { }
        /// <summary>
        /// An address that is not in the dictionary gives null, which is how the "broken" comic
        /// fails to load.
        /// </summary>
        public Task<Template?> LoadPrefabAsync(string address) => Task.FromResult(templates.GetValueOrDefault(address));
        public void UnloadPrefab(Template template) => Unloaded.Add(template.Name);
        public Task<T?> Load<T>(string address) where T : class => Task.FromResult<T?>(null);
        public void Release<T>(T obj) where T : class { }
    }

    /// <summary>A two-page comic: page 1 has one strip of two layers (a fade and a pop with a sound at 2 s), page 2 one instant layer.</summary>
    private static Template TwoPages() => new("Comic_Test", root =>
    {
        root.AddComponent<RectTransform>();
        var view = root.AddComponent<ComicView>();
        // Builds a layer with the canvas group and rectangle set by hand, since no prefab fills
        // these references here.
        ComicLayer Layer(SceneObject parent, string name, LayerRevealType type)
        {
            var o = parent.CreateChild(name);
            var layer = o.AddComponent<ComicLayer>();
            layer.CanvasGroup = o.AddComponent<CanvasGroup>();
            layer.RectTransform = o.AddComponent<RectTransform>();
            layer.LayerRevealType = type;
            return layer;
        }
        var one = root.CreateChild("Page1").AddComponent<ComicPage>();
        var strip = one.SceneObject.CreateChild("Strip").AddComponent<ComicStrip>();
        strip.Layers.Add(Layer(strip.SceneObject, "Panel", LayerRevealType.Fade));
        var loud = Layer(strip.SceneObject, "Balloon", LayerRevealType.ScalePop);
        loud.Sounds.Add(new SfxData("sound_slam", 2f));
        strip.Layers.Add(loud);
        strip.Steps.Add(new StripStepData(StripStepType.RevealLayer, 0));
        // Index -1 names no layer. The strip has to pass over this step to reach the balloon's.
        strip.Steps.Add(new StripStepData(StripStepType.RevealLayer, -1));
        strip.Steps.Add(new StripStepData(StripStepType.RevealLayer, 1, DelayAfter: 0.5f));
        one.Strips.Add(strip);
        one.Steps.Add(new PageStepData(PageStepType.PlayStrip, 0));
        var two = root.CreateChild("Page2").AddComponent<ComicPage>();
        var second = two.SceneObject.CreateChild("Strip").AddComponent<ComicStrip>();
        second.Layers.Add(Layer(second.SceneObject, "Panel", LayerRevealType.Instant));
        second.Steps.Add(new StripStepData(StripStepType.RevealLayer, 0));
        two.Strips.Add(second);
        two.Steps.Add(new PageStepData(PageStepType.PlayStrip, 0));
        view.Pages.Add(one);
        // An empty slot between the pages: going on from page 0 must land on index 2, which the
        // tests check through PageIndex.
        view.Pages.Add(null);
        view.Pages.Add(two);
    });

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Order matters here: the table text is delivered after PreInitialize, the service starts
        /// on filled data, and the comic service and sounds are bound before the container adds the
        /// window that may ask for them.
        /// </summary>
        public Rig()
        {
            Actions = new ActionRig();
            var tables = new NoTables();
            Data = new ComicDataProvider(tables);
            Data.PreInitialize();
            // "intro" points at a prefab the loader has and "broken" at one it lacks; an id
            // missing from this table is the third case the tests use.
            tables.Deliveries[0]("""{ "intro": { "id": "intro", "prefab": "Comic_Test" }, "broken": { "id": "broken", "prefab": "Nothing" } }""");
            var ui = new UiHost();
            ui.Attach(Actions.Windows, null);
            Loader = new Templates(new Dictionary<string, Template> { ["Comic_Test"] = TwoPages() });
            Service = new ComicService(Data, Loader, ui);
            Service.StartService();
            Service.ComicShown += () => Shown++;
            Actions.Container.BindInstance<IComicService>(Service);
            QuietAudio.BindInto(Actions.Container);
            var root = Actions.World.CreateObject("ComicWindow");
            root.AddComponent<RectTransform>();
            Window = Actions.Container.AddComponent<ComicWindow>(root);
            Window.NextPageButton = Actions.Button("Next");
            Window.SkipStripButton = Actions.Button("SkipStrip");
            Window.SkipPageButton = Actions.Button("SkipPage");
            Window.ViewParent = root.Transform;
            Window.Initialize(Actions.Windows);
            // The manager is handed this one prepared window for the comic key, so the tests hold
            // the same object that gets opened.
            Actions.Windows.Create = key => key == WindowKeys.ComicWindow ? Window : null;
        }

        public ActionRig Actions { get; }
        public ComicDataProvider Data { get; }
        public Templates Loader { get; }
        public ComicService Service { get; }
        public ComicWindow Window { get; }
        /// <summary>
        /// Counts ComicShown, which is raised once after a finished comic and also once for a comic
        /// that cannot be shown.
        /// </summary>
        public int Shown { get; private set; }

        public void Dispose() => Actions.Dispose();
    }

    /// <summary>
    /// The page number counts existing pages and leaves the empty slot out, unlike PageIndex: 1
    /// here is the page at index 2. A missing layer name throws.
    /// </summary>
    private static float Alpha(ComicWindow window, int page, string layer) =>
        window.View!.Pages.Where(p => p != null).ElementAt(page)!.Strips[0]!.Layers.First(l => l!.SceneObject.Name == layer)!.CanvasGroup!.Alpha;

    [Fact]
    public void A_two_page_comic_plays_its_pages_and_the_next_button_slides_in_before_it_takes_a_press()
    {
        using var rig = new Rig();
        var run = rig.Actions.RunOne("comic:intro");
        rig.Actions.Frames(1);
        var window = rig.Window;
        Assert.NotNull(window.View);
        Assert.False(window.NextPageButton!.SceneObject.ActiveSelf);
        // The balloon's sound at 2 s keeps the strip going: the page ends after it and the 0.5 s after the balloon.
        rig.Actions.Frames(60);
        // The panel has faded in by now, but the strip is still busy with the balloon, so the
        // button stays hidden.
        Assert.Equal(1f, Alpha(window, 0, "Panel"));
        Assert.False(window.NextPageButton.SceneObject.ActiveSelf);
        rig.Actions.Frames(120);
        Assert.True(window.NextPageButton.SceneObject.ActiveSelf);
        // The button is visible at the start of its slide, 200 to the right of its place, and must
        // not take a press until it arrives.
        Assert.False(window.NextPageButton.Interactable);
        var next = window.NextPageButton.GetComponent<RectTransform>()!;
        // The last argument is an int, so the values are compared to one decimal place.
        Assert.Equal(200f, next.AnchoredPosition.X, 1);
        rig.Actions.Frames(50);
        Assert.True(window.NextPageButton.Interactable);
        Assert.Equal(0f, next.AnchoredPosition.X, 1);

        window.NextPageButton.Press();
        Assert.Equal(2, window.View!.PageIndex);
        rig.Actions.Frames(60);
        // Null means that the action is still running: the second page has ended, but the comic
        // waits for the last press.
        Assert.Null(run());
        window.NextPageButton.Press();
        // The press on the last page closes the comic within the call: the view is dropped,
        // ComicShown is raised and the prefab goes back to the loader, with no frame in between.
        Assert.Null(window.View);
        Assert.Equal(1, rig.Shown);
        Assert.True(run());
        Assert.Equal(["Comic_Test"], rig.Loader.Unloaded);
    }

    [Fact]
    public void Skipping_the_strip_shows_the_whole_page_at_once_and_the_next_button_follows()
    {
        using var rig = new Rig();
        rig.Service.ShowComic("intro");
        rig.Actions.Frames(2);
        // No frame runs between this press and the checks, so the skip itself must bring both
        // layers to full alpha and drop the waits for the sound and the delay.
        rig.Window.SkipStripButton!.Press();
        Assert.Equal(1f, Alpha(rig.Window, 0, "Panel"));
        Assert.Equal(1f, Alpha(rig.Window, 0, "Balloon"));
        Assert.True(rig.Window.NextPageButton!.SceneObject.ActiveSelf);
        Assert.False(rig.Window.SkipStripButton.Interactable);
        Assert.False(rig.Window.View!.CurrentPage!.IsPlaying);
    }

    [Fact]
    public void The_skip_button_shows_while_a_page_plays_and_skipping_goes_on_to_the_next_page_still_skippable()
    {
        using var rig = new Rig();
        rig.Service.ShowComic("intro");
        rig.Actions.Frames(2);
        var skip = rig.Window.SkipPageButton!;
        Assert.True(skip.SceneObject.ActiveSelf);
        // Skipping jumps over the empty slot to index 2. That page has just begun playing, so the
        // skip button stays.
        skip.Press();
        Assert.Equal(2, rig.Window.View!.PageIndex);
        Assert.True(skip.SceneObject.ActiveSelf);
        // The last page ends: the next-page button takes over and the skip button goes.
        rig.Actions.Frames(10);
        Assert.False(skip.SceneObject.ActiveSelf);
        Assert.True(rig.Window.NextPageButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("comic:nothing")]
    [InlineData("comic:broken")]
    public void A_comic_that_cannot_be_shown_ends_its_action_with_a_log_line(string script)
    {
        using var rig = new Rig();
        var run = rig.Actions.RunOne(script);
        rig.Actions.Frames(2);
        // The action ends as done, so a script is not held up by a comic that is missing from the
        // table or has no prefab.
        Assert.True(run());
        Assert.Equal(1, rig.Shown);
        Assert.Empty(rig.Actions.Windows.OpenedWindows);
    }
}
