using System.Globalization;
using Orv.AudioSystem.Abstractions;
using Orv.BattleView.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.CityLife.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Ui;
using Orv.EventBus.Runtime;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Items.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

// Actions no script key creates: staging for street missions, the map, the windows and the battle, built by code.

/// <summary>Base of the actions that finish within their activation.</summary>
public abstract class InstantAction : Action
{
    public override void Activate() => Complete(Run());

    /// <summary>Does the work; the action's result.</summary>
    protected abstract bool Run();

    public override void Deactivate()
    {
    }

    /// <summary>The first live-or-not element of each id that carries a <typeparamref name="T"/> (ids without one are skipped).</summary>
    protected IEnumerable<T> FirstOfEach<T>(IEnumerable<string> ids) where T : class
    {
        foreach (var id in ids)
        {
            if (GetComponent(id)?.SceneObject is { IsDestroyed: false } so && so.GetComponent<T>() is { } found) yield return found;
        }
    }

    protected T? First<T>(string id) where T : class =>
        GetComponent(id)?.SceneObject is { IsDestroyed: false } so ? so.GetComponent<T>() : null;
}

/// <summary>An element plays an animation: an enemy's or the player's own, or any animator's state.</summary>
public sealed class AnimateAction : InstantAction
{
    private readonly string _id;
    private readonly string _animation;

    public AnimateAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2;
        _id = parameters.Length > 0 ? parameters[0] : string.Empty;
        _animation = parameters.Length > 1 ? parameters[1] : string.Empty;
    }

    protected override bool Run()
    {
        if (!IsValid || GetComponent(_id)?.SceneObject is not { IsDestroyed: false } so) return false;
        if (so.GetComponent<IEnemy>() != null && so.GetComponentInChildren<Animator>(includeInactive: true) is { } enemyAnimator)
        {
            enemyAnimator.Play(_animation);
            return true;
        }
        if (so.GetComponent<IPlayer>() is { AnimationController: { } player })
        {
            player.PlayAnimation(_animation);
            return true;
        }
        if (so.GetComponentInChildren<Animator>(includeInactive: true) is not { } animator) return false;
        animator.Play(_animation);
        return true;
    }
}

/// <summary>Kills what the ids mark: one fatal hit of no hit points from no one.</summary>
public sealed class KillAction : InstantAction
{
    private readonly string[] _ids;

    public KillAction(string[] parameters)
    {
        _ids = parameters;
        IsValid = parameters.Length > 0;
    }

    protected override bool Run()
    {
        if (!IsValid) return false;
        foreach (var damageable in FirstOfEach<IDamageable>(_ids).ToList())
            damageable.ApplyDamage(new Damage { HitPoints = 0, IsFatal = true, Source = DamageSource.God });
        return true;
    }
}

/// <summary>Allows (state true) or forbids the attackers the ids mark to attack.</summary>
public sealed class SetAtackStateAction : InstantAction
{
    private readonly string[] _ids;
    private readonly bool _state;

    public SetAtackStateAction(string[] parameters, bool state)
    {
        _ids = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    protected override bool Run()
    {
        if (!IsValid) return false;
        foreach (var attackable in FirstOfEach<IAttackable>(_ids)) attackable.SetAttackState(_state);
        return true;
    }
}

/// <summary>One attacker is given one target.</summary>
public sealed class SetAttackToAction : InstantAction
{
    private readonly string _source;
    private readonly string _target;

    public SetAttackToAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2;
        _source = parameters.Length > 0 ? parameters[0] : string.Empty;
        _target = parameters.Length > 1 ? parameters[1] : string.Empty;
    }

    protected override bool Run()
    {
        if (!IsValid || First<IAttackable>(_source) is not { } attacker || First<IDamageable>(_target) is not { } target) return false;
        attacker.AttackTo(target);
        return true;
    }
}

/// <summary>Lets the movers the ids mark walk (state true) or stops them.</summary>
public sealed class SetMoveStateAction : InstantAction
{
    private readonly string[] _ids;
    private readonly bool _state;

