/*
 * Runs the placement before a battle: the player puts heroes on pots, drags them between pots, and
 * the arrangement is kept for the next placement. Pointer input enters through
 * BattlePotViewInputManager, which raises click and hold events; BattlePotView passes them on with
 * itself as the sender, and BattleCharactersSelector decides which hero stands where. The selector
 * asks BattleCharactersInstantiator for the figures, so PrewarmCharacters has to run before heroes
 * are placed or no figure appears. The selector writes straight into the dictionary of
 * BattlePlacementCache, which uses pot indexes from 0, while slots passed in and out of the
 * selector count from 1.
 */
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>Something inside a character template told when the player starts and stops dragging the figure.</summary>
public interface ICharacterDragHandler
{
    /// <summary>
    /// Called by BattleCharactersSelector when a drag begins, on the handlers found under the
    /// dragged figure, inactive children included; a hero without a figure triggers no call.
    /// </summary>
    void DragStarted();
    void DragEnded();
}

/// <summary>
/// Creates the character presenters from their templates ("BattleCharacter_" + the hero's asset id in "Prefabs"),
/// gives each its HP bar and effect container, and keeps every presenter made in the scene for reuse.
/// </summary>
public sealed class BattleCharactersInstantiator : Component
{
    public const string TEMPLATES_DIRECTORY = "Prefabs";
    public const string MODEL_PREFIX = "BattleCharacter_";

    /// <summary>
    /// Keyed by character instance id. Hidden presenters stay here for reuse and an entry may
    /// already be on its way to destruction, so check IsDestroying before touching one.
    /// </summary>
    private readonly Dictionary<long, BattleObjectPresenter> _objects = new();
    /// <summary>
    /// Set by PrewarmCharacters; while it is null, InstantiateCharacter returns null.
    /// </summary>
    private IAssetsManager? _assetsManager;

    public Transform? CharacterParent { get; set; }
    public Transform? EffectParent { get; set; }
    public BattleObjectUIBarDirector? UIBarsDirector { get; set; }

    /// <summary>Handed to every presenter made: the floating numbers and the presenter provider.</summary>
    public Orv.Tools.FloatTextManager.Runtime.IFloatTextManager? FloatTextManager { get; set; }
    public IPresenterProvider? PresenterProvider { get; set; }

    public IReadOnlyDictionary<long, BattleObjectPresenter> Objects => _objects;

    /// <summary>
    /// Keeps the assets manager for later instantiation and asks for the template of each playable
    /// hero ahead of time. The name and directory must match those InstantiateCharacter uses.
    /// </summary>
    public void PrewarmCharacters(ICharacterService characterService, IAssetsManager assetsManager)
    {
        _assetsManager = assetsManager;
        foreach (var hero in characterService.GetPlayableInstances())
            assetsManager.PrewarmAsset<Template>(MODEL_PREFIX + hero.Template.AssetId, TEMPLATES_DIRECTORY, AssetType.None);
    }

    /// <summary>Places the character (reusing its presenter), its bar in the colour of its side.</summary>
    public BattleCharacterPresenter? AddCharacter(ICharacterInstance instance, Vector3 position, Quaternion rotation, bool playerSide)
    {
        // Three arguments select the private overload. The side is set after it, so a reused bar
        // gets the right colour as well as a new one.
        var placed = AddCharacter(instance, position, rotation);
        placed?.UIBar?.SetSide(playerSide);
        return placed;
    }

    private BattleCharacterPresenter? AddCharacter(ICharacterInstance instance, Vector3 position, Quaternion rotation)
    {
        // A presenter being destroyed fails this test and falls through to InstantiateCharacter,
        // which overwrites its entry.
        if (_objects.TryGetValue(instance.Id, out var existing) && existing is BattleCharacterPresenter presenter && !presenter.IsDestroying)
        {
            presenter.SetCharacterInstance(instance);
            presenter.SetPreparingMode();
            presenter.SetEffectContainer(EffectParent ?? Transform);
            presenter.Transform.SetPositionAndRotation(position, rotation);
            // A reused figure may still be moving from an earlier MoveTo, for example after a
            // drag, so the movement is stopped for it to stay at the new place.
            presenter.StopMovementAndRotation();
            presenter.SceneObject.SetActive(true);
            return presenter;
        }
        return InstantiateCharacter(instance, position, rotation);
    }

