/*
 * Holds two separate ways of switching tabs. A Tab registers itself with the nearest TabGroup
 * above it, and its clicks go to the group, which turns the other tabs off, turns the chosen one
 * on and then reports the change. Tabs must be registered before the group's Start, which
 * activates the default one. The simpler pair has no registration: the controller subscribes to a
 * preset array of views, switches their looks by id and passes the click on to its owner.
 */
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime.Tools;

/// <summary>One tab of a <see cref="TabGroup"/>: shows its content while active.</summary>
public sealed class Tab : Component
{
    private bool _created;

    public SceneObject? TabContent { get; set; }
    public Button? Button { get; set; }
    public TabGroup? TabGroup { get; private set; }
    public bool IsActive { get; private set; }

    /// <summary>Bound in the template; fired before <see cref="TabActivated"/>.</summary>
    public event Action? OnTabActivatedBound;
    /// <summary>Bound in the template; fired before <see cref="TabDeactivated"/>.</summary>
    public event Action? OnTabDeactivatedBound;
    public event Action<Tab>? TabActivated;
    public event Action<Tab>? TabDeactivated;

    protected override void Awake()
    {
        // A repeated Awake must not add the click listener a second time.
        if (_created)
            return;
        _created = true;
        Button ??= GetComponent<Button>();
        TabGroup = GetComponentInParent<TabGroup>(includeInactive: true);
        if (Button != null)
            Button.OnClick.AddListener(OnTabClicked);
        TabGroup?.RegisterTab(this);
    }

    protected override void OnDestroy()
    {
        TabGroup?.UnregisterTab(this);
        if (Button != null)
            Button.OnClick.RemoveListener(OnTabClicked);
    }

    public void OnTabClicked() => TabGroup?.SetActiveTab(this);

    /// <summary>
    /// Turning a tab on goes through the group so that the others go off; a tab without a group
    /// switches only itself.
    /// </summary>
    public void SetActive(bool active)
    {
        if (active && TabGroup != null)
            TabGroup.SetActiveTab(this);
        else
            SetActiveInternal(active);
    }

    internal void SetActiveInternal(bool active)
    {
        var changed = IsActive != active;
        IsActive = active;
        // The content is set on every call, so it is brought into line even when IsActive already
        // matched; the events below fire only on a real change.
        TabContent?.SetActive(active);
        if (!changed)
            return;
        if (active)
        {
            OnTabActivatedBound?.Invoke();
            TabActivated?.Invoke(this);
        }
        else
        {
            OnTabDeactivatedBound?.Invoke();
            TabDeactivated?.Invoke(this);
        }
    }
}

/// <summary>Keeps exactly one active tab; the last tab activated becomes the default for the next start.</summary>
public sealed class TabGroup : Component
{
    private readonly List<Tab> _tabs = new();

    public Tab? DefaultActiveTab { get; set; }
    public IReadOnlyList<Tab> Tabs => _tabs;
    public Tab? ActiveTab { get; private set; }

    /// <summary>Previous tab, new tab; either may be null.</summary>
    public event Action<Tab?, Tab?>? TabChanged;

    public void RegisterTab(Tab tab)
    {
        // A tab is held once at most, so one removal is enough to take it out.
        if (_tabs.Contains(tab))
            return;
        _tabs.Add(tab);
        if (_tabs.Count == 1 && DefaultActiveTab == null)
            DefaultActiveTab = tab;
    }

    public void UnregisterTab(Tab tab)
    {
        if (!_tabs.Remove(tab))
            return;
        // SetActiveTab also makes its tab the default, so this check normally lets through only
        // the removal of the tab on show.
        if (DefaultActiveTab != tab)
            return;
        // With A, B and C registered and A active, removing A activates B and reports the change
        // from A to B; removing the last tab reports a change to null.
        DefaultActiveTab = _tabs.Count > 0 ? _tabs[0] : null;
        if (DefaultActiveTab != null)
        {
            SetActiveTab(DefaultActiveTab);
        }
        else
        {
            var previous = ActiveTab;
            ActiveTab = null;
            TabChanged?.Invoke(previous, null);
        }
    }

    public void SetActiveTab(Tab? tab)
    {
        // Unregistered tabs are ignored, and choosing the current tab again raises no events.
        if (tab == null || !_tabs.Contains(tab) || tab == ActiveTab)
            return;
        var previous = ActiveTab;
        // Deactivation handlers run inside this loop while ActiveTab is still the previous tab;
        // they must not register or unregister tabs, as that would break the enumeration.
        foreach (var t in _tabs)
            t.SetActiveInternal(false);
        DefaultActiveTab = tab;
        // Set before the tab is switched on, so activation handlers already see the new ActiveTab.
        // Going from A to B raises A's deactivation, B's activation, then TabChanged.
        ActiveTab = tab;
        tab.SetActiveInternal(true);
        TabChanged?.Invoke(previous, tab);
    }

    public void SetActiveTab(int index)
    {
        // An index outside the list is ignored.
        if (index >= 0 && index < _tabs.Count)
            SetActiveTab(_tabs[index]);
    }

    protected override void Start()
    {
        var first = DefaultActiveTab ?? (_tabs.Count > 0 ? _tabs[0] : null);
        if (first != null)
            SetActiveTab(first);
    }
}

/// <summary>One view of a <see cref="SimpleTabsGroupController"/> with a selected and an unselected look.</summary>
public sealed class SimpleTabView : Component
{
    private bool _wired;

    public int Id { get; set; }
    public SceneObject? ActiveTab { get; set; }
    public SceneObject? InactiveTab { get; set; }
    public Button? TabButton { get; set; }

    public event Action<SimpleTabView>? OnTabSelect;

    protected override void Awake()
    {
        // Without a button the view stays unwired, and its look can still be set through
        // SetSelected.
        if (_wired || TabButton == null)
            return;
        _wired = true;
        TabButton.OnClick.AddListener(() => OnTabSelect?.Invoke(this));
    }

    public void SetSelected(bool selected)
    {
        ActiveTab?.SetActive(selected);
        InactiveTab?.SetActive(!selected);
    }
}

/// <summary>Switches its views' looks by id and reports the click; what the selection means is the owner's.</summary>
public sealed class SimpleTabsGroupController : Component
{
    private bool _wired;

    public SimpleTabView[] Tabs { get; set; } = [];

    public event Action<SimpleTabView>? OnTabSelect;

    protected override void Awake()
    {
        if (_wired)
            return;
        _wired = true;
        // Only views in the array at this moment are subscribed, so Tabs has to be filled before
        // Awake.
        foreach (var view in Tabs)
            view.OnTabSelect += OnViewSelected;
    }

    private void OnViewSelected(SimpleTabView view)
    {
        // The looks change first, so listeners find the new selection already shown.
        SetSelectedTab(view.Id);
        OnTabSelect?.Invoke(view);
    }

    /// <summary>
    /// Raises no event, so an owner can call it to set the initial tab. Views sharing the id are
    /// all selected, and an unknown id leaves every view unselected.
    /// </summary>
    public void SetSelectedTab(int id)
    {
        foreach (var view in Tabs)
            view.SetSelected(view.Id == id);
    }
}
