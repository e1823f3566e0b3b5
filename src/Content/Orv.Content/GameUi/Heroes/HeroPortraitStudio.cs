using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Portraits;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.HeroUpgrading.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Content.GameUi.Heroes;

/// <summary>
/// Where the hero screens' figures are filmed, far below the play area: a line-up of every playable hero, each with
/// a small camera drawing its card portrait, and one stage with a larger camera for the figure of the shown hero.
/// Cameras draw only while a screen uses them (the card cameras while the heroes list is open). One studio per world:
/// the world's container makes it on first use, with the world and its hero service.
/// </summary>
public sealed class HeroPortraitStudio : IHeroPortraitStudio
{
    public const int CellPixelWidth = 192;
    public const int CellPixelHeight = 256;
    public static readonly Vector3 Origin = new(0f, -2000f, 0f);

    // The large figure's camera: its height over the stage floor, its distance in front of the hero, how far it
    // looks down (radians) and its vertical field of view (degrees).
    private const float FigureCameraHeight = 1.05f;
    private const float FigureCameraDistance = 4.4f;
    private const float FigureCameraPitch = 0.06f;
    private const float FigureFieldOfView = 30f;

    /// <summary>
    /// Where the hero's feet (the stage floor under him) stand in the large figure's picture, from its top edge
    /// (0) to its bottom (1): the same for every hero, so a screen can set its own floor or shadow there.
    /// </summary>
    public static float FigureFeetFromTop
    {
        get
        {
            var below = MathF.Atan(FigureCameraHeight / FigureCameraDistance) - FigureCameraPitch;
            return 0.5f + 0.5f * MathF.Tan(below) / MathF.Tan(FigureFieldOfView * MathF.PI / 360f);
        }
    }

    private readonly World _world;
    private readonly ICharacterService _heroes;
    private readonly KitMaterials _kit = new();
    private readonly Dictionary<string, int> _cells = new(StringComparer.Ordinal);
    private SceneObject? _root;
    private SceneObject? _lineup;
    private readonly List<Camera> _cardCameras = new();
    private Camera? _figureCamera;
    private SceneObject? _figure;
    private string? _figureAssetId;

