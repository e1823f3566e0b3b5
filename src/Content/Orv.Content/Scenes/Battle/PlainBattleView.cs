/*
 * Drives the on-screen side of a squad battle through the calls of IBattleView. Initialize builds
 * the fixed controls, StartPositionCharacters fills both placements and previews them, and
 * PressStart hands them to the subscribers. Once BindToCore and LinkBattleObjects have run, battle
 * events add hit numbers and UpdateView refreshes timer, health and fading. Placements map slots
 * to hero instance ids, and the markers are keyed by those same ids, which ties units, events and
 * boxes together. Deinitialize unbinds, removes the markers and gives back the hero instances made
 * for the battle.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Color = Orv.Engine.Ui.Color;

namespace Orv.Content.Scenes.Battle;

/// <summary>
/// A plain live view of a squad battle until the full battle scene exists: the player's squad is placed
/// automatically, a start button starts the battle, and while it runs the two sides are shown as two rows of
/// markers with health bars and the numbers of the hits they take.
/// </summary>
public sealed class PlainBattleView : Component, IBattleView
{
    private const float MarkerWidth = 150f;
    /// <summary>
    /// How long a hit number stays up, in seconds; its fade is measured against this too.
    /// </summary>
    private const float NumberSeconds = 0.8f;

    /// <summary>
    /// Null when Inject gets an empty array; no squads are then placed and both powers are 0.
    /// </summary>
    private IBattleHeroes? _heroes;
    private Orv.CharacterService.Abstractions.ICharacterService? _characters;
    private Orv.AddressablesSystem.Abstractions.ILocalizationService? _localization;

    public void Inject(Orv.CharacterService.Abstractions.ICharacterService characters, Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        _characters = characters;
        _localization = localization;
    }
    /// <summary>
    /// Ids of the allies and enemies created for this battle, which Release must remove from the
    /// hero service. The player's own heroes are not listed, so they are left alone.
    /// </summary>
    private readonly List<long> _madeInstances = new();
    /// <summary>
    /// Slot to hero instance id. A new battle gets a new dictionary instead of a cleared one, so a
    /// placement already handed out through the start event keeps its contents.
    /// </summary>
    private Dictionary<int, long> _player = new();
    private Dictionary<int, long> _enemy = new();
    private IBattleCore? _core;
    private readonly Dictionary<long, Marker> _markers = new();
    private SceneObject? _rows;
    private Button? _start;
    private Label? _status;
    private Action<BattleSimulationEvent>? _onEvent;
    /// <summary>
    /// State of the core at the last unbind, so that StopBattle can still name the outcome
    /// afterwards.
    /// </summary>
    private BattleState _endState;

    public event Action<IReadOnlyDictionary<int, long>, IReadOnlyDictionary<int, long>>? OnStartButtonClicked;
    public event Action? OnExitButtonClicked;
    /// <summary>
    /// Subscribers are accepted and dropped: this view has no pause or ability buttons, so it has
    /// nothing to raise.
    /// </summary>
    public event Action? OnPauseButtonClicked { add { } remove { } }
    public event Action<long, AbilityType>? OnAbilityButtonClicked { add { } remove { } }

    /// <summary>The hero service, when the game has one.</summary>
    public void Inject(IBattleHeroes[] heroes) => _heroes = heroes.Length > 0 ? heroes[0] : null;

    public IReadOnlyDictionary<int, long> PlayerPlacement => _player;
    public IReadOnlyDictionary<int, long> EnemyPlacement => _enemy;
    public IReadOnlyDictionary<long, Marker> Markers => _markers;
    public string StatusText => _status?.Text ?? "";

    internal sealed class Hit
    {
        public Label Label = null!;
        /// <summary>
        /// Seconds the number still shows; at zero or below the label is free for reuse.
        /// </summary>
        public float Left;
    }

    /// <summary>One hero on screen: its box, its health bar and the numbers of its latest hits.</summary>
    public sealed class Marker
    {
        internal Image Box = null!;
        internal Image Health = null!;
        internal readonly List<Hit> Hits = new();
        public float HealthShare => Health.FillAmount;
        /// <summary>The hero's name as shown under its box (empty when the hero service does not know it).</summary>
        public string Name { get; internal set; } = "";
        /// <summary>
        /// Faded labels stay in Hits for reuse, so they are filtered out here.
        /// </summary>
        public IReadOnlyList<string> Numbers => Hits.Where(h => h.Left > 0).Select(h => h.Label.Text).ToList();
    }

    public void Initialize()
    {
        IsStarted = false;
        // The controls survive Deinitialize, so a later call only resets IsStarted; building them
        // again would double the buttons.
        if (_status != null) return;
        Child(SceneObject, "StatusBack", new Vector2(0, 480), new Vector2(520, 70)).AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.72f);
        _status = Text(SceneObject, "Status", new Vector2(0, 480), new Vector2(900, 60), 40);
        var button = Child(SceneObject, "Start", new Vector2(0, -470), new Vector2(320, 90));
        button.AddComponent<Image>().Color = new Color(0.2f, 0.6f, 0.3f);
        _start = button.AddComponent<Button>();
        Orv.Content.GameUi.Story.TutorialIds.Mark(button, Orv.Content.GameUi.Story.TutorialIds.BattleStart);
        _start.OnClick.AddListener(PressStart);
        Text(button, "Caption", Vector2.Zero, new Vector2(320, 90), 40).Text = "Fight";
        var exit = Child(SceneObject, "Exit", new Vector2(820, 480), new Vector2(160, 70));
        exit.AddComponent<Image>().Color = new Color(0.5f, 0.25f, 0.25f);
        // The event is read at the press, so handlers subscribed after Initialize are reached too.
        exit.AddComponent<Button>().OnClick.AddListener(() => OnExitButtonClicked?.Invoke());
        Text(exit, "Caption", Vector2.Zero, new Vector2(160, 70), 32).Text = "Leave";
    }

    public void Deinitialize()
    {
        // Unbinding saves the core's state first, so a StopBattle that comes later still finds the
        // result.
        UnbindFromCore();
        ClearMarkers();
        Release();
        _player = new Dictionary<int, long>();
        _enemy = new Dictionary<int, long>();
    }

    /// <summary>Places the strongest of the player's heroes automatically and makes the level's enemies.</summary>
    public void StartPositionCharacters(IBattleLevel level)
    {
        // Instances left from an earlier placement go first, before new ids are added to the list.
        Release();
        _player = new Dictionary<int, long>();
        _enemy = new Dictionary<int, long>();
        if (_start != null) _start.SceneObject.SetActive(true);
        if (_heroes == null)
        {
            SetStatus("No heroes to fight with");
            return;
        }
        var candidates = _heroes.GetPlayableInstances().Where(h => !level.HiddenHeroes.Contains(h.Id)).ToList();
        // Allies that are not locked join the pool the deployer picks from. Sorting by slot keeps
        // the pool's order independent of the dictionary's.
        foreach (var (_, ally) in level.Allies.OrderBy(p => p.Key))
        {
            if (!ally.IsLockPreBattle && _heroes.TryCreateCharacterInstance(ally.Id, ally.Level, ally.StarLevel, ally.StarSegment, ally.SkillLevel, out var made) && made != null)
            {
                // Noted even though the deployer may leave this ally out, since Release has to
                // remove it either way.
                _madeInstances.Add(made.Id);
                candidates.Add(made);
            }
        }
        var locked = new Dictionary<int, long>();
        foreach (var (slot, ally) in level.Allies)
        {
            // Second pass: locked allies skip the pool and keep the slot the level gives them. One
            // that cannot be created is passed over.
            if (!ally.IsLockPreBattle || !_heroes.TryCreateCharacterInstance(ally.Id, ally.Level, ally.StarLevel, ally.StarSegment, ally.SkillLevel, out var made) || made == null) continue;
            _madeInstances.Add(made.Id);
            locked[slot] = made.Id;
        }
        _player = BattleCharactersAutoDeployer.Deploy(candidates, locked);
        foreach (var (slot, enemy) in level.Enemies)
        {
            // An enemy that cannot be created leaves its slot empty and is missing from the count
            // in the status.
            if (!_heroes.TryCreateCharacterInstance(enemy.Id, enemy.Level, enemy.StarLevel, enemy.StarSegment, enemy.SkillLevel, out var made) || made == null) continue;
            _madeInstances.Add(made.Id);
            _enemy[slot] = made.Id;
        }
        SetStatus(_player.Count == 0 ? "No heroes to fight with" : $"{_player.Count} against {_enemy.Count}");
        // The squads as they will fight, until the battle's own units replace them.
        ShowRows(_player.OrderBy(p => p.Key).Select(p => p.Value).ToList(), _enemy.OrderBy(p => p.Key).Select(p => p.Value).ToList());
    }

    public void StopPositionCharacters()
    {
        if (_start != null) _start.SceneObject.SetActive(false);
    }

    /// <summary>What the start button does.</summary>
    /// <summary>True once the start was pressed for the battle on show.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The start button (the tutorial points at it; unattended runs press it as a player would).</summary>
    public Button? StartButton => _start;

    public void PressStart()
    {
        // With nobody placed the press does nothing, and IsStarted stays as it was.
        if (_player.Count == 0) return;
        // Set before the event is raised, so that its handlers already see the battle as started.
        IsStarted = true;
        OnStartButtonClicked?.Invoke(_player, _enemy);
    }

    public void BindToCore(IBattleCore core)
    {
        // Dropping the previous binding first keeps a repeated bind from handling each event
        // twice.
        UnbindFromCore();
        _core = core;
        _onEvent = OnBattleEvent;
        core.OnEvent += _onEvent;
    }

    public void UnbindFromCore()
    {
        // Must be read before _core is cleared below.
        if (_core != null) _endState = _core.State;
        if (_core != null && _onEvent != null) _core.OnEvent -= _onEvent;
        _core = null;
        _onEvent = null;
    }

    public void StartBattle() => SetStatus("Get ready");

    public void StopBattle()
    {
        // A bound core's own state comes first, then the saved one: unbinding after HostWin still
        // gives "Victory". States without a text clear the status.
        var state = _core?.State ?? _endState;
        SetStatus(state switch
        {
            BattleState.HostWin => "Victory",
            BattleState.HostLose => "Defeat",
            BattleState.TimeIsUp => "Time is up",
            _ => "",
        });
    }

    /// <summary>
    /// There are no animations to wait for, so the caller goes straight on.
    /// </summary>
    public Task WaitAnimationsEnd() => Task.CompletedTask;

    /// <summary>The battle's units, each side in the order of its slots as the squads were shown before the start.</summary>
    public void LinkBattleObjects(IReadOnlyList<IBattleUnit> objects) =>
        ShowRows(InSlotOrder(objects.Where(o => o.IsHostTeam), _player), InSlotOrder(objects.Where(o => !o.IsHostTeam), _enemy));

    private static List<long> InSlotOrder(IEnumerable<IBattleUnit> units, Dictionary<int, long> placement)
    {
        // Turns the placement round to look slots up by id: {1: 50, 2: 40} puts unit 50 before
        // unit 40. An id may stand in only one slot, or ToDictionary throws.
        var slots = placement.ToDictionary(p => p.Value, p => p.Key);
        // Units without a slot go last, in the order they came, as OrderBy is stable.
        return units.Select(u => u.Id).OrderBy(id => slots.TryGetValue(id, out var slot) ? slot : int.MaxValue).ToList();
    }

    /// <summary>The two sides as rows of markers: the player's below, the enemies above.</summary>
    private void ShowRows(List<long> host, List<long> others)
    {
        // Used for the preview and again for the real units, so the old row object and markers
        // have to go first.
        ClearMarkers();
        _rows = Child(SceneObject, "Rows", Vector2.Zero, new Vector2(1800, 900));
        Row(host, true, -160);
        Row(others, false, 200);
    }

    private void Row(List<long> ids, bool host, float y)
    {
        // A dark band behind the side keeps its names and numbers readable over the yard.
        if (ids.Count > 0)
            Child(_rows!, host ? "SquadBand" : "EnemyBand", new Vector2(0, y - 12), new Vector2(ids.Count * (MarkerWidth + 40) + 40, 272))
                .AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.55f);
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            // Centres the row on x = 0 with 190 between neighbours: three heroes stand at -190, 0
            // and 190, two at -95 and 95.
            var x = (i - (ids.Count - 1) / 2f) * (MarkerWidth + 40);
            var box = Child(_rows!, "Hero " + id, new Vector2(x, y), new Vector2(MarkerWidth, MarkerWidth));
            var marker = new Marker { Box = box.AddComponent<Image>() };
            marker.Box.Color = host ? new Color(0.25f, 0.45f, 0.85f) : new Color(0.85f, 0.3f, 0.25f);
            var (name, level) = Describe(id);
            marker.Name = name;
            Text(box, "Name", new Vector2(0, -100), new Vector2(MarkerWidth + 40, 36), 26).Text = name;
            // Level 0 is what Describe returns for an unknown hero, so no label is made.
            if (level > 0) Text(box, "Level", new Vector2(0, -52), new Vector2(MarkerWidth, 36), 28).Text = "Lv " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var back = Child(box, "HealthBack", new Vector2(0, 95), new Vector2(MarkerWidth, 18));
            back.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
            // Same place and size as the dark back, which shows where the bar has emptied.
            var bar = Child(box, "Health", new Vector2(0, 95), new Vector2(MarkerWidth, 18));
            marker.Health = bar.AddComponent<Image>();
            marker.Health.Type = ImageType.Filled;
            marker.Health.Color = new Color(0.3f, 0.85f, 0.3f);
            marker.Health.FillAmount = 1f;
            _markers[id] = marker;
        }
    }

    /// <summary>The translated name and the level of the hero instance behind a battle unit.</summary>
    private (string Name, int Level) Describe(long unitId)
    {
        // The unit's id doubles as its hero instance id; without the service or the hero, name and
        // level come back empty and 0.
        var hero = _characters?.GetCharacterInstance(unitId);
        if (hero == null) return ("", 0);
        var key = hero.Template.Name;
        var localization = _localization;
        // Without a translation the raw key is shown.
        var name = localization != null && localization.HasIdent(key) ? localization.Translate(key) : key;
        return (name, hero.Level.Level);
    }

    private void OnBattleEvent(BattleSimulationEvent e)
    {
        // Numbers come only from added buffs with a value other than zero, on a unit that has a
        // marker.
        if (e.Kind != BattleSimulationEventKind.BuffAdded || e.Value == 0 || !_markers.TryGetValue(e.ObjectId, out var marker)) return;
        // Reusing a faded label limits a marker's labels to the most numbers it showed at once.
        var hit = marker.Hits.FirstOrDefault(h => h.Left <= 0);
        if (hit == null)
        {
            hit = new Hit { Label = Text(marker.Box.SceneObject, "Hit", Vector2.Zero, new Vector2(MarkerWidth, 40), 34) };
            marker.Hits.Add(hit);
        }
        hit.Left = NumberSeconds;
        // Gains get a plus sign, losses carry their own minus: 12.4 shows "+12", -7.6 shows "-8".
        hit.Label.Text = e.Value > 0 ? "+" + MathF.Round(e.Value) : MathF.Round(e.Value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        hit.Label.Color = e.Value > 0 ? new Color(0.4f, 1f, 0.4f) : new Color(1f, 0.9f, 0.3f);
        // A reused label was left transparent and higher up, so its alpha and position are both
        // reset.
        hit.Label.Alpha = 1f;
        hit.Label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 20);
    }

    public void UpdateView(TimeSpan lifeTime)
    {
        var core = _core;
        if (core == null) return;
        // Rounded up and held at zero: 12.3 s left shows "13 s", -0.2 shows "0 s". This replaces
        // "Get ready" on the first update.
        SetStatus(Math.Max(0, (int)Math.Ceiling(lifeTime.TotalSeconds)) + " s");
        // Each call counts as one fixed step, however much real time has passed.
        var step = (float)World.Time.FixedDeltaTime;
        foreach (var unit in core.BattleObjects)
        {
            if (!_markers.TryGetValue(unit.Id, out var marker)) continue;
            // A missing stat or a maximum of zero gives an empty bar and avoids the division; 30
            // of 120 gives 0.25.
            var share = unit.TryGetCurrentStat(CharacterStatType.HP, out var hp) && unit.TryGetDefaultStat(CharacterStatType.HP, out var max) && max > 0 ? hp / max : 0f;
            marker.Health.FillAmount = share;
            // The grey lasts until the rows are rebuilt, as nothing here sets the side's colour
            // again.
            if (unit.State == BattleObjectState.Dead) marker.Box.Color = new Color(0.3f, 0.3f, 0.3f);
            foreach (var hit in marker.Hits)
            {
                if (hit.Left <= 0) continue;
                hit.Left -= step;
                // With 0.4 s of 0.8 left the alpha is 0.5; the clamp covers the last step, which
                // can take Left below zero.
                hit.Label.Alpha = Math.Clamp(hit.Left / NumberSeconds, 0f, 1f);
                var rect = hit.Label.GetComponent<RectTransform>()!;
                // Rises 60 units a second, so about 48 over a number's life.
                rect.AnchoredPosition += new Vector2(0, step * 60f);
            }
        }
    }

    /// <summary>
    /// Resuming leaves the text as it is; the next UpdateView on a bound core writes the seconds
    /// over it.
    /// </summary>
    public void SetPauseState(bool paused) => SetStatus(paused ? "Paused" : StatusText);

    public void UpdateCharacterViews()
    {
    }

    public int GetPlayerPower() => Power(_player);

    public int GetEnemyPower() => Power(_enemy);

    /// <summary>
    /// An id the hero service does not know counts as 0.
    /// </summary>
    private int Power(Dictionary<int, long> placement) =>
        _heroes == null ? 0 : placement.Values.Sum(id => _heroes.GetCharacterInstance(id)?.Power ?? 0);

    private void Release()
    {
        if (_heroes != null)
        {
            foreach (var id in _madeInstances) _heroes.RemoveNonPlayableCharacter(id);
        }
        // Emptying the list makes a second call harmless; both StartPositionCharacters and
        // Deinitialize release.
        _madeInstances.Clear();
    }

    private void ClearMarkers()
    {
        // The markers point at objects under _rows, so they are forgotten along with it and no
        // later event or update reaches a destroyed label.
        _markers.Clear();
        _rows?.Destroy();
        _rows = null;
    }

    private void SetStatus(string text)
    {
        // Before Initialize there is no label, and the text is dropped.
        if (_status != null) _status.Text = text;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var child = parent.CreateChild(name);
        var rect = child.AddComponent<RectTransform>();
        // Relative to the parent: a name at y -100 hangs below its box, a health bar at 95 sits
        // above it.
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return child;
    }

    private static Label Text(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Child(parent, name, position, size).AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.Center;
        label.Color = Color.White;
        return label;
    }
}