    public SetMoveStateAction(string[] parameters, bool state)
    {
        _ids = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    protected override bool Run()
    {
        if (!IsValid) return false;
        foreach (var movable in FirstOfEach<IMovable>(_ids)) movable.SetMoveState(_state);
        return true;
    }
}

/// <summary>
/// Sends a mover to a target: after the target when it can be hit, else to its position (with the wait flag the
/// action ends on arrival; otherwise at once).
/// </summary>
public sealed class SetMoveToAction : Action
{
    private readonly string _source;
    private readonly string _target;
    private readonly bool _wait;

    public SetMoveToAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2 && (parameters.Length < 3 || ActionArgs.TryBool(parameters, 2, out _));
        _source = parameters.Length > 0 ? parameters[0] : string.Empty;
        _target = parameters.Length > 1 ? parameters[1] : string.Empty;
        ActionArgs.TryBool(parameters, 2, out _wait);
    }

    public override void Activate()
    {
        var mover = IsValid && GetComponent(_source)?.SceneObject is { IsDestroyed: false } so ? so.GetComponent<IMovable>() : null;
        var target = IsValid ? GetComponent(_target)?.SceneObject : null;
        if (mover == null || target is not { IsDestroyed: false })
        {
            Complete(false);
            return;
        }
        if (target.GetComponent<IDamageable>() is { } damageable)
        {
            mover.MoveTo(damageable);
            Complete(true);
            return;
        }
        if (_wait)
        {
            mover.MoveTo(target.Transform.Position, () => Complete(true));
            return;
        }
        mover.MoveTo(target.Transform.Position, null);
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>Sets a mover's speed, or gives it back its own ("default").</summary>
public sealed class SetSpeedAction : InstantAction
{
    private readonly string _source;
    private readonly float? _speed;

    public SetSpeedAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2;
        _source = parameters.Length > 0 ? parameters[0] : string.Empty;
        _speed = parameters.Length > 1 && string.Equals(parameters[1], "default", StringComparison.OrdinalIgnoreCase) ? null : ActionArgs.Number(parameters, 1);
    }

    protected override bool Run()
    {
        if (!IsValid || First<IMovable>(_source) is not { } movable) return false;
        if (_speed is { } speed) movable.SetSpeed(speed);
        else movable.ResetSpeed();
        return true;
    }
}

/// <summary>Puts a mover at once where another element stands.</summary>
public sealed class TeleportAction : InstantAction
{
    private readonly string _source;
    private readonly string _target;

    public TeleportAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2;
        _source = parameters.Length > 0 ? parameters[0] : string.Empty;
        _target = parameters.Length > 1 ? parameters[1] : string.Empty;
    }

    protected override bool Run()
    {
        if (!IsValid || First<IMovable>(_source) is not { } movable || GetComponent(_target)?.SceneObject is not { IsDestroyed: false } target) return false;
        movable.TeleportTo(target.Transform);
        return true;
    }
}

/// <summary>The weapons the ids mark shoot without stopping (state true) or as usual.</summary>
public sealed class SetUnstoppableShootingAction : InstantAction
{
    private readonly string[] _ids;
    private readonly bool _state;

    public SetUnstoppableShootingAction(string[] parameters, bool state)
    {
        _ids = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    protected override bool Run()
    {
        if (!IsValid) return false;
        foreach (var weapon in FirstOfEach<IWeaponView>(_ids)) weapon.SetUnstoppableShooting(_state);
        return true;
    }
}

/// <summary>Gives the player a permanent weapon of that type ("None" takes it away).</summary>
public sealed class SetWeaponAction : InstantAction
{
    private readonly WeaponType _type;
    private IPlayer? _player;
    private IGameDataCenter? _data;

    public SetWeaponAction(string[] parameters)
    {
        IsValid = ActionArgs.TryEnum(parameters, 0, ignoreCase: true, out _type);
    }

    public void Inject(Optional<IPlayer> player, Optional<IGameDataCenter> data)
    {
        _player = player.Value;
        _data = data.Value;
    }

