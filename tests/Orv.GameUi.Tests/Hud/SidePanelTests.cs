/*
 * Tests how TurfMapLeftScrollPanel keeps its icons by key while their templates load.
 * PendingLoader hands out tasks that stay open until Finish completes them, so a test can repeat
 * or remove a key in the middle of a load. The tests discard the tasks from AddIcon and assert
 * straight after Finish, so the panel's work has to be done by the time Finish returns.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

/// <summary>Template loads that finish when the test says so.</summary>
public sealed class PendingLoader : IResourceLoader
{
    private readonly Dictionary<string, TaskCompletionSource<Template?>> _pending = new();
    public int Loads { get; private set; }

    public Task<Template?> LoadPrefabAsync(string address)
    {
        Loads++;
        // Requests for one address share a task, so a single Finish completes them together, while
        // Loads still counts each call.
        if (!_pending.TryGetValue(address, out var tcs)) _pending[address] = tcs = new TaskCompletionSource<Template?>();
        return tcs.Task;
    }

    /// <summary>
    /// The address must have been asked for first, or the lookup throws. A second Finish for it
    /// throws too, because a task completion source takes one result.
    /// </summary>
    public void Finish(string address, Template? template) => _pending[address].SetResult(template);
    public Task<SceneObject?> InstantiateAsync(string address, Vector3 position, Quaternion rotation, Transform? parentTransform) => Task.FromResult<SceneObject?>(null);
    public Task<SceneObject?> InstantiateAsync(string address, Transform? parentTransform) => Task.FromResult<SceneObject?>(null);
    public void ReleaseInstance(SceneObject instance) { }
    public void UnloadPrefab(Template template) { }
    public Task<T?> Load<T>(string address) where T : class => Task.FromResult<T?>(null);
    public void Release<T>(T obj) where T : class { }
}

public sealed class SidePanelTests : IDisposable
{
    private readonly HudRig _rig = new();
    private readonly PendingLoader _loader = new();
    private readonly TurfMapLeftScrollPanel _panel;
    private static readonly Template Icon = new("Icon", o => o.AddComponent<RectTransform>());

    public SidePanelTests()
    {
        // With no context to capture, an await in the panel can resume inside SetResult instead of
        // being posted for later. This has to come before the first AddIcon.
        SynchronizationContext.SetSynchronizationContext(null);
        _panel = HudRig.Child(_rig.Layer.SceneObject, "Panel").AddComponent<TurfMapLeftScrollPanel>();
        _panel.Inject(_loader);
        _panel.Init(null);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_key_asked_twice_while_loading_makes_one_icon()
    {
        var inits = 0;
        _ = _panel.AddIcon<RectTransform>(7, "Icon", _ => inits++);
        _ = _panel.AddIcon<RectTransform>(7, "Icon", _ => inits++);
        // The key counts as taken from the request on, before any icon exists.
        Assert.True(_panel.HaveIcon(7));
        _loader.Finish("Icon", Icon);
        Assert.Equal(1, inits);
        Assert.Equal(1, _loader.Loads);
        Assert.Single(_panel.Transform.Children);
        Assert.NotNull(_panel.CreatedIcons[7]);
    }

    [Fact]
    public void Removing_a_key_while_its_template_loads_cancels_the_icon()
    {
        _ = _panel.AddIcon<RectTransform>(10007, "Icon", _ => { });
        _panel.RemoveIcon(10007);
        _loader.Finish("Icon", Icon);
        Assert.False(_panel.HaveIcon(10007));
        Assert.Empty(_panel.Transform.Children);
    }

    [Fact]
    public void A_missing_template_or_component_keeps_the_key_reserved_without_an_icon()
    {
        _ = _panel.AddIcon<RectTransform>(1, "Missing", _ => { });
        _loader.Finish("Missing", null);
        // The Icon template adds only a RectTransform, so a Button can't be found on it. The key
        // then holds null, just as it does for the missing template.
        _ = _panel.AddIcon<Button>(2, "Icon", _ => { });
        _loader.Finish("Icon", Icon);
        Assert.True(_panel.HaveIcon(1) && _panel.HaveIcon(2));
        Assert.Null(_panel.CreatedIcons[1]);
        Assert.Null(_panel.CreatedIcons[2]);
    }
}
