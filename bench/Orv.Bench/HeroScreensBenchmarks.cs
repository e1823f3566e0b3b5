/*
 * Times the render collection of a 1,000-box scene with and without nine portrait cameras, and the
 * sorting of 60 hero cards. Setup builds one world for both collection benchmarks, which only
 * switch the cameras' Enabled flag before collecting into the same frame object. The sort uses its
 * own seeded list and doesn't touch the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.HeroUpgrading.Runtime.Ui;

namespace Orv.Bench;

/// <summary>
/// What the hero screens add to a frame: gathering the draw lists of a 1000-renderer scene with the heroes list's
/// eight card cameras and the figure camera drawing (as while the list is open) against the scene alone, and sorting
/// the list's cards. The portrait cameras should cost a small share of a 60 Hz frame.
/// </summary>
[MemoryDiagnoser]
public class HeroScreensBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderRegistry _registry = null!;
    private RenderSettings _settings = null!;
    /// <summary>
    /// Reused by each Collect call, so the measurement leaves out the cost of building a new frame
    /// object.
    /// </summary>
    private readonly RenderFrame _frame = new();
    private readonly List<Camera> _portraitCameras = new();
    private List<HeroSortKeys> _cards = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        var main = world.CreateObject("camera");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        world.CreateObject("sun").AddComponent<Light>();
        for (var i = 0; i < 1000; i++)
        {
            var o = world.CreateObject("box" + i);
            // Lays the boxes out 40 to a row in 25 rows: box 999 lands at X 39, Z 24.
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<MeshRenderer>().Shape = (PrimitiveShape)(i % 5);
        }
        var kit = new KitMaterials();
        for (var i = 0; i < 9; i++)
        {
            // The figures stand 2,000 units below the boxes and 12 apart. With a far clip of 10
            // and the camera 4.6 from its figure, each portrait reaches its own figure but not the
            // boxes.
            var spot = new Vector3(i * 12f, -2000f, 30f);
            HeroFigures.Spawn(world, kit, new HeroFigureLook((HeroFigureClass)(i % 3 + 1), i % 5, i), spot, 200f);
            var camera = world.CreateObject("portrait " + i).AddComponent<Camera>();
            camera.Transform.Position = spot + new Vector3(0f, 1f, -4.6f);
            camera.TargetTexture = new RenderTexture("portrait " + i, 192, 256);
            camera.FarClip = 10f;
            _portraitCameras.Add(camera);
        }
        _registry = RenderRegistry.Of(world);
        _settings = RenderSettings.Of(world);
        var random = new Random(7);
        // Every third card gets 0 for the first and fourth keys, which gives the sort 20 cards
        // with equal values there. The seeded generator keeps the list the same on each run.
        _cards = Enumerable.Range(0, 60).Select(i => new HeroSortKeys(i % 3 == 0 ? 0 : i, random.Next(5000), (CharacterRarityType)(i % 5),
            i % 3 == 0 ? 0 : random.Next(1, 60), (CharacterClassType)(i % 3 + 1), random.Next(25))).ToList();
        _registry.Collect(_frame, _settings);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int CollectSceneAlone()
    {
        // Set on each call, not once in setup, so the result doesn't depend on which benchmark ran
        // before. The other benchmark does the same loop, so its cost cancels out in the
        // comparison.
        foreach (var camera in _portraitCameras) camera.Enabled = false;
        _registry.Collect(_frame, _settings);
        return _frame.Opaque.Count;
    }

    [Benchmark]
    public int CollectSceneWithPortraitCameras()
    {
        foreach (var camera in _portraitCameras) camera.Enabled = true;
        _registry.Collect(_frame, _settings);
        return _frame.Opaque.Count;
    }

    /// <summary>
    /// Sorts a copy so that each call starts from the same unsorted order, whatever the sort does
    /// to its argument. The copy's time and allocation are part of the result.
    /// </summary>
    [Benchmark]
    public int SortSixtyCards() => HeroSorting.SortForScreen(new List<HeroSortKeys>(_cards), k => k, HeroSortingType.Power).Count;
}