    protected override bool Run()
    {
        if (!IsValid || _player?.WeaponView is not { } weapon) return false;
        if (_type == WeaponType.None)
        {
            weapon.SetPermanentWeapon(null);
            return true;
        }
        if (_data?.WeaponsKeeper is not { } keeper || !keeper.TryGet(_type, out var data)) return false;
        weapon.SetPermanentWeapon(data);
        return true;
    }
}

/// <summary>Breaks every prop the id marks (a crate, a barrel, a parked car).</summary>
public sealed class DestroyObjectAction : InstantAction
{
    private readonly string _id;

    public DestroyObjectAction(string[] parameters)
    {
        IsValid = parameters.Length > 0 && parameters[0].Length > 0;
        _id = IsValid ? parameters[0] : string.Empty;
    }

    protected override bool Run()
    {
        if (!IsValid || GetAllComponents(_id) is not { Count: > 0 } elements) return false;
        foreach (var element in elements.ToList())
        {
            if (element.SceneObject is { IsDestroyed: false } so && so.GetComponent<IDestroyableProp>() is { } prop) prop.Destroy();
        }
        return true;
    }
}

/// <summary>Holds the blast of the charge the id marks once its countdown has run out (true), or lets it go (false).</summary>
public sealed class ExplosionObjectAction : InstantAction
{
    private readonly string _id;
    private readonly bool _pause;

    public ExplosionObjectAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2 && parameters[0].Length > 0 && ActionArgs.TryBool(parameters, 1, out _pause);
        _id = parameters.Length > 0 ? parameters[0] : string.Empty;
    }

    protected override bool Run()
    {
        if (!IsValid || GetComponent(_id)?.SceneObject is not { IsDestroyed: false } so) return false;
        // The charge sits on the prop itself or on a child of it (the barrel's burst).
        if ((so.GetComponent<IExplosiveProp>() ?? so.GetComponentInChildren<IExplosiveProp>(includeInactive: true)) is not { } charge) return false;
        charge.PauseBeforeExplosion(_pause);
        return true;
    }
}

/// <summary>
/// Holds the script until enemies die: a number of deaths of any enemy, or every one of the marked characters (at once
/// when they already are dead).
/// </summary>
public sealed class WaitDeathAction : Action
{
    private readonly int _count;
    private readonly string[] _ids = [];
    private readonly HashSet<IDamageable> _watched = new();
    private Orv.EventBus.Runtime.EventBus? _bus;
    private int _deaths;

    public WaitDeathAction(string[] parameters)
    {
        if (parameters.Length == 1 && ActionArgs.TryInt(parameters, 0, out var count))
        {
            _count = count;
            IsValid = count != 0;
            return;
        }
        _ids = parameters;
        IsValid = parameters.Length > 0;
    }

    public void Inject(Optional<Orv.EventBus.Runtime.EventBus> bus) => _bus = bus.Value;

    public override void Activate()
    {
        if (!IsValid || _bus == null)
        {
            Complete(false);
            return;
        }
        _deaths = 0;
        _watched.Clear();
        if (_count == 0)
        {
            foreach (var id in _ids)
            {
                if (GetComponent(id)?.SceneObject is { IsDestroyed: false } so && so.GetComponent<IDamageable>() is { } damageable) _watched.Add(damageable);
            }
            if (_watched.Count == 0)
            {
                Complete(false);
                return;
            }
            _deaths = _watched.Count(d => d.IsDead);
            if (_deaths >= _watched.Count)
            {
                Complete(true);
                return;
            }
        }
        _bus.Subscribe<EnemyDiedEvent>(OnEnemyDied);
    }

    private void OnEnemyDied(EnemyDiedEvent died)
    {
        if (_count == 0 && (died.Enemy is not { } enemy || !_watched.Contains(enemy))) return;
        _deaths++;
        if (_deaths < (_count == 0 ? _watched.Count : _count)) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate() => _bus?.Unsubscribe<EnemyDiedEvent>(OnEnemyDied);
}

/// <summary>Holds the script until none of the marked attackers attacks the target (tested every second of game time).</summary>
public sealed class WaitNoEnemyAction : Action
{
    private readonly string _target;
    private readonly string[] _attackers;
    private World _world = null!;
    private Routine? _loop;

