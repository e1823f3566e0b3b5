using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.Demos;

/// <summary>
/// The render path's load scene: a long street of 3,000 static props (crates, lamps, trees, bins, benches, fence parts,
/// hydrants, barriers), 100 moving cars' bodies, 200 live particles and a sun with shadows. Merged (static batching and
/// instancing, the new way) or not (one draw call per mesh, the old way), to compare the two.
/// </summary>
public static class StressStreet
{
    public const string SceneName = "StressStreet";
    public const int StaticMeshes = 3000;
    public const int MovingMeshes = 100;
    public const int Particles = 200;

    public static void Boot(World world, bool merged)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, scene => Build(scene, merged));
        world.Scenes.LoadAsync(SceneName);
    }

    public static void Build(Scene scene, bool merged)
    {
        var world = scene.World;
        var kit = new KitMaterials();
        var settings = RenderSettings.Of(world);
        settings.Instancing = merged;
        var lighting = LightingPreset.LoadStreet;
        lighting.Apply(scene);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 14, -12);
        cam.Transform.LookAt(new Vector3(0, 0, 30));
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 220;
        // The far end of the street melts into the sky (and what the fog hides wholly is not drawn).
        camera.ClearColor = lighting.Fog;

        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = PrimitiveMeshes.Plane(400, 400);
        ground.Material = new Material("ground") { BaseColor = new Rgba(104, 128, 86) };

        // The props' meshes, one material each, so each placed prop is one renderer.
        var meshes = new List<(Material Material, MeshData Mesh, IReadOnlyList<(MeshData, float)> Levels)>();
        foreach (var model in new[] { Props.Crate(kit), Props.Lamp(kit), Props.Tree(kit), Props.TrashCan(kit), Props.Bench(kit), Props.Hydrant(kit), Props.Barrier(kit), Props.Fence(kit, 2f) })
            foreach (var (material, mesh) in model.Parts) meshes.Add((material, mesh, model.LevelsOf(material)));
        var street = scene.CreateObject("Street");
        Roads.Street(kit, 200, 2, 3.6f, 3.5f).Spawn(world, new Vector3(0, 0, -20), 0, street, isStatic: true);
        for (var i = 0; i < StaticMeshes; i++)
        {
            var (material, mesh, levels) = meshes[i % meshes.Count];
            var row = i / 60;
            var column = i % 60;
            var side = column < 30 ? -1f : 1f;
            var o = street.CreateChild("prop" + i);
            o.Transform.Position = new Vector3(side * (7.5f + (column % 30) * 1.6f), 0, -15 + row * 4f);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.SetLevelsOfDetail(levels);
            r.IsStatic = true;
        }
        if (merged) StaticBatching.Combine(street);

        var body = Vehicles.CarBody(kit, CarKind.Hatchback, new Rgba(210, 40, 40)).Parts[0];
        var movers = scene.CreateObject("Traffic");
        for (var i = 0; i < MovingMeshes; i++)
        {
            var o = movers.CreateChild("car" + i);
            o.Transform.Position = new Vector3(i % 2 == 0 ? -1.8f : 1.8f, 0, -15 + i * 2f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = body.Mesh;
            r.Material = body.Material;
            o.AddComponent<Mover>().Speed = i % 2 == 0 ? 6f : -6f;
        }

        var fx = scene.CreateObject("Smoke");
        fx.Transform.Position = new Vector3(0, 1, 20);
        fx.Transform.LookAt(fx.Transform.Position + Vector3.UnitY);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.EmissionRate = Particles / 2f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        ps.MaxParticles = Particles;
        ps.StartSizeMin = 0.4f;
        ps.StartSizeMax = 0.8f;
        ps.StartColor = new Rgba(120, 120, 130, 180);
        ps.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        ps.Seed = 5;
        ps.Simulate(2.5f); // start full
    }

    /// <summary>Moves along z, looping over the street.</summary>
    private sealed class Mover : Component
    {
        public float Speed { get; set; }

        protected override void Update()
        {
            var p = Transform.Position;
            p.Z += Speed * World.Time.DeltaTime;
            if (p.Z > 185) p.Z = -15;
            if (p.Z < -15) p.Z = 185;
            Transform.Position = p;
        }
    }
}
