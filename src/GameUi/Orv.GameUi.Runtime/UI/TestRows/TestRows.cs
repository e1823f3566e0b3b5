/*
 * Fills the rows and the settings panel of developer test windows and turns their button presses
 * into events. Assigning a model to a row copies its data into the labels that are set; a
 * squad-battle row also has the character service build its enemies briefly, to read their power
 * and stats. Buttons are wired when the component is first enabled, and the handlers look at the
 * row's current state at the moment of the click. The rows start no fight themselves: they pass
 * themselves to subscribers, and battle outcomes come back to the squad-battle row through
 * SaveFinishResults, which replaces the simulate caption with a tally. Injection has to come
 * before a model is assigned.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>The details of one enemy of a squad-battle level in the battle test window.</summary>
public class BattleTestEnemyInfo : Component
{
    public const string TITLE_FORMAT = "<color=#00870D>{0} {1} ({2})</color>";
    public const string LEVEL_FORMAT = "LVL: <color=#00870D>{0}</color>";
    public const string STAR_FORMAT = "STAR: <color=#00870D>{0}/{1}</color>";
    public const string ABILITY_LEVEL_FORMAT = "SKILL: <color=#00870D>{0}</color>";
    public const string HP_FORMAT = "HP: <color=#00870D>{0}</color>";
    public const string DEF_FORMAT = "DEF: <color=#00870D>{0}</color>";
    public const string ATK_FORMAT = "ATK: <color=#00870D>{0}</color>";

    public Label? Title { get; set; }
    public Label? LevelLabel { get; set; }
    public Label? StarLabel { get; set; }
    public Label? AbilityLevelLabel { get; set; }
    public Label? HpStatLabel { get; set; }
    public Label? DefStatLabel { get; set; }
    public Label? AtkStatLabel { get; set; }

    /// <summary>
    /// Invariant culture keeps the numbers looking the same whatever the machine's regional
    /// settings are.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public void SetTitleData(long id, string name, long power)
    {
        if (Title != null) Title.Text = F(TITLE_FORMAT, id, name, power);
    }

    public void SetLevelData(int level, int star, int starSegment, int abilityLevel)
    {
        if (LevelLabel != null) LevelLabel.Text = F(LEVEL_FORMAT, level);
        if (StarLabel != null) StarLabel.Text = F(STAR_FORMAT, star, starSegment);
        if (AbilityLevelLabel != null) AbilityLevelLabel.Text = F(ABILITY_LEVEL_FORMAT, abilityLevel);
    }

    public void SetStatsData(int hp, int def, int atk)
    {
        if (HpStatLabel != null) HpStatLabel.Text = F(HP_FORMAT, hp);
        if (DefStatLabel != null) DefStatLabel.Text = F(DEF_FORMAT, def);
        if (AtkStatLabel != null) AtkStatLabel.Text = F(ATK_FORMAT, atk);
    }

    /// <summary>
    /// Called for every panel before a level is read, so a panel whose slot has no enemy doesn't
    /// keep the previous level's numbers.
    /// </summary>
    public void WipeData()
    {
        foreach (var label in new[] { LevelLabel, StarLabel, AbilityLevelLabel, HpStatLabel, DefStatLabel, AtkStatLabel })
        {
            if (label != null) label.Text = string.Empty;
        }
    }
}

/// <summary>One squad-battle level of the battle test window: id, fight and simulate buttons and the enemy details.</summary>
public class BattleTestMissionItem : Component
{
    /// <summary>The text key of the simulate button's caption ("SIMULATE (Power: {0})").</summary>
    public const string SimulateFormat = "UI_Screens_Dev_Simulate";

    private readonly StringBuilder _text = new();
    private ICharacterService _characterService = null!;
    private IBattleLevel? _model;
    /// <summary>
    /// Sum from the last non-null model, kept so that Wipe can restore the caption without creating
    /// the enemies again.
    /// </summary>
    private long _totalPower;
    private int _total;
    private int _win;
    private int _lose;
    private int _timeIsUp;
    private bool _bound;

    public Label? IdLabel { get; set; }
    public Button? InfoButton { get; set; }
    public Button? FightButton { get; set; }
    public Button? SimulateButton { get; set; }
    public Label? SimulateLabel { get; set; }
    public SceneObject? ShowingInfoIndicator { get; set; }
    public SceneObject? HidingInfoIndicator { get; set; }
    public List<SceneObject> InfoGroups { get; set; } = new();
    public List<BattleTestEnemyInfo> Enemies { get; set; } = new();

    public bool IsInfoShowing { get; private set; }
    public long TotalPower => _totalPower;

    public event Action<bool>? OnInfoActiveChanged;
    public event Action<BattleTestMissionItem>? OnFightButtonClicked;
    public event Action<BattleTestMissionItem>? OnSimulateButtonClicked;

    private Orv.AddressablesSystem.Abstractions.ILocalizationService _texts = null!;

    /// <summary>The characters, and the texts (the simulate caption in the player's language).</summary>
    public void Inject(ICharacterService characterService, Orv.AddressablesSystem.Abstractions.ILocalizationService texts)
    {
        _characterService = characterService;
        _texts = texts;
    }

    public IBattleLevel? Model
    {
        get => _model;
        // The order matters: CalculateEnemyData reads _model, and ShowSimulate reads _totalPower.
        // Null only clears the reference: the labels and the power keep their last values, while
        // fight and simulate clicks are ignored.
        set
        {
            _model = value;
            if (value == null) return;
            _totalPower = CalculateEnemyData();
            ShowSimulate();
            if (IdLabel != null) IdLabel.Text = value.Id.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnEnable()
    {
        // Enabling can happen repeatedly, but the listeners must be added once: with two of them,
        // one click on the info button would open the details and close them again. Buttons
        // therefore have to be assigned before the first enabling. Returning here also leaves the
        // details open or closed as they were.
        if (_bound) return;
        _bound = true;
        InfoButton?.OnClick.AddListener(() =>
        {
            IsInfoShowing = !IsInfoShowing;
            UpdateInfoActive(IsInfoShowing);
            OnInfoActiveChanged?.Invoke(IsInfoShowing);
        });
        FightButton?.OnClick.AddListener(() =>
        {
            // The model is checked at click time, so a reused row reports whatever it holds now
            // and an empty row stays silent.
            if (_model != null) OnFightButtonClicked?.Invoke(this);
        });
        SimulateButton?.OnClick.AddListener(() =>
        {
            if (_model != null) OnSimulateButtonClicked?.Invoke(this);
        });
        IsInfoShowing = false;
        UpdateInfoActive(false);
    }

    /// <summary>
    /// Applies visibility only: IsInfoShowing is not changed and no event is raised. The two
    /// indicators are opposites, so one of them is active at a time.
    /// </summary>
    public void UpdateInfoActive(bool value)
    {
        foreach (var group in InfoGroups) group.SetActive(value);
        ShowingInfoIndicator?.SetActive(value);
        HidingInfoIndicator?.SetActive(!value);
    }

    /// <summary>
    /// Refills the enemy panels and returns the summed power; the caller has to store it, as the
    /// Model setter does. Power and stats come from a character instance created for each enemy and
    /// removed again in the same pass. Without a model the panels are just wiped and the result is
    /// 0.
    /// </summary>
    public long CalculateEnemyData()
    {
        foreach (var panel in Enemies) panel.WipeData();
        long total = 0;
        if (_model == null) return total;
        foreach (var (slot, enemy) in _model.Enemies)
        {
            // An enemy that can't be created is skipped: its panel stays wiped and it adds nothing
            // to the total.
            if (!_characterService.TryCreateCharacterInstance(false, enemy.Id, enemy.Level, enemy.StarLevel, enemy.StarSegment, enemy.SkillLevel, out var instance)
                || instance == null) continue;
            // Slots count from 1 and panels from 0, so slot 1 fills Enemies[0]. With three panels,
            // an enemy in slot 4 is not shown, but its power still enters the total.
            var index = slot - 1;
            if (index >= 0 && index < Enemies.Count)
            {
                var panel = Enemies[index];
                panel.SetTitleData(enemy.Id, instance.Template.AssetId, instance.Power);
                panel.SetLevelData(enemy.Level, enemy.StarLevel, enemy.StarSegment, enemy.SkillLevel);
                panel.SetStatsData(Stat(instance, CharacterStatType.HP), Stat(instance, CharacterStatType.DEF), Stat(instance, CharacterStatType.ATK));
            }
            total += instance.Power;
            // Removal goes by the instance's own id, not the enemy's id from the level, and comes
            // last because the panel and the total read the instance first.
            _characterService.RemoveNonPlayableCharacter(instance.Id);
        }
        return total;
    }

    /// <summary>
    /// A stat the character doesn't have is shown as 0.
    /// </summary>
    private static int Stat(ICharacterInstance instance, CharacterStatType type) => instance.Stats.TryGetValue(type, out var v) ? v : 0;

    /// <summary>
    /// Counts one finished battle and redraws the tally. A state other than these three changes no
    /// count.
    /// </summary>
    public void SaveFinishResults(BattleState state)
    {
        switch (state)
        {
            case BattleState.TimeIsUp: _timeIsUp++; break;
            case BattleState.HostLose: _lose++; break;
            case BattleState.HostWin: _win++; break;
        }
        // Derived from the three counts instead of being incremented, so it can't drift from their
        // sum.
        _total = _win + _lose + _timeIsUp;
        UpdateResults();
    }

    /// <summary>
    /// The win rate in per cent, two decimals, halves to even; 0 before any simulation has finished (no division
    /// by zero).
    /// </summary>
    public static float WinRate(int wins, int total) =>
        total <= 0 ? 0f : MathF.Round(wins / (float)total * 100f, 2, MidpointRounding.ToEven);

    /// <summary>
    /// Time-outs are part of the total and so lower the win rate. For example, 3 battles with 2
    /// wins, 1 loss and 0 time-outs give "Total:3 | Win:2 | Lose:1 | TimeIsUp:0" and, on the second
    /// line, "WinRate:66.67%".
    /// </summary>
    public static string ResultsText(int total, int wins, int losses, int timeUps) =>
        "Total:" + total.ToString(CultureInfo.InvariantCulture) + " | Win:" + wins.ToString(CultureInfo.InvariantCulture)
        + " | Lose:" + losses.ToString(CultureInfo.InvariantCulture) + " | TimeIsUp:" + timeUps.ToString(CultureInfo.InvariantCulture)
        + "\nWinRate:" + WinRate(wins, total).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Writes to the same label as ShowSimulate, so the tally hides the power caption until Wipe or
    /// a new model brings it back.
    /// </summary>
    public void UpdateResults()
    {
        _text.Clear();
        _text.Append(ResultsText(_total, _win, _lose, _timeIsUp));
        if (SimulateLabel != null) SimulateLabel.Text = _text.ToString();
    }

    public void Wipe()
    {
        // Only the counts are reset; the power belongs to the level and stays valid.
        _total = _win = _lose = _timeIsUp = 0;
        ShowSimulate();
    }

    private void ShowSimulate()
    {
        if (SimulateLabel != null)
            SimulateLabel.Text = Orv.Core.Runtime.UI.Windows.WindowLook.Tr(_texts, SimulateFormat, "SIMULATE (Power: {0})", _totalPower.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// One mission of the mission and race test windows: the mission's name in the player's language (its title key, made
/// by <see cref="NameKeyOf"/>), its table id small beside it, and the fight button.
/// </summary>
public class MissionTestItem : Component
{
    private IMission? _model;
    private bool _bound;

    public Label? IdLabel { get; set; }
    public Label? NameLabel { get; set; }
    public Button? FightButton { get; set; }

    /// <summary>The localization key of a mission's name (the screens that show the mission's title make it the same way).</summary>
    public Func<IMission, string>? NameKeyOf { get; set; }

    public event Action<MissionTestItem>? OnFightButtonClicked;

    public IMission? Model
    {
        get => _model;
        // NameKeyOf is consulted only here, so it must be set before the model. Null leaves the
        // old texts in place, but the fight button then does nothing.
        set
        {
            _model = value;
            if (value == null) return;
            if (IdLabel != null) IdLabel.Text = "#" + value.Id.ToString(CultureInfo.InvariantCulture);
            if (NameLabel == null) return;
            // A non-empty key hands the label over to localization. With no delegate, or a null or
            // empty key, the scene name is shown, or nothing for other kinds of mission.
            if (NameKeyOf?.Invoke(value) is { Length: > 0 } key) Orv.Localization.Runtime.LocalizationLabel.Of(NameLabel).SetKeyNoFormat(key);
            else NameLabel.Text = value switch
            {
                IDirectControlMission street => street.SceneName,
                IRaceMission race => race.SceneName,
                _ => string.Empty,
            };
        }
    }

    protected override void OnEnable()
    {
        // Guards against a second listener on re-enabling, which would raise the fight event twice
        // per click.
        if (_bound) return;
        _bound = true;
        FightButton?.OnClick.AddListener(() =>
        {
            if (_model != null) OnFightButtonClicked?.Invoke(this);
        });
    }
}

/// <summary>Lets a developer pick a camera-shake type, set a duration and a velocity, and fire it.</summary>
public class CameraShakingSetterPanel : Component
{
    private readonly List<string> _options = new();
    private bool _bound;

    public Label? TitleLabel { get; set; }
    public Button? SetButton { get; set; }

    /// <summary>The texts of the four number fields: duration, x, y, z.</summary>
    public string DurationValue { get; set; } = "0";
    public string XValue { get; set; } = "0";
    public string YValue { get; set; } = "0";
    public string ZValue { get; set; } = "0";

    public IReadOnlyList<string> Options => _options;
    /// <summary>
    /// May hold any number; Press brings it into the range of the list.
    /// </summary>
    public int SelectedIndex { get; set; }

    public event Action<string, float, Vector3>? OnShakeSet;

    protected override void OnEnable()
    {
        if (_bound) return;
        _bound = true;
        SetButton?.OnClick.AddListener(() => Press());
    }

    public void SetTitle(string title)
    {
        if (TitleLabel != null) TitleLabel.Text = title;
    }

    public void SetList(List<string> types, string current)
    {
        _options.Clear();
        _options.AddRange(types);
        // IndexOf gives -1 for a name that isn't in the list, which becomes 0, so the first type
        // is selected.
        SelectedIndex = Math.Max(0, _options.IndexOf(current));
    }

    /// <summary>
    /// Writes with the invariant culture because Press parses with it: 0.5 becomes "0.5" and reads
    /// back as the same number.
    /// </summary>
    public void SetValues(float duration, Vector3 velocity)
    {
        DurationValue = duration.ToString(CultureInfo.InvariantCulture);
        XValue = velocity.X.ToString(CultureInfo.InvariantCulture);
        YValue = velocity.Y.ToString(CultureInfo.InvariantCulture);
        ZValue = velocity.Z.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Parses the fields (invariant culture) and raises the shake; text that is not a number raises nothing.</summary>
    public bool Press()
    {
        static bool Parse(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        // All four fields must parse before anything is raised, so a shake never goes out with
        // partial values. A decimal comma, as in "1,5", is rejected.
        if (!Parse(DurationValue, out var duration) || !Parse(XValue, out var x) || !Parse(YValue, out var y) || !Parse(ZValue, out var z)) return false;
        // The empty-list check also protects the clamp below, which would throw with an upper
        // bound of -1.
        if (OnShakeSet == null || _options.Count == 0) return false;
        // With three types, index 7 becomes 2 and -1 becomes 0. A negative duration becomes 0,
        // while the velocity is passed on unchanged.
        OnShakeSet(_options[Math.Clamp(SelectedIndex, 0, _options.Count - 1)], Math.Max(0f, duration), new Vector3(x, y, z));
        return true;
    }
}