    public WaitNoEnemyAction(string[] parameters)
    {
        IsValid = parameters.Length >= 2;
        _target = parameters.Length > 0 ? parameters[0] : string.Empty;
        _attackers = ActionArgs.From(parameters, 1);
    }

    public void Inject(World world) => _world = world;

    public override void Activate()
    {
        var target = IsValid && GetComponent(_target)?.SceneObject is { IsDestroyed: false } so ? so.GetComponent<IDamageable>() : null;
        if (target == null)
        {
            Complete(false);
            return;
        }
        var attackers = new List<IAttackable>();
        foreach (var id in _attackers)
        {
            if (GetComponent(id)?.SceneObject is not { IsDestroyed: false } element) continue;
            if (element.GetComponent<IAttackable>() is { } own) attackers.Add(own);
            else attackers.AddRange(element.GetComponentsInChildren<IAttackable>(includeInactive: false));
        }
        if (!attackers.Any(a => a.IsAttack(target)))
        {
            Complete(true);
            return;
        }
        _loop = _world.StartRoutine(Test(target, attackers));
    }

    private System.Collections.IEnumerator Test(IDamageable target, List<IAttackable> attackers)
    {
        while (true)
        {
            yield return Orv.Engine.Wait.Seconds(1f);
            if (attackers.Any(a => a.IsAttack(target))) continue;
            _loop = null;
            Complete(true);
            yield break;
        }
    }

    public override void Deactivate()
    {
        _loop?.Stop();
        _loop = null;
    }
}

/// <summary>
/// Holds the script until the pick-ups the ids mark have been picked up: as many pick-ups as items were found (the
/// first element of each id that is one); at once with a failure when none is.
/// </summary>
public sealed class WaitItemInteractAction : Action
{
    private readonly string[] _ids;
    private readonly List<IInteractableItem> _items = new();
    private int _interactions;

    public WaitItemInteractAction(string[] parameters)
    {
        _ids = parameters;
        IsValid = parameters.Length > 0;
    }

    public override void Activate()
    {
        _interactions = 0;
        _items.Clear();
        if (IsValid)
        {
            foreach (var id in _ids)
            {
                if (GetComponent(id)?.SceneObject is { IsDestroyed: false } so && so.GetComponent<IInteractableItem>() is { } item) _items.Add(item);
            }
        }
        if (_items.Count == 0)
        {
            Complete(false);
            return;
        }
        foreach (var item in _items) item.Interacted += OnInteracted;
    }

    private void OnInteracted()
    {
        _interactions++;
        if (_interactions < _items.Count) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        foreach (var item in _items) item.Interacted -= OnInteracted;
        _items.Clear();
    }
}

/// <summary>Holds the script until the player changes weapon.</summary>
public sealed class WaitWeaponChangeAction : Action
{
    private IPlayer? _player;
    private IWeaponView? _weapon;

    public WaitWeaponChangeAction() => IsValid = true;

    public void Inject(Optional<IPlayer> player) => _player = player.Value;

    public override void Activate()
    {
        if (_player?.WeaponView is not { } weapon)
        {
            Complete(false);
            return;
        }
        _weapon = weapon;
        weapon.WeaponChanged += OnChanged;
    }

    private void OnChanged(WeaponType _)
    {
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_weapon != null) _weapon.WeaponChanged -= OnChanged;
        _weapon = null;
    }
}

/// <summary>Holds the script until a scene load brings the location of that number.</summary>
public sealed class WaitLocationAction : Action
{
    private readonly int _location;
    private ISceneLoader? _loader;

    public WaitLocationAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _location);
    }

    public void Inject(Optional<ISceneLoader> loader) => _loader = loader.Value;

    public override void Activate()
    {
        if (!IsValid || _loader == null)
        {
            Complete(false);
            return;
        }
        _loader.OnChangeLocation += OnChanged;
    }

    private void OnChanged()
    {
        if (_loader?.CurrentLocation != _location) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_loader != null) _loader.OnChangeLocation -= OnChanged;
    }
}