    /// <summary>
    /// Makes a new figure even if the id already has one, and replaces that entry. Returns null
    /// when there is no assets manager, no template or no presenter on the template.
    /// </summary>
    public BattleCharacterPresenter? InstantiateCharacter(ICharacterInstance instance, Vector3 position, Quaternion rotation)
    {
        var template = _assetsManager?.GetAsset<Template>(MODEL_PREFIX + instance.Template.AssetId, TEMPLATES_DIRECTORY, AssetType.None);
        if (template == null) return null;
        var root = World.Instantiate(template, position, rotation, CharacterParent ?? Transform);
        var presenter = root.GetComponent<BattleCharacterPresenter>();
        if (presenter == null)
        {
            // The copy is already in the scene at this point, so it is destroyed rather than left
            // behind with no entry pointing to it.
            root.Destroy();
            return null;
        }
        // The two assignments fill only what is still null, so a value the presenter already has
        // wins over the instantiator's.
        presenter.FloatTextManager ??= FloatTextManager;
        presenter.PresenterProvider ??= PresenterProvider;
        // The bar hangs on the presenter's own bar transform, or on its main transform when it has
        // none. Without a director the presenter is given null.
        presenter.SetUIBar(UIBarsDirector?.CreateCharacterUIBar(presenter.UIBarTransform ?? presenter.Transform));
        presenter.SetCharacterInstance(instance);
        presenter.SetPreparingMode();
        presenter.SetEffectContainer(EffectParent ?? Transform);
        _objects[instance.Id] = presenter;
        return presenter;
    }

    public BattleObjectPresenter? GetCharacter(long id) => _objects.GetValueOrDefault(id);

    /// <summary>The active presenters, by character instance id.</summary>
    public Dictionary<long, BattleObjectPresenter> GetCharacters()
    {
        // A new dictionary is built per call, so callers can change it without affecting the
        // presenters kept here.
        var map = new Dictionary<long, BattleObjectPresenter>();
        foreach (var (id, presenter) in _objects)
        {
            if (!presenter.IsDestroying && presenter.SceneObject.ActiveSelf) map[id] = presenter;
        }
        return map;
    }

    /// <summary>
    /// Only hides the figure. Its entry stays, so AddCharacter can switch the same presenter on
    /// again.
    /// </summary>
    public void RemovePlayerCharacter(ICharacterInstance instance)
    {
        if (_objects.TryGetValue(instance.Id, out var presenter) && !presenter.IsDestroying) presenter.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Destroys the hidden presenters only. Active ones stay in the scene, but with the map cleared
    /// a later AddCharacter builds new figures instead of reusing them.
    /// </summary>
    public void Deinitialize()
    {
        UIBarsDirector?.Deinitialize();
        foreach (var presenter in _objects.Values)
        {
            if (!presenter.IsDestroying && !presenter.SceneObject.ActiveSelf) presenter.SceneObject.Destroy();
        }
        _objects.Clear();
    }
}

/// <summary>One placement pot: where a figure stands, its highlight and the rarity mark of its figure.</summary>
public sealed class BattlePotView : Component
{
    private ICharacterInstance? _character;
    /// <summary>
    /// The hero whose rarity mark is shown, kept apart from the occupant so that SetView can change
    /// the mark without putting anyone on the pot.
    /// </summary>
    private ICharacterInstance? _viewCharacter;
    /// <summary>
    /// The input the relays are attached to, which can differ from Input once that property is
    /// assigned again.
    /// </summary>
    private BattlePotViewInputManager? _subscribedInput;

    public event Action<BattlePotView>? OnClicked;
    public event Action<BattlePotView>? OnHoldStarted;
    public event Action<BattlePotView>? OnHoldEnded;
    public event Action<BattlePotView, Vector3>? OnHoldMoved;

    /// <summary>The standing point and facing of a figure on the pot.</summary>
    public Transform? Position { get; set; }
    public BattlePotViewInputManager? Input { get; set; }
    public SceneObject? InactiveView { get; set; }
    public SceneObject? ActiveView { get; set; }
    public SceneObject? BCharView { get; set; }
    public SceneObject? ACharView { get; set; }
    public SceneObject? SCharView { get; set; }

