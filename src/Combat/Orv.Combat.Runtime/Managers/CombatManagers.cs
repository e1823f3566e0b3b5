using System.Collections;
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Platform;

namespace Orv.Core.Runtime.Managers;

/// <summary>The kinds of camera shake.</summary>
public enum ShakeType
{
    None = 0,
    Grenade = 1,
    BossJump = 2,
    BuildingExplode = 3,
    SlamsUltimate = 4,
}

/// <summary>A preset impulse: how long one impulse lasts, how fast it wobbles, how far it is felt, and its push.</summary>
public sealed record ImpulsePreset(float Duration, float Frequency, float Radius, Vector3 DefaultVelocity);

/// <summary>One entry of the shake table: a shake type and its preset.</summary>
public sealed record Impulse(ShakeType ShakeType, ImpulsePreset Source);

/// <summary>
/// Shakes the camera by shake type: <see cref="Shake"/> gives the source object an impulse source with the type's preset
/// and emits <c>count</c> impulses, each after the previous impulse's duration plus the gap (game time); it stops early
/// when the source is gone, disabled or switched off.
/// </summary>
public sealed class CameraShakingManager : Component, IService
{
    private readonly Dictionary<ShakeType, ImpulsePreset> _sources = new();
    private Impulse[] _impulses = [];

    /// <summary>The shake table; a type listed twice is a configuration error (the first entry is kept).</summary>
    public Impulse[] Impulses
    {
        get => _impulses;
        set
        {
            _impulses = value ?? [];
            _sources.Clear();
            foreach (var impulse in _impulses)
            {
                if (!_sources.TryAdd(impulse.ShakeType, impulse.Source))
                    Debugger.LogError("[CameraShakingManager] Shake type " + impulse.ShakeType + " is listed twice");
            }
        }
    }

    /// <summary>The presets the street scenes use.</summary>
    public static Impulse[] DefaultImpulses =>
    [
        new(ShakeType.Grenade, new ImpulsePreset(0.25f, 14f, 25f, new Vector3(0.15f, -0.35f, 0.1f))),
        new(ShakeType.BossJump, new ImpulsePreset(0.45f, 10f, 40f, new Vector3(0f, -0.7f, 0f))),
        new(ShakeType.BuildingExplode, new ImpulsePreset(0.6f, 9f, 60f, new Vector3(0.3f, -0.6f, 0.2f))),
        new(ShakeType.SlamsUltimate, new ImpulsePreset(0.35f, 16f, 30f, new Vector3(0.1f, -0.5f, 0f))),
    ];

    public bool HasPreset(ShakeType type) => _sources.ContainsKey(type);

    public void Shake(SceneObject source, ShakeType type, int count, float gap)
    {
        if (source == null || !_sources.TryGetValue(type, out var preset)) return;
        var impulse = source.GetOrAddComponent<CameraImpulseSource>();
        impulse.Duration = preset.Duration;
        impulse.Frequency = preset.Frequency;
        impulse.Radius = preset.Radius;
        impulse.DefaultVelocity = preset.DefaultVelocity;
        StartRoutine(Emit(impulse, count, preset.Duration + gap));
    }

    private IEnumerator Emit(CameraImpulseSource source, int count, float wait)
    {
        for (var i = 0; i < count; i++)
        {
            if (source.IsDestroying || !source.Enabled || !source.SceneObject.ActiveInHierarchy) yield break;
            source.GenerateImpulse();
            ImpulseEmitted?.Invoke(source);
            yield return Wait.Seconds(wait);
        }
    }

    /// <summary>Raised with the source of every impulse emitted.</summary>
    public event Action<CameraImpulseSource>? ImpulseEmitted;
}

/// <summary>A haptic preset of one vibration type.</summary>
public sealed record VibrationTypePreset(VibrationType Type, HapticPreset Preset);

/// <summary>
/// Haptic feedback by vibration type, behind the device setting "Vibro" (on unless the player switched it off). The
/// platform's haptics player does the vibrating; on the desktop it has no motor and plays nothing.
/// </summary>
public sealed class VibrationManager : Component, IService, IVibrationService
{
    public const string SettingKey = "Vibro";

    private readonly Dictionary<VibrationType, HapticPreset> _presets = new();
    private VibrationTypePreset[] _vibrationTypePresets = DefaultPresets;

    public VibrationTypePreset[] VibrationTypePresets
    {
        get => _vibrationTypePresets;
        set
        {
            _vibrationTypePresets = value ?? [];
            Fill();
        }
    }