/// <summary>
/// Holds the script until the packaged scene of that number is the active one (at once when it already is); a number
/// the scene table does not hold fails at once.
/// </summary>
public sealed class WaitLoadSceneAction : Action
{
    private readonly int _sceneNumber;
    private ISceneLoader? _loader;
    private string? _scene;

    public WaitLoadSceneAction(int sceneNumber)
    {
        _sceneNumber = sceneNumber;
        IsValid = true;
    }

    public void Inject(Optional<ISceneLoader> loader) => _loader = loader.Value;

    public override void Activate()
    {
        if (_loader == null || !_loader.ScenesDic.TryGetValue(_sceneNumber, out var scene))
        {
            Complete(false);
            return;
        }
        if (_loader.CurrentSceneName == scene)
        {
            Complete(true);
            return;
        }
        _scene = scene;
        _loader.OnChangeLocation += OnChanged;
    }

    private void OnChanged()
    {
        if (_loader?.CurrentSceneName != _scene) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_loader != null) _loader.OnChangeLocation -= OnChanged;
        _scene = null;
    }
}

/// <summary>Sets the game's time scale.</summary>
public sealed class TimescaleAction : InstantAction
{
    private readonly float _scale;
    private World _world = null!;

    public TimescaleAction(string[] parameters)
    {
        IsValid = ActionArgs.TryNumber(parameters, 0, out _scale) && _scale >= 0f;
    }

    public void Inject(World world) => _world = world;

    protected override bool Run()
    {
        if (!IsValid) return false;
        _world.Time.TimeScale = _scale;
        return true;
    }
}

/// <summary>Starts another tutorial scenario when it is not running already.</summary>
public sealed class ActivateScenarioAction : InstantAction
{
    private readonly int _scenarioId;
    private ITutorialSystem? _tutorial;