    public ICharacterInstance? Character => _character;
    /// <summary>
    /// Starts as true so that SetLocked(false) in Awake counts as a change and attaches the input.
    /// </summary>
    public bool IsLocked { get; private set; } = true;
    public bool IsHighlighted { get; private set; }

    /// <summary>
    /// Falls back to the pot's own transform when no separate point is set.
    /// </summary>
    public Transform StandingPoint => Position ?? Transform;

    protected override void Awake() => SetLocked(false);

    public void SetActive(bool active)
    {
        IsHighlighted = active;
        ActiveView?.SetActive(active);
        InactiveView?.SetActive(!active);
    }

    public void SetCharacter(ICharacterInstance? character)
    {
        _character = character;
        SetView(character);
    }

    public void SetView(ICharacterInstance? character)
    {
        // Compared by reference: the same instance again leaves the marks alone, and so does null
        // on a pot that has shown nobody yet.
        if (ReferenceEquals(character, _viewCharacter)) return;
        _viewCharacter = character;
        BCharView?.SetActive(false);
        ACharView?.SetActive(false);
        SCharView?.SetActive(false);
        // A null hero, or a rarity other than these three, leaves all three marks off.
        switch (character?.Template.Rarity)
        {
            case CharacterRarityType.B: BCharView?.SetActive(true); break;
            case CharacterRarityType.A: ACharView?.SetActive(true); break;
            case CharacterRarityType.S: SCharView?.SetActive(true); break;
        }
    }

    public void SetLocked(bool locked)
    {
        // Locking twice does nothing. Unlocking twice returns only if an input is attached, so
        // calling SetLocked(false) again after Input was assigned late still connects it.
        if (locked == IsLocked && (locked || _subscribedInput != null)) return;
        IsLocked = locked;
        // Detaches from the remembered input, not from Input, so the relays come off the object
        // they were added to.
        if (_subscribedInput != null)
        {
            _subscribedInput.OnClicked -= RelayClicked;
            _subscribedInput.OnHoldStarted -= RelayHoldStarted;
            _subscribedInput.OnHoldMoved -= RelayHoldMoved;
            _subscribedInput.OnHoldEnded -= RelayHoldEnded;
            _subscribedInput = null;
        }
        if (locked || Input == null) return;
        _subscribedInput = Input;
        Input.OnClicked += RelayClicked;
        Input.OnHoldStarted += RelayHoldStarted;
        Input.OnHoldMoved += RelayHoldMoved;
        Input.OnHoldEnded += RelayHoldEnded;
    }

    internal void RelayClicked() => OnClicked?.Invoke(this);
    internal void RelayHoldStarted() => OnHoldStarted?.Invoke(this);
    internal void RelayHoldMoved(Vector3 point) => OnHoldMoved?.Invoke(this, point);
    internal void RelayHoldEnded() => OnHoldEnded?.Invoke(this);
}

/// <summary>
/// The touch input of one pot: a press on its collider, a drag over the ground once the pointer travelled more than
/// 20 pixels, and a release (a click when it never became a drag).
/// </summary>
public sealed class BattlePotViewInputManager : Component
{
    public const float TouchDistanceThreshold = 20f;

    /// <summary>
    /// Reused for each press, which therefore looks at no more than ten hits.
    /// </summary>
    private readonly RaycastHit[] _raycastHits = new RaycastHit[10];
    private bool _isPressed;
    private bool _isHolding;
    /// <summary>
    /// The pot's position at Awake; its height sets the horizontal plane that drags are projected
    /// on.
    /// </summary>
    private Vector3 _groundPoint;
    private Vector2 _beganTouchPosition;
    private Camera? _camera;

    public event Action? OnClicked;
    public event Action? OnHoldStarted;
    public event Action<Vector3>? OnHoldMoved;
    public event Action? OnHoldEnded;

    public Collider? Collider { get; set; }

    public Camera? Camera
    {
        get
        {
            // The stored camera is kept while it is enabled and active in the scene. Otherwise the
            // main camera is looked up again, and callers must handle a null result.
            if (_camera is { IsDestroying: false, Enabled: true } && _camera.SceneObject.ActiveInHierarchy) return _camera;
            _camera = RenderRegistry.Of(World).MainCamera;
            return _camera;
        }
        set => _camera = value;
    }

    public bool IsPressed => _isPressed;
    public bool IsHolding => _isHolding;