    public static VibrationTypePreset[] DefaultPresets =>
    [
        new(VibrationType.PlayerShootRevolver, new HapticPreset("light", 0.03f, 0.3f)),
        new(VibrationType.PlayerShootAK, new HapticPreset("light", 0.03f, 0.3f)),
        new(VibrationType.PlayerShootSniperRifle, new HapticPreset("medium", 0.06f, 0.6f)),
        new(VibrationType.PlayerShootGoldenAk, new HapticPreset("light", 0.03f, 0.35f)),
        new(VibrationType.PlayerShootTank, new HapticPreset("heavy", 0.1f, 0.9f)),
        new(VibrationType.PlayerDamage, new HapticPreset("medium", 0.08f, 0.6f)),
        new(VibrationType.PlayerDeath, new HapticPreset("heavy", 0.4f, 1f)),
        new(VibrationType.EnemyDamage, new HapticPreset("light", 0.03f, 0.25f)),
        new(VibrationType.Explosion, new HapticPreset("heavy", 0.25f, 1f)),
        new(VibrationType.ButtonClick, new HapticPreset("selection", 0.015f, 0.2f)),
        new(VibrationType.PotFull, new HapticPreset("success", 0.1f, 0.5f)),
        new(VibrationType.PotDropItem, new HapticPreset("light", 0.03f, 0.3f)),
        new(VibrationType.PotStackItem, new HapticPreset("light", 0.03f, 0.3f)),
        new(VibrationType.ItemCollect, new HapticPreset("success", 0.05f, 0.4f)),
    ];

    private HapticsPlayer Receiver => HapticsPlayer.Of(World);

    /// <summary>The stored setting (kept as 1 or 0, as the settings windows keep it).</summary>
    public bool IsVibrationActive => World.KeyValueStore.GetInt(SettingKey, 1) != 0;

    protected override void Awake() => Fill();

    protected override void Start() => Receiver.Enabled = IsVibrationActive;

    private void Fill()
    {
        _presets.Clear();
        foreach (var entry in _vibrationTypePresets) _presets[entry.Type] = entry.Preset;
    }

    public void SetVibrationStatus(bool isActive)
    {
        World.KeyValueStore.SetInt(SettingKey, isActive ? 1 : 0);
        Receiver.Enabled = isActive;
    }

    public void PlayVibration(VibrationType type)
    {
        if (!IsVibrationActive) return;
        if (!_presets.TryGetValue(type, out var preset))
        {
            Debugger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VibrationManager] There is no preset for type {0}", type));
            return;
        }
        try
        {
            Receiver.Play(preset);
        }
        catch (Exception e)
        {
            Debugger.LogError("[VibrationManager] Vibration failed.\n" + e.Message + "\n" + e.StackTrace);
        }
    }
}

/// <summary>
/// The shared data of the street scenes: the HUD configuration (hit colours) and the gun of every weapon type, taken
/// from the combat tables with the models and projectiles of their keys.
/// </summary>
public sealed class GameDataCenter : Component, IService, IGameDataCenter
{
    private ICombatDataProvider _data = null!;
    private ICombatTemplates _templates = null!;
    private WeaponsKeeper? _source;
    private WeaponsKeeper? _keeper;

    public void Inject(ICombatDataProvider data, ICombatTemplates templates)
    {
        _data = data;
        _templates = templates;
    }

    public UIConfig uIConfig { get; set; } = new();

    /// <summary>The keeper of the tables as they are now, every gun with its templates resolved.</summary>
    public WeaponsKeeper WeaponsKeeper
    {
        get
        {
            var source = _data.WeaponsKeeper;
            if (_keeper != null && ReferenceEquals(source, _source)) return _keeper;
            _source = source;
            _keeper = new WeaponsKeeper(source.weaponsDic.ToDictionary(p => p.Key, p => p.Value.WithTemplates(_templates.Find)));
            return _keeper;
        }
    }
}

/// <summary>
/// The application's camera rig: the global camera brain's object (the mission states switch it off while their
/// scene's own camera plays), the camera collider of the turf map, and the brain's default blend.
/// </summary>
public sealed class CameraManager : Component, IService, IInitialized, ICameraManager
{
    private SceneRoster<CameraBrain> _brains = null!;

    public void Inject(SceneRoster<CameraBrain> brains) => _brains = brains;

    /// <summary>The object of the global camera brain; none while every scene brings its own camera.</summary>
    public SceneObject? GlobalBrain { get; set; }

    public VirtualCamera? LegacyPlayerCamera { get; set; }

    public VirtualCamera? QuestTargetCamera { get; set; }

    public SceneObject? CameraCollider { get; set; }

    public Task InitializeAsync() => Task.CompletedTask;

    public void EnableCameraCollider(bool enabled) => CameraCollider?.SetActive(enabled);

    public void SetGlobalCameraActive(bool active) => GlobalBrain?.SetActive(active);

    /// <summary>
    /// The brain's default blend: <paramref name="time"/> seconds in the style numbered <paramref name="style"/> (the
    /// global brain's, else that of the live scene's main camera, else of its first active brain).
    /// </summary>
    public void SetTimeTransactionVirtualCamera(float time, int style)
    {
        var brain = GlobalBrain?.GetComponent<CameraBrain>() ?? SceneBrain();
        if (brain == null) return;
        var blendStyle = Enum.IsDefined(typeof(CameraBlendStyle), style) ? (CameraBlendStyle)style : CameraBlendStyle.EaseInOut;
        brain.DefaultBlend = new CameraBlend(blendStyle, MathF.Max(0f, time));
    }

    private CameraBrain? SceneBrain()
    {
        CameraBrain? first = null;
        foreach (var brain in _brains.Active)
        {
            if (!brain.SceneObject.InPlay) continue;
            if (brain.SceneObject.CompareTag(Camera.MainCameraTag)) return brain;
            first ??= brain;
        }
        return first;
    }
}
