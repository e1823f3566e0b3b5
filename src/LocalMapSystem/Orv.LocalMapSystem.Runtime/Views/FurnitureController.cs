/*
 * Shows a building's furniture and walls at their current levels and marks the piece picked in the
 * upgrade frame. The controller matches each piece to a building by id, and from then on level
 * updates arrive through `OnUpdated`, for the walls from the parent building and for each piece
 * from its own. Frame events drive selection: the controller moves the arrow and tells the piece,
 * which passes the blinking on to its tint component. The tint swaps in material copies on
 * selection and puts the originals back on deselection or disable.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>The furniture inside a building: its pieces, the wall variant by the building's level and the selection arrow.</summary>
public sealed class FurnitureController : Component
{
    private ITurfBuilding? _parent;
    private Tween? _jumpTween;
    private IFurnitureUpgradeFrameHost? _frame;
    /// <summary>
    /// Kept in a field so that `add` and `remove` on `OnUpdated` are given the same delegate
    /// instance.
    /// </summary>
    private readonly Action _updateWalls;

    public FurnitureController() => _updateWalls = UpdateWalls;

    public List<FurnitureViewItem> Furnitures { get; } = new();
    /// <summary>One wall variant per level of the building (index = level − 1).</summary>
    public List<SceneObject?> Walls { get; } = new();
    public SceneObject? ParentFurnitures { get; set; }
    public SceneObject? SelectTarget { get; set; }

    public void Initialize(ITurfBuildings buildings, ITurfBuilding parent)
    {
        _parent = parent;
        foreach (var piece in Furnitures)
        {
            if (buildings.TryGetBuilding(piece.Id, out var context) && context is not null)
            {
                piece.Initialize(context);
                // This runs once for every piece found, so removing before adding leaves a single
                // wall subscription on the parent, however many pieces there are.
                parent.OnUpdated.remove(_updateWalls);
                parent.OnUpdated.add(_updateWalls);
                UpdateWalls();
            }
            else Debugger.LogWarning(string.Format("Furniture not found {0}", piece.Id));
        }
    }

    public void UpdateWalls()
    {
        if (_parent is null) return;
        LevelVariants.Show(Walls, _parent.Level);
    }

    public void EnabledFurnitures(bool enabled) => ParentFurnitures?.SetActive(enabled);

    public void EnableArrowTarget() => SelectTarget?.SetActive(true);

    public void DisableArrowTarget() => SelectTarget?.SetActive(false);

    public void DeselectFurnitures()
    {
        DisableArrowTarget();
        foreach (var piece in Furnitures) piece.DeselectItem();
    }

    /// <summary>
    /// The loop runs over the whole list even after a match, so a selected piece standing behind
    /// the new one is deselected too. Picking the piece that is already selected deselects and
    /// selects it again, which restarts its blink. An id that matches no piece just clears the
    /// selection and leaves the arrow where it is.
    /// </summary>
    public void OnSelectTarget(int id)
    {
        foreach (var piece in Furnitures)
        {
            if (piece.IsSelected) piece.DeselectItem();
            if (piece.Id != id) continue;
            // The running jump is stopped first, so two tweens do not move the arrow at once when
            // selections follow quickly.
            _jumpTween?.Kill();
            if (SelectTarget is { } arrow) _jumpTween = arrow.Transform.JumpTo(piece.TargetForArrow, 3f, 1, 0.3f);
            piece.SelectItem();
        }
    }

    /// <summary>Follows the building window's upgrade frame while it is open.</summary>
    public void BindUpgradeFrame(IFurnitureUpgradeFrameHost frame)
    {
        // Letting go of the previous frame first keeps one frame bound at a time and stops a
        // repeated bind from doubling the handlers.
        UnbindUpgradeFrame();
        _frame = frame;
        frame.OnSelectFurniture += OnSelectTarget;
        frame.OnSelectBuildingUpgradeFrame += DeselectFurnitures;
        frame.OnHideUpgradeFrame += DisableArrowTarget;
        frame.OnSelectFurnitureFrame += EnableArrowTarget;
    }

    public void UnbindUpgradeFrame()
    {
        if (_frame is not { } frame) return;
        frame.OnSelectFurniture -= OnSelectTarget;
        frame.OnSelectBuildingUpgradeFrame -= DeselectFurnitures;
        frame.OnHideUpgradeFrame -= DisableArrowTarget;
        frame.OnSelectFurnitureFrame -= EnableArrowTarget;
        _frame = null;
    }

    /// <summary>
    /// The building and the frame may outlive this component, so both subscriptions are taken back
    /// here.
    /// </summary>
    protected override void OnDestroy()
    {
        _parent?.OnUpdated.remove(_updateWalls);
        UnbindUpgradeFrame();
    }
}

/// <summary>The level rule of walls and furniture models: level L of n variants shows variant L − 1, the last above n, none at 0.</summary>
public static class LevelVariants
{
    /// <summary>
    /// With 3 variants, level 2 shows index 1, level 5 takes the first branch and shows index 2,
    /// and level 0 matches no `i + 1`, so all are switched off. Null slots are skipped, which means
    /// a level whose slot is null shows nothing.
    /// </summary>
    public static void Show(IReadOnlyList<SceneObject?> variants, int level)
    {
        var n = variants.Count;
        if (n == 0) return;
        if (level > n)
        {
            for (var i = 0; i < n; i++) variants[i]?.SetActive(i == n - 1);
            return;
        }
        for (var i = 0; i < n; i++) variants[i]?.SetActive(level == i + 1);
    }
}

/// <summary>One piece of furniture: a building of its own, drawn in the model of its level; bounces on each update.</summary>
public sealed class FurnitureViewItem : Component
{
    private ITurfBuilding? _context;
    private UpgradeableFurnitureTint? _tint;
    private readonly Action _changeModel;

    public FurnitureViewItem() => _changeModel = ChangeModel;

    public int Id { get; set; }
    public List<SceneObject?> LvlModels { get; } = new();
    public int Lvl => _context?.Level ?? 0;
    /// <summary>
    /// Selection is not stored here but read from the tint component, so a piece without one never
    /// counts as selected.
    /// </summary>
    public bool IsSelected => _tint is { Enabled: true, IsActive: true };
    public Vector3 TargetForArrow => GetArrowPosition();

    public void Initialize(ITurfBuilding? context)
    {
        _context = context;
        if (context is null) return;
        _tint = SceneObject.GetComponent<UpgradeableFurnitureTint>();
        context.OnUpdated.add(_changeModel);
        UpdateView();
    }

    public void UpdateView()
    {
        if (_context is null) return;
        LevelVariants.Show(LvlModels, _context.Level);
    }

    public void ChangeModel()
    {
        UpdateView();
        var t = Transform;
        // Shrinks to 0.9 in 0.15 s and then grows to 1 in 0.2 s, 0.35 s in all. The end scale is
        // always 1, whatever the scale was before.
        t.ScaleTo(0.9f, 0.15f).OnComplete(() => t.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack));
        _tint?.PlayUpgradeVFX();
    }

    /// <summary>
    /// Measured from the first model whatever the current level, at its first child if it has one,
    /// and raised by 5 units. With no first model the piece's own position is returned without the
    /// raise.
    /// </summary>
    public Vector3 GetArrowPosition()
    {
        if (LvlModels.Count == 0 || LvlModels[0] is not { } first) return Transform.Position;
        var anchor = first.Transform.ChildCount > 0 ? first.Transform.GetChild(0) : first.Transform;
        return anchor.Position + new Vector3(0, 5f, 0);
    }

    public void SelectItem()
    {
        // The copies must exist before the blink starts, because the blink colours only the
        // materials in `_instances`.
        _tint?.LazyInitForSelection();
        _tint?.StartBlink();
    }

    public void DeselectItem()
    {
        _tint?.StopBlink();
        _tint?.CleanupSelectionState();
    }

    protected override void OnDestroy() => _context?.OnUpdated.remove(_changeModel);
}

/// <summary>The warm pulsing tint of a selected piece of furniture, on private material copies made only while selected.</summary>
public sealed class UpgradeableFurnitureTint : Component
{
    private static readonly Rgba BaseColor = new(186, 186, 186);
    private readonly List<(MeshRenderer Renderer, Material? Original)> _originalShared = new();
    /// <summary>
    /// Keys are compared by reference, so renderers sharing one material also share one copy: four
    /// renderers on two materials make two copies.
    /// </summary>
    private readonly Dictionary<Material, Material> _sharedToInstance = new(16, ReferenceEqualityComparer.Instance);
    private readonly List<Material> _instances = new(16);
    private Tween? _blinkTween;
    private bool _active;

    public List<MeshRenderer?> Renderers { get; } = new();
    public List<ParticleSystem?> UpgradeVFX { get; } = new();
    public Rgba BlinkColor { get; set; } = new(242, 219, 186);
    public float BlinkDuration { get; set; } = 0.52f;
    public EaseCurve BlinkCurve { get; set; } = EaseCurve.EaseInOut();

    public bool IsActive => _active;
    public IReadOnlyList<Material> Instances => _instances;

    public void LazyInitForSelection()
    {
        // A second pass while active would record the copies as the originals, and the real
        // materials could no longer be put back.
        if (_active) return;
        foreach (var r in Renderers)
        {
            if (r is null || r.SceneObject.IsDestroyed) continue;
            // Recorded before the swap below, and also when the material is null, so the clean-up
            // can restore exactly what was there.
            _originalShared.Add((r, r.Material));
            if (r.Material is not { } source) continue;
            if (!_sharedToInstance.TryGetValue(source, out var copy))
            {
                copy = new Material(source, source.Name + " (selected)");
                copy.SetFloat(MaterialProperty.Monochrome, 1f);
                _sharedToInstance.Add(source, copy);
                _instances.Add(copy);
            }
            r.Material = copy;
        }
        _active = true;
    }

    public void StartBlink()
    {
        StopBlink();
        var t = 0f;
        // The tween moves `t` from 0 to 1 and back without end, so at the default duration a full
        // pulse takes 1.04 s. The clamp keeps a curve that overshoots from pushing the colour
        // outside the range between `BaseColor` and `BlinkColor`.
        _blinkTween = World.Tweens().To(() => t, v =>
            {
                t = v;
                var c = Math.Clamp(BlinkCurve.Evaluate(t), 0f, 1f);
                ApplyTint(Rgba.Lerp(BaseColor, BlinkColor, c));
            }, 1f, BlinkDuration)
            .SetEase(BlinkCurve).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
    }

    public void StopBlink()
    {
        _blinkTween?.Kill();
        _blinkTween = null;
    }

    public void ApplyTint(Rgba color)
    {
        foreach (var copy in _instances) copy.SetColor(MaterialProperty.MonochromeTint, color);
    }

    /// <summary>
    /// Does nothing unless a selection is active, so it can be called repeatedly. Destroyed
    /// renderers are skipped, and the lists are emptied so the next selection records the materials
    /// afresh.
    /// </summary>
    public void CleanupSelectionState()
    {
        if (!_active) return;
        foreach (var (renderer, original) in _originalShared)
            if (!renderer.SceneObject.IsDestroyed) renderer.Material = original;
        _originalShared.Clear();
        _sharedToInstance.Clear();
        _instances.Clear();
        _active = false;
    }

    public void PlayUpgradeVFX()
    {
        foreach (var effect in UpgradeVFX) effect?.Play(withChildren: true);
    }

    /// <summary>
    /// A piece disabled while selected gets its shared materials back here, and the blink is
    /// stopped before the copies it colours are dropped.
    /// </summary>
    protected override void OnDisable()
    {
        StopBlink();
        CleanupSelectionState();
    }
}