    protected override void Awake()
    {
        Collider ??= GetComponent<Collider>();
        _groundPoint = Transform.Position;
    }

    protected override void Update()
    {
        var input = World.Input;
        // Only the first touch is followed, and the return below keeps the pointer branch from
        // handling the same gesture a second time.
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case PointerPhase.Began: Press(touch.Position); break;
                case PointerPhase.Moved: Move(touch.Position); break;
                case PointerPhase.Ended:
                case PointerPhase.Canceled: Release(); break;
            }
            return;
        }
        // These are separate checks in this order, so a press and release seen in the same frame
        // still give a complete click.
        if (input.GetPointerDown()) Press(input.PointerPosition);
        if (input.GetPointer()) Move(input.PointerPosition);
        if (input.GetPointerUp()) Release();
    }

    public void Press(Vector2 screenPoint)
    {
        if (_isPressed || Collider == null) return;
        // A press on the interface over the yard is the interface's.
        if (UiSystem.Of(World).Events.IsPointerOverUi) return;
        var camera = Camera;
        if (camera == null) return;
        _beganTouchPosition = screenPoint;
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        var count = PhysicsWorld.Of(World).RaycastAll(origin, direction, _raycastHits);
        for (var i = 0; i < count; i++)
        {
            // The pot's collider may be any of the hits, not just the first, so an object in front
            // of it does not block the press.
            if (!ReferenceEquals(_raycastHits[i].Collider, Collider)) continue;
            _isPressed = true;
            _isHolding = false;
            return;
        }
    }

    public void Move(Vector2 screenPoint)
    {
        if (!_isPressed) return;
        // The distance must exceed 20, and once a drag has begun, coming back does not end it.
        // From (100, 100), moving to (112, 116) is exactly 20 pixels and stays a click; (115, 120)
        // is 25 and starts the drag.
        if (!_isHolding && Vector2.Distance(screenPoint, _beganTouchPosition) > TouchDistanceThreshold)
        {
            _isHolding = true;
            OnHoldStarted?.Invoke();
        }
        // Raised after OnHoldStarted, so a listener that subscribes while handling the start
        // already gets this move. It is also raised below the threshold, when the selector is not
        // yet listening.
        OnHoldMoved?.Invoke(GroundPoint(screenPoint));
    }

    public void Release()
    {
        if (!_isPressed) return;
        // Cleared before the events so that a listener already sees the press as over, while
        // IsHolding still tells a drag from a click until they return.
        _isPressed = false;
        if (_isHolding) OnHoldEnded?.Invoke();
        else OnClicked?.Invoke();
        _isHolding = false;
    }

    /// <summary>
    /// Intersects the pointer's ray with the horizontal plane through the pot's position. Without a
    /// camera, or when the plane is not hit ahead of the ray's origin, the result is Vector3.Zero.
    /// </summary>
    private Vector3 GroundPoint(Vector2 screenPoint)
    {
        var camera = Camera;
        if (camera == null) return Vector3.Zero;
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        return PhysicsMath.RaycastPlane(new Ray(origin, direction), Vector3.UnitY, _groundPoint, out var distance) && distance > 0f
            ? origin + direction * distance
            : Vector3.Zero;
    }
}

/// <summary>
/// The last arrangement of the player's squad on the pots: pot index (from 0) to hero id. One lives in each game's
/// container and outlives its battles, so the next placement puts the same heroes back.
/// </summary>
public sealed class BattlePlacementCache
{
    public Dictionary<int, long> CachedPots { get; } = new();
}

/// <summary>
/// The pot logic of the placement: picked heroes go to the highlighted free pot, figures are dragged from pot to pot
/// (swapping places), allies the level fixes stand on locked pots, and the last arrangement is remembered for the
/// next battle.
/// </summary>
public sealed class BattleCharactersSelector : IDisposable
{
    /// <summary>
    /// The greatest distance between the dragged point and a pot's standing point at which that pot
    /// is taken; exactly 1.5 still counts.
    /// </summary>
    public const float MIN_MOVE_DISTANCE = 1.5f;