    public HeroPortraitStudio(World world, ICharacterService heroes)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _heroes = heroes ?? throw new ArgumentNullException(nameof(heroes));
    }

    /// <summary>The studio of <paramref name="world"/>, or null in a world that has none (no heroes to film).</summary>
    public static HeroPortraitStudio? Of(World world) =>
        world.Container.HasBinding<HeroPortraitStudio>() ? world.Container.Resolve<HeroPortraitStudio>() : null;

    public RenderTexture FigureTexture { get; } = new("hero figure", 512, 640);
    public bool CardsDrawing => _cardCameras.Any(c => c.Enabled);
    public bool FigureDrawing => _figureCamera is { Enabled: true };
    public string? FigureAssetId => _figureAssetId;
    public int LineupCount => _cells.Count;

    public HeroPortrait? GetPortrait(string assetId)
    {
        EnsureLineup();
        if (!_cells.TryGetValue(assetId, out var cell) || cell >= _cardCameras.Count)
            return null;
        var camera = _cardCameras[cell];
        camera.Enabled = true;
        return new HeroPortrait(camera.TargetTexture!.SpriteKey, 0f, 0f, 1f, 1f, CellPixelWidth, CellPixelHeight);
    }

    /// <summary>
    /// The portrait of the hero a reward is of: a hero by its id, hero shards by their shard id; null for any other
    /// reward or a hero without a figure.
    /// </summary>
    public HeroPortrait? GetRewardPortrait(string type, long id)
    {
        var template = type switch
        {
            "hero" => Templates().FirstOrDefault(t => t.Id == id),
            "heroShard" => Templates().FirstOrDefault(t => t.ShardId == id),
            _ => null,
        };
        return template == null ? null : GetPortrait(template.AssetId);
    }

    public void ReleasePortraits()
    {
        foreach (var camera in _cardCameras)
            camera.Enabled = false;
    }

    public string? ShowFigure(string assetId)
    {
        EnsureRoot();
        var template = Templates().FirstOrDefault(t => t.AssetId == assetId);
        if (template == null)
            return null;
        if (_figureAssetId != assetId || _figure == null || _figure.IsDestroyed)
        {
            _figure?.Destroy();
            var stage = Origin + new Vector3(-40f, 0f, 0f);
            _figure = HeroFigures.Spawn(_world, _kit, LookOf(template), stage, 200f, _root).Root;
            _figureAssetId = assetId;
        }
        _figureCamera!.Enabled = true;
        return FigureTexture.SpriteKey;
    }

    public void HideFigure()
    {
        if (_figureCamera != null)
            _figureCamera.Enabled = false;
    }

    public static HeroFigureLook LookOf(ICharacterTemplate template) => new(template.Class switch
    {
        CharacterClassType.Bruiser => HeroFigureClass.Bruiser,
        CharacterClassType.Killer => HeroFigureClass.Killer,
        CharacterClassType.Bomber => HeroFigureClass.Bomber,
        _ => HeroFigureClass.None,
    }, (int)template.Rarity, (int)template.Id);

    private List<ICharacterTemplate> Templates() => _heroes.GetPlayableTemplates();

    private void EnsureRoot()
    {
        if (_root != null && !_root.IsDestroyed)
            return;
        _root = _world.CreateObject("Hero portrait studio");
        _root.KeepAlive();
        _root.Transform.Position = Origin;
        _cells.Clear();
        _lineup = null;
        _cardCameras.Clear();
        _figure = null;
        _figureAssetId = null;
        var figureCamera = _root.CreateChild("Figure camera");
        figureCamera.Transform.Position = Origin + new Vector3(-40f, FigureCameraHeight, -FigureCameraDistance);
        figureCamera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, FigureCameraPitch);
        _figureCamera = figureCamera.AddComponent<Camera>();
        _figureCamera.TargetTexture = FigureTexture;
        _figureCamera.FieldOfView = FigureFieldOfView;
        _figureCamera.FarClip = 12f;
        _figureCamera.ClearColor = new Rgba(0, 0, 0, 0);
        _figureCamera.Lighting = StudioLight.Lighting;
        _figureCamera.Depth = -20;
        _figureCamera.Enabled = false;
    }

    private void EnsureLineup()
    {
        EnsureRoot();
        var templates = Templates();
        if (_lineup != null && !_lineup.IsDestroyed && _cells.Count == templates.Count && templates.All(t => _cells.ContainsKey(t.AssetId)))
            return;
        _lineup?.Destroy();
        _cells.Clear();
        if (templates.Count == 0)
            return;
        _cardCameras.Clear();
        _lineup = _root!.CreateChild("Line-up");
        _lineup.Transform.Position = Origin;
        for (var i = 0; i < templates.Count; i++)
        {
            // Each hero on its own spot, filmed by its own camera into its own texture.
            var spot = Origin + new Vector3(i * 12f, 0f, 30f);
            HeroFigures.Spawn(_world, _kit, LookOf(templates[i]), spot, 200f, _lineup);
            _cells.TryAdd(templates[i].AssetId, i);
            var cameraObject = _lineup.CreateChild("Card camera " + i);
            cameraObject.Transform.Position = spot + new Vector3(0f, 1.0f, -4.6f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 28f;
            camera.TargetTexture = new RenderTexture("hero card " + templates[i].AssetId, CellPixelWidth, CellPixelHeight);
            camera.FarClip = 10f;
            camera.ClearColor = new Rgba(0, 0, 0, 0);
            camera.Lighting = StudioLight.Lighting;
            camera.Depth = -21 - i;
            camera.Enabled = false;
            _cardCameras.Add(camera);
        }
    }
}