    public ActivateScenarioAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _scenarioId);
    }

    public void Inject(Optional<ITutorialSystem> tutorial) => _tutorial = tutorial.Value;

    protected override bool Run()
    {
        if (!IsValid || _tutorial?.GetScenarioById(_scenarioId) is not { } scenario) return false;
        if (!scenario.IsActive)
        {
            scenario.Activate();
            Debugger.Log("ReworkMission_ActivateScenarioSystem " + _scenarioId.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }
}

/// <summary>
/// Makes a mention button of a building's map label pressable (state true) or not: "club" names the gacha mention;
/// no other mention has a button.
/// </summary>
public sealed class EnableBuildingNotificationAction : InstantAction
{
    public const string ClubMention = "club";

    private readonly int _buildingId;
    private readonly string _mentionName = string.Empty;
    private readonly bool _state;
    private ScenePart<IBuildingViewsManager> _viewsSlot = null!;
    private IBuildingViewsManager? LiveViews => _viewsSlot.Instance;

    public EnableBuildingNotificationAction(string[] parameters, bool state)
    {
        _state = state;
        IsValid = ActionArgs.TryInt(parameters, 0, out _buildingId) && parameters.Length >= 2;
        if (IsValid) _mentionName = parameters[1];
    }

    public void Inject(ScenePart<IBuildingViewsManager> views) => _viewsSlot = views;

    protected override bool Run()
    {
        var label = IsValid ? LiveViews?.GetItemById(_buildingId)?.BuildingLabel : null;
        if ((_mentionName == ClubMention ? label?.BtnGachaNotification : null) is not { } button) return false;
        button.Interactable = _state;
        return true;
    }
}

/// <summary>The buttons the id marks are made pressable (state true) or not.</summary>
public sealed class InactiveButtonAction : InstantAction
{
    private readonly string _id;
    private readonly bool _state;

    public InactiveButtonAction(string[] parameters, bool state)
    {
        _state = state;
        IsValid = parameters.Length > 0;
        _id = IsValid ? parameters[0] : string.Empty;
    }

    protected override bool Run()
    {
        if (!IsValid || GetAllComponents(_id) is not { Count: > 0 } elements) return false;
        foreach (var element in elements)
        {
            if (ActionArgs.ButtonOf(element) is { } button) button.Interactable = _state;
        }
        return true;
    }
}

/// <summary>Opens (state true) or closes the named windows of the turf: the building, rank, gacha, income, quests and weapons windows.</summary>
public sealed class SetWindowStateAction : InstantAction
{
    /// <summary>The names scripts use, by the window each opens.</summary>
    public static readonly IReadOnlyDictionary<string, string> Windows = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["TurfWindow"] = WindowKeys.TurfInfoWindow,
        ["RankWindow"] = WindowKeys.MainSettingsWindow,
        ["GachaMainWindow"] = WindowKeys.GachaMainWindow,
        ["TurfsIncomeWindow"] = WindowKeys.TurfIncomeWindow,
        ["QuestsWindow"] = WindowKeys.NewQuestWindow,
        ["WeaponsWindow"] = WindowKeys.GunShopWindow,
    };

    private readonly string[] _names;
    private readonly bool _state;
    private IWindowManager? _windows;

    public SetWindowStateAction(string[] parameters, bool state)
    {
        _names = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    public void Inject(Optional<IWindowManager> windows) => _windows = windows.Value;

    protected override bool Run()
    {
        if (!IsValid || _windows == null) return false;
        foreach (var name in _names)
        {
            if (!Windows.TryGetValue(name, out var key)) continue;
            if (_state) _ = _windows.ShowAsync(key);
            else _windows.Hide(key);
        }
        return true;
    }
}

/// <summary>Stops (state true) or resumes one character of a squad battle, by its team and its place in the team.</summary>
public sealed class PauseBattlerObjectAction : SquadBattleAction
{
    private readonly int _teamId;
    private readonly int _index;
    private readonly bool _state;

    public PauseBattlerObjectAction(string[] parameters, bool state)
    {
        _state = state;
        IsValid = parameters.Length >= 2;
        _teamId = ActionArgs.Int(parameters, 0);
        _index = ActionArgs.Int(parameters, 1);
    }

    public override void Activate()
    {
        var core = Stage?.BattleCore;
        var character = core?.BattleObjects.OfType<Orv.BattlerFramework.IBattleFighter>()
            .FirstOrDefault(c => c.TeamId == _teamId && SquadBattle.IndexInTeam(c) == _index);
        if (!IsValid || core == null || character == null)
        {
            Complete(false);
            return;
        }
        core.SetObjectPause(character, _state);
        Complete(true);
    }
}

/// <summary>
/// Makes the buttons of every hero card pressable (state true) or not: the cards of the open heroes list and the hero
/// entries of the squad picker before a squad battle.
/// </summary>
public sealed class SetHeroCardInteractable : SquadBattleAction
{
    private readonly bool _state;
    private IWindowManager? _windows;

    public SetHeroCardInteractable(bool state)
    {
        _state = state;
        IsValid = true;
    }

    public void Inject(Optional<IWindowManager> windows) => _windows = windows.Value;

    public override void Activate()
    {
        if (_windows != null && _windows.TryGetOpenedWindow(WindowKeys.HeroesListWindow, out var list) && list is IHeroCards heroes) Set(heroes);
        if (Stage?.BattleView?.SquadPicker is { } picker) Set(picker);
        Complete(true);
    }

    private void Set(IHeroCards cards)
    {
        foreach (var card in cards.HeroCards)
        {
            foreach (var button in card.GetClickButtons()) button.Interactable = _state;
        }
    }
}

/// <summary>
/// Holds the script until the player picks that hero on the squad picker (state true) or takes it off (state false).
/// Once the player leaves the picker (back or start) it stops listening: the wait then ends only with its step.
/// </summary>
public sealed class WaitBattleCharacterSelect : SquadBattleAction
{
    private readonly long _heroId;
    private readonly bool _state;
    private ISquadPicker? _picker;

    public WaitBattleCharacterSelect(string[] parameters, bool state)
    {
        _state = state;
        IsValid = parameters.Length > 0;
        _heroId = ActionArgs.Int(parameters, 0);
    }

    public override void Activate()
    {
        if (!IsValid || Stage?.BattleView?.SquadPicker is not { } picker)
        {
            Complete(false);
            return;
        }
        _picker = picker;
        if (_state) picker.OnCharacterSelected += OnCharacter;
        else picker.OnCharacterDeselect += OnCharacter;
        picker.OnBackButtonClicked += OnLeft;
        picker.OnStartButtonClicked += OnLeft;
    }

    private void OnCharacter(ICharacterInstance hero)
    {
        if (hero.Template.Id != _heroId) return;
        Deactivate();
        Complete(true);
    }

    private void OnLeft() => Deactivate();

    public override void Deactivate()
    {
        if (_picker is not { } picker) return;
        _picker = null;
        picker.OnCharacterSelected -= OnCharacter;
        picker.OnCharacterDeselect -= OnCharacter;
        picker.OnBackButtonClicked -= OnLeft;
        picker.OnStartButtonClicked -= OnLeft;
    }
}

/// <summary>Plays a sound: a name of the older sound list, or any sound's id.</summary>
public sealed class PlaySoundAction : InstantAction
{
    private readonly string _sound;
    private IAudioManager? _audio;

    public PlaySoundAction(string[] parameters)
    {
        IsValid = parameters.Length > 0 && parameters[0].Length > 0;
        _sound = IsValid ? parameters[0] : string.Empty;
    }

    public void Inject(Optional<IAudioManager> audio) => _audio = audio.Value;

    /// <summary>The sound id: "sound_" and the older name in snake case, or the text itself.</summary>
    public static string SoundId(string sound)
    {
#pragma warning disable CS0618
        if (!Enum.TryParse<SfxType>(sound, ignoreCase: true, out var type) || int.TryParse(sound, out _)) return sound;
#pragma warning restore CS0618
        var name = type.ToString();
        var snake = new System.Text.StringBuilder("sound_");
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0 && name[i - 1] != '_' && (char.IsLower(name[i - 1]) || i + 1 < name.Length && char.IsLower(name[i + 1]))) snake.Append('_');
            snake.Append(char.ToLowerInvariant(name[i]));
        }
        return snake.ToString();
    }

    protected override bool Run()
    {
        if (!IsValid) return false;
        _audio?.Play(SoundId(_sound));
        return true;
    }
}