    /// <summary>
    /// The same dictionary the cache holds, not a copy, so each change is remembered at once and
    /// needs no saving step.
    /// </summary>
    private readonly Dictionary<int, long> _cachedPots;
    private readonly ICharacterService _characterService;
    /// <summary>
    /// The order matters: a pot's place in this list is its cache index, and its slot number is one
    /// higher.
    /// </summary>
    private readonly List<BattlePotView> _pots;
    private readonly BattleCharactersInstantiator? _instantiator;
    /// <summary>
    /// The pot the next picked hero goes to; null when nothing is highlighted.
    /// </summary>
    private BattlePotView? _currentActivePot;
    private BattleCharacterPresenter? _movingCharacter;
    /// <summary>
    /// Non-null exactly while a drag is under way, which is also what blocks a second one.
    /// </summary>
    private ICharacterInstance? _movingModel;
    private BattlePotView? _movingPot;

    public BattleCharactersSelector(ICharacterService characterService, List<BattlePotView> pots, BattleCharactersInstantiator? instantiator, BattlePlacementCache cache)
    {
        _cachedPots = cache.CachedPots;
        _characterService = characterService;
        _pots = pots;
        _instantiator = instantiator;
        // Only clicks and drag starts are listened to permanently; the move and end events are
        // attached to the dragged pot for the length of a drag.
        foreach (var pot in pots)
        {
            pot.OnClicked += OnPotClicked;
            pot.OnHoldStarted += OnHoldStarted;
        }
        Highlight(FirstFreePot);
    }

    public BattlePotView? CurrentActivePot => _currentActivePot;
    public bool IsDragging => _movingModel != null;

    public void Dispose()
    {
        foreach (var pot in _pots)
        {
            if (pot.IsDestroying) continue;
            pot.OnClicked -= OnPotClicked;
            pot.OnHoldStarted -= OnHoldStarted;
            pot.OnHoldMoved -= OnHoldMoved;
            pot.OnHoldEnded -= OnHoldEnded;
        }
    }

    public BattlePotView? FirstFreePot => _pots.FirstOrDefault(p => p.Character == null);

    /// <summary>
    /// Keeps at most one pot highlighted through the selector by switching off the previous one
    /// first. Passing null, as when no pot is free, just clears it.
    /// </summary>
    private void Highlight(BattlePotView? pot)
    {
        if (_currentActivePot != null && !ReferenceEquals(_currentActivePot, pot)) _currentActivePot.SetActive(false);
        _currentActivePot = pot;
        pot?.SetActive(true);
    }

    private void ClearHighlight()
    {
        _currentActivePot?.SetActive(false);
        _currentActivePot = null;
    }

    /// <summary>
    /// Matches by id, so another instance object of the same hero is found too.
    /// </summary>
    private BattlePotView? PotOf(ICharacterInstance hero) => _pots.FirstOrDefault(p => p.Character != null && p.Character.Id == hero.Id);

    public void SetCharacter(ICharacterInstance hero)
    {
        var pot = _currentActivePot;
        // With no highlighted pot, or with the hero already standing somewhere, the pick is
        // ignored; this keeps a hero from being on two pots.
        if (pot == null || PotOf(hero) != null) return;
        var point = pot.StandingPoint;
        _instantiator?.AddCharacter(hero, point.Position, point.Rotation, playerSide: true);
        pot.SetCharacter(hero);
        _cachedPots[_pots.IndexOf(pot)] = hero.Id;
        Highlight(FirstFreePot);
        if (_currentActivePot == null) pot.SetActive(false);
    }

    public void RemoveCharacter(ICharacterInstance hero)
    {
        var pot = PotOf(hero);
        if (pot == null) return;
        _instantiator?.RemovePlayerCharacter(hero);
        pot.SetCharacter(null);
        _cachedPots.Remove(_pots.IndexOf(pot));
        // The freed pot becomes the target even when an earlier pot is also free, so the next pick
        // replaces the removed hero in place.
        Highlight(pot);
    }

    /// <summary>
    /// Slot 3 means _pots[2], and slots outside the list are ignored. The ally is not written to
    /// the cache, so the player's remembered hero for that pot is kept.
    /// </summary>
    public void SetAllyCharacter(ICharacterInstance ally, int slot)
    {
        if (slot < 1 || slot > _pots.Count) return;
        var pot = _pots[slot - 1];
        if (ReferenceEquals(pot.Character, ally)) return;
        var point = pot.StandingPoint;
        _instantiator?.AddCharacter(ally, point.Position, point.Rotation, playerSide: true);
        pot.SetCharacter(ally);
        pot.SetLocked(true);
        // The highlight must leave a pot the ally has just taken, or the next pick would overwrite
        // the ally.
        if (ReferenceEquals(pot, _currentActivePot))
        {
            pot.SetActive(false);
            _currentActivePot = null;
            Highlight(FirstFreePot);
        }
    }

    /// <summary>
    /// Empties and unlocks the pots but touches neither the cache nor the figures, so
    /// SetCachedCharacters can still restore the arrangement afterwards.
    /// </summary>
    public void Reset()
    {
        foreach (var pot in _pots)
        {
            pot.SetActive(false);
            pot.SetCharacter(null);
            pot.SetLocked(false);
        }
        _currentActivePot = null;
        Highlight(FirstFreePot);
    }

    /// <summary>
    /// Puts back the last arrangement, leaving out hidden heroes (they keep their entries). Entries of pots this scene
    /// does not have are dropped, so a battle with fewer pots keeps no stale entry that would come back later.
    /// </summary>
    public void SetCachedCharacters(IReadOnlyCollection<long> hiddenHeroes)
    {
        if (_cachedPots.Count == 0) return;
        ClearHighlight();
        // Heroes whose pot is held by someone else, such as an ally, wait here until the others
        // are back, so they cannot take a pot that another remembered hero is due to return to.
        var setAside = new List<(int Index, long Id)>();
        // Iterates over a copy because the loop body and SetCharacter both change the cache.
        foreach (var (index, heroId) in _cachedPots.ToList())
        {
            if (index < 0 || index >= _pots.Count)
            {
                _cachedPots.Remove(index);
                continue;
            }
            if (hiddenHeroes.Contains(heroId)) continue;
            var pot = _pots[index];
            if (pot.Character != null)
            {
                if (pot.Character.Id != heroId) setAside.Add((index, heroId));
                continue;
            }
            var hero = _characterService.GetCharacterInstance(heroId);
            if (hero == null)
            {
                _cachedPots.Remove(index);
                continue;
            }
            // SetCharacter places on the highlighted pot, so the highlight chooses the destination
            // and must come first.
            Highlight(pot);
            SetCharacter(hero);
        }
        // With three pots, hero 11 remembered on pot 0, hero 12 on pot 1 and an ally on pot 0,
        // hero 12 returns to pot 1 and hero 11 then goes to pot 2. Once no pot is free, the
        // remaining heroes stay out.
        foreach (var (index, heroId) in setAside)
        {
            var free = FirstFreePot;
            if (free == null) break;
            var hero = _characterService.GetCharacterInstance(heroId);
            if (hero == null || PotOf(hero) != null) continue;
            Highlight(free);
            SetCharacter(hero);
        }
        Highlight(FirstFreePot);
    }

    /// <summary>
    /// Clears the player's heroes first, which also drops their cache entries, then places the
    /// given ones by slot from 1. Locked pots keep their figures, and slots that point to them, lie
    /// out of range or name an unknown hero are skipped.
    /// </summary>
    public void SetAutoDeployedCharacters(IReadOnlyDictionary<int, long> slots)
    {
        foreach (var pot in _pots)
        {
            if (!pot.IsLocked && pot.Character != null) RemoveCharacter(pot.Character);
        }
        ClearHighlight();
        foreach (var (slot, heroId) in slots)
        {
            if (slot < 1 || slot > _pots.Count) continue;
            var pot = _pots[slot - 1];
            if (pot.IsLocked) continue;
            var hero = _characterService.GetCharacterInstance(heroId);
            if (hero == null) continue;
            Highlight(pot);
            SetCharacter(hero);
        }
    }

    /// <summary>Slot (pot index + 1) to hero id of every pot with a figure, allies included.</summary>
    public Dictionary<int, long> GetPositions()
    {
        // Heroes 7 and 9 on the first and third pots give {1: 7, 3: 9}; empty pots have no entry.
        var positions = new Dictionary<int, long>();
        for (var i = 0; i < _pots.Count; i++)
        {
            if (_pots[i].Character is { } hero) positions[i + 1] = hero.Id;
        }
        return positions;
    }

    public List<ICharacterInstance> GetCharacters() => _pots.Where(p => p.Character != null).Select(p => p.Character!).ToList();