/// <summary>Money in a mission script: only written to the error log.</summary>
public sealed class MoneyAction : InstantAction
{
    private readonly float _amount;

    public MoneyAction(string[] parameters)
    {
        IsValid = parameters.Length > 0;
        _amount = ActionArgs.Number(parameters, 0);
    }

    protected override bool Run()
    {
        if (!IsValid) return false;
        Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "MoneyAction {0} complete", _amount));
        return true;
    }
}

/// <summary>Friendly fire: not part of this game; written to the error log.</summary>
public sealed class SetFriendlyFireAction : InstantAction
{
    public SetFriendlyFireAction(string[] parameters) => IsValid = ActionArgs.TryBool(parameters, 0, out _);

    protected override bool Run()
    {
        if (!IsValid) return false;
        Debugger.LogError("Unimplemented");
        return true;
    }
}

/// <summary>An old way to give targets; written to the error log.</summary>
public sealed class SetTargetAction : InstantAction
{
    public SetTargetAction(string[] parameters) => IsValid = true;

    protected override bool Run()
    {
        Debugger.LogError("Action is obsolete");
        return true;
    }
}

/// <summary>An old way to give target lists; written to the error log.</summary>
public sealed class SetTargetListAction : InstantAction
{
    public SetTargetListAction(string[] parameters) => IsValid = parameters.Length >= 3 && ActionArgs.TryBool(parameters, 0, out _);

    protected override bool Run()
    {
        if (!IsValid) return false;
        Debugger.LogError("SetTargetListAction is Obsolete");
        return true;
    }
}