    private void OnPotClicked(BattlePotView pot)
    {
        // Only an empty pot can be chosen as the next target.
        if (pot.Character != null) return;
        Highlight(pot);
    }

    private void OnHoldStarted(BattlePotView pot)
    {
        if (pot.Character == null || _movingModel != null) return;
        // No pot can start another drag until OnHoldEnded attaches these handlers again.
        foreach (var p in _pots) p.OnHoldStarted -= OnHoldStarted;
        _movingModel = pot.Character;
        _movingPot = pot;
        // May be null; the drag then still moves the hero between pots, only without a figure
        // following.
        _movingCharacter = _instantiator?.GetCharacter(pot.Character.Id) as BattleCharacterPresenter;
        if (_movingCharacter != null)
        {
            foreach (var handler in _movingCharacter.GetComponentsInChildren<ICharacterDragHandler>(includeInactive: true)) handler.DragStarted();
        }
        pot.OnHoldMoved += OnHoldMoved;
        pot.OnHoldEnded += OnHoldEnded;
    }

    /// <summary>
    /// Pots are swapped during the drag, not on release. With standing points at x = 0 and x = 3
    /// and the hero on the first, x = 1.4 is nearest to its own pot and changes nothing, while x =
    /// 1.6 is 1.4 from the second and moves it there.
    /// </summary>
    private void OnHoldMoved(BattlePotView pot, Vector3 point)
    {
        var hero = _movingModel;
        if (hero == null) return;
        _movingCharacter?.MoveTo(point);
        BattlePotView? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var candidate in _pots)
        {
            // Locked pots are no targets, which keeps allies where the level put them.
            if (!candidate.SceneObject.ActiveInHierarchy || candidate.IsLocked) continue;
            var distance = Vector3.Distance(candidate.StandingPoint.Position, point);
            if (distance <= best)
            {
                best = distance;
                nearest = candidate;
            }
        }
        if (nearest == null || (nearest.Character != null && nearest.Character.Id == hero.Id) || best > MIN_MOVE_DISTANCE) return;
        var source = PotOf(hero);
        if (source == null) return;
        // Read before the pots change; null means the target was empty and the hero simply moves
        // over.
        var displaced = nearest.Character;
        source.SetCharacter(displaced);
        nearest.SetCharacter(hero);
        var sourceIndex = _pots.IndexOf(source);
        _cachedPots[_pots.IndexOf(nearest)] = hero.Id;
        // The source's entry must follow the swap: it names the displaced hero, or goes when the
        // source is left empty, since the moved hero would otherwise be remembered on two pots.
        if (displaced != null) _cachedPots[sourceIndex] = displaced.Id;
        else _cachedPots.Remove(sourceIndex);
        // Only the displaced figure is sent to its pot here; the dragged one keeps following the
        // pointer until release.
        if (displaced != null && _instantiator?.GetCharacter(displaced.Id) is { } other)
        {
            other.MoveTo(source.StandingPoint.Position);
            other.RotateTo(source.StandingPoint.Rotation);
        }
        // If the hero landed on the highlighted empty pot, the highlight moves to a free one; a
        // highlighted pot that is still empty keeps it.
        if (_currentActivePot is { Character: not null }) Highlight(FirstFreePot);
    }

    private void OnHoldEnded(BattlePotView pot)
    {
        pot.OnHoldMoved -= OnHoldMoved;
        pot.OnHoldEnded -= OnHoldEnded;
        var hero = _movingModel;
        if (hero != null && _movingCharacter != null)
        {
            // The event comes from the pot where the press began, but the hero may stand on
            // another one by now, so its current pot is looked up.
            var standing = PotOf(hero)?.StandingPoint;
            if (standing != null)
            {
                _movingCharacter.MoveTo(standing.Position);
                _movingCharacter.RotateTo(standing.Rotation);
            }
            foreach (var handler in _movingCharacter.GetComponentsInChildren<ICharacterDragHandler>(includeInactive: true)) handler.DragEnded();
        }
        _movingModel = null;
        _movingCharacter = null;
        _movingPot = null;
        foreach (var p in _pots)
        {
            // Removing before adding leaves exactly one subscription per pot, even if one was
            // still attached.
            p.OnHoldStarted -= OnHoldStarted;
            p.OnHoldStarted += OnHoldStarted;
        }
    }
}
