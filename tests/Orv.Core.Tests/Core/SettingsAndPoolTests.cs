/*
 * Checks two groups of helpers: settings that keep a value in a key-value store, and a pool that
 * hands out and takes back copies of a template, along with a component that switches its object
 * on or off after a delay. The settings tests use MemoryStore and look at both the value and the
 * raw entry, because the stored format is part of the contract. The pool tests build a headless
 * world and drive time by frames, since destruction and delays take effect only as frames run.
 * Most pool tests end by destroying the pool and running a frame to finish the removal.
 */
using System.Numerics;
using Orv.Core.Runtime;
using Orv.Engine;
using Orv.Tools.ExtensionComponents.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Tests.Core;

/// <summary>An in-memory key-value store with the engine store's typed entries.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    /// <summary>
    /// Public so that tests can see the exact type and text of what a setting wrote.
    /// </summary>
    public readonly Dictionary<string, object> Entries = new();
    /// <summary>
    /// An entry of another type counts as missing: after SetString("n", "5"), GetInt("n", 7)
    /// returns 7. The float and string getters follow the same rule, so a setting must read with
    /// the type it wrote.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => Entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Entries[key] = value;
    public void SetFloat(string key, float value) => Entries[key] = value;
    public void SetString(string key, string value) => Entries[key] = value;
    public bool HasKey(string key) => Entries.ContainsKey(key);
    public void DeleteKey(string key) => Entries.Remove(key);
    public void DeleteAll() => Entries.Clear();
    /// <summary>
    /// Nothing to flush, because writes land in the dictionary directly.
    /// </summary>
    public void Save() { }
}

public class SavableValueTests
{
    [Fact]
    public void FirstReadWritesDefaultThatLaterObjectsRead()
    {
        var store = new MemoryStore();
        var consent = new SavableBool(store, "privacy", true);
        // Construction does not touch the store; it is the first read of Value that writes the
        // default.
        Assert.Empty(store.Entries);
        Assert.True(consent.Value);
        Assert.Equal("True", store.Entries["privacy"]);
        // The stored entry wins over the constructor's default, so a later object with default
        // false still reads true.
        Assert.True(new SavableBool(store, "privacy", false).Value);
    }

    [Fact]
    public void WriteBeforeReadRoundTripsThroughText()
    {
        var store = new MemoryStore();
        // The value goes through text with seven significant digits, so even the object that was
        // just assigned returns the rounded 1.234568.
        var f = new SavableFloat(store, "f") { Value = 1.23456789f };
        Assert.Equal(1.234568f, f.Value);
        // The sum is 0.30000000000000004 in binary floating point; the text form drops the last
        // digits and reads back as exactly 0.3.
        var d = new SavableDouble(store, "d") { Value = 0.1 + 0.2 };
        Assert.Equal("0.3", store.Entries["d"]);
        Assert.Equal(0.3, d.Value);
        var instant = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var date = new SavableDateTime(store, "at") { Value = instant };
        Assert.Equal("2025-01-02T03:04:05.0000000Z", store.Entries["at"]);
        // The text is UTC, yet reading converts to local time. Callers must compare instants
        // through ToUniversalTime, not by the clock fields.
        Assert.Equal(DateTimeKind.Local, date.Value.Kind);
        Assert.Equal(instant, date.Value.ToUniversalTime());
    }

    [Fact]
    public void DefaultDateAndLong()
    {
        var store = new MemoryStore();
        Assert.Equal(default, new SavableDateTime(store, "first").Value);
        // The default date has an unspecified kind, so the round-trip text carries no trailing Z,
        // unlike the UTC date in the test above.
        Assert.Equal("0001-01-01T00:00:00.0000000", store.Entries["first"]);
        // Outside the range of an int, which shows that the long is kept as text and not squeezed
        // into an integer entry.
        var big = new SavableLong(store, "big") { Value = -9_000_000_000 };
        Assert.Equal("-9000000000", store.Entries["big"]);
        Assert.Equal(-9_000_000_000, new SavableLong(store, "big").Value);
        var v = new SavableVector3(store, "v") { Value = new Vector3(1, 2.5f, -3) };
        Assert.Equal(new Vector3(1, 2.5f, -3), new SavableVector3(store, "v").Value);
        // Vectors are stored as JSON with lower-case member names; renaming them would make saved
        // entries unreadable.
        Assert.Contains("\"x\":1", (string)store.Entries["v"]);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("  False ", false)]
    public void BooleanTextsInAnyCase(string text, bool expected)
    {
        var store = new MemoryStore();
        store.SetString("b", text);
        // The default is the opposite of the expected value, so falling back to it instead of
        // parsing the text would fail the test.
        Assert.Equal(expected, new SavableBool(store, "b", !expected).Value);
    }

    [Fact]
    public void UndecodableEntryFailsOnceThenReadsZeroValue()
    {
        var store = new MemoryStore();
        store.SetString("b", "1");
        var setting = new SavableBool(store, "b", true);
        // "1" is not a boolean text, so the first read throws. The second read returns the type's
        // zero value, false, and not the default true, and the stored entry stays as it was.
        Assert.Throws<FormatException>(() => setting.Value);
        Assert.False(setting.Value);
        Assert.Equal("1", store.Entries["b"]);
        store.SetString("v", "{oops");
        Assert.Throws<FormatException>(() => new SavableVector3(store, "v").Value);
    }

    [Fact]
    public void UpdateForceInitAndOperators()
    {
        var store = new MemoryStore();
        var counter = new SavableInt(store, "n", 5);
        // Update on a setting that was never read stores its default, and as a real int entry,
        // unlike the text used for booleans and doubles.
        counter.Update();
        Assert.Equal(5, store.Entries["n"]);
        var fresh = new SavableInt(store, "m", 3);
        fresh.ForceInit();
        // Changes the entry behind the setting's back: the first read after ForceInit still goes
        // to the store and gives 9, not the default 3.
        store.SetInt("m", 9);
        Assert.Equal(9, fresh.Value);

        var a = new SavableDouble(store, "a", 2);
        // The operators change their left operand and return that same object. Here 2 + 2 makes a
        // itself 4, then * 0.5 makes it 2 and - 1 makes it 1, with the last result saved as "1".
        // An expression on a setting is therefore also a write.
        var same = a + a;
        Assert.Same(a, same);
        Assert.Equal(4, a.Value);
        var b = a * 0.5;
        Assert.Same(a, b);
        Assert.Equal(2, a.Value);
        Assert.Equal(1, (a - 1).Value);
        Assert.Equal("1", store.Entries["a"]);
    }

    [Fact]
    public void StringSettingAndMissingStore()
    {
        var store = new MemoryStore();
        var region = new SavableString(store, "region", "eu");
        Assert.Equal("eu", region.Value);
        region.Value = "us";
        Assert.Equal("us", new SavableString(store, "region").Value);
        // Without a store argument and with none configured, use fails with an exception instead
        // of quietly returning the default. The random key cannot match an entry from elsewhere.
        Assert.Throws<InvalidOperationException>(() => new SavableInt("no-store-" + Guid.NewGuid()).Value);
    }
}

public class PoolTests
{
    /// <summary>
    /// Shared by the pool tests. The action puts a Marker on the copy's root, which the typed
    /// Get&lt;Marker&gt; needs in order to return something.
    /// </summary>
    private static readonly Template Bullet = new("Bullet", root => root.AddComponent<Marker>());

    public sealed class Marker : Component
    {
    }

    [Fact]
    public void ReclaimedCopyIsReusedAndPlacedAnew()
    {
        using var host = new HeadlessHost();
        var pool = PrefabsPool.GetDefault(host.World);
        // One default pool per world: a second request finds the first instead of creating
        // another.
        Assert.Same(pool, PrefabsPool.GetDefault(host.World));
        Assert.Equal(PrefabsPool.ObjectName, pool.SceneObject.Name);
        var parent = host.World.CreateObject("parent");
        var first = pool.Get(Bullet, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform)!;
        pool.Reclaim(first);
        // Giving the same copy back twice must queue it once. Otherwise the third Get below would
        // hand out an object that is already in use.
        pool.Reclaim(first);
        Assert.False(first.ActiveSelf);
        var again = pool.Get(Bullet, new Vector3(4, 5, 6), Quaternion.Identity, null)!;
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 5, 6), again.Transform.Position);
        var third = pool.Get(Bullet)!;
        Assert.NotSame(first, third);
        Assert.NotNull(pool.Get<Marker>(Bullet));
        pool.SceneObject.Destroy();
        host.RunFrame();
    }

    /// <summary>A copy asked for under a parent (an interface row) stands where a new copy would: at the parent's
    /// own place, with the template's scale, whatever parent it was given back from.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReusedCopyUnderAParentStandsWhereANewCopyWould(bool preloaded)
    {
        using var host = new HeadlessHost();
        var pool = host.World.CreateObject("p").AddComponent<PrefabsPool>();
        // With a preloaded copy, the first Get reuses it; without one, it builds a new copy. Both
        // must land in the same place, so the rest of the test is identical for the two cases.
        if (preloaded) pool.Preload(Bullet, 1);
        var before = host.World.CreateObject("scaled list");
        before.Transform.Position = new Vector3(-50, 7, 0);
        // The half scale and the offset are there to be left behind: anything the copy kept from
        // this parent would show in the comparisons with the fresh one.
        before.Transform.LocalScale = new Vector3(0.5f);
        var list = host.World.CreateObject("list");
        list.Transform.Position = new Vector3(200, 100, 0);
        list.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var fresh = pool.Get(Bullet, list.Transform)!;
        var row = pool.Get(Bullet, before.Transform)!;
        // Moves the row as a list layout would, so that a reused copy which kept its old local
        // position would be caught.
        row.Transform.LocalPosition = new Vector3(0, -120, 0);
        pool.Reclaim(row);

        var again = pool.Get(Bullet, list.Transform)!;

        Assert.Same(row, again);
        Assert.Same(list.Transform, again.Transform.Parent);
        Assert.Equal(fresh.Transform.LocalPosition, again.Transform.LocalPosition);
        Assert.Equal(fresh.Transform.Position, again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(list.Transform.Rotation, again.Transform.Rotation);
        Assert.True(again.ActiveInHierarchy);

        // Asked for at a pose in the world, a copy given back from a scaled parent keeps the template's scale too.
        pool.Reclaim(again);
        // The position is in world space: the copy must stand at (1, 2, 3) although its parent
        // sits at (-50, 7, 0), while its local scale stays 1 despite the parent's 0.5.
        var shot = pool.Get(Bullet, new Vector3(1, 2, 3), Quaternion.Identity, before.Transform)!;
        Assert.Equal(new Vector3(1, 2, 3), shot.Transform.Position);
        Assert.Equal(Vector3.One, shot.Transform.LocalScale);
        pool.SceneObject.Destroy();
        host.RunFrame();
    }

    [Fact]
    public void ForeignObjectsAreDestroyedAndPreloadedCopiesComeFirst()
    {
        using var host = new HeadlessHost();
        var pool = host.World.CreateObject("p").AddComponent<PrefabsPool>();
        var foreign = host.World.CreateObject("foreign");
        // An object the pool did not hand out is destroyed, not stored, so callers must not
        // reclaim anything they want to keep.
        pool.Reclaim(foreign);
        host.RunFrame();
        Assert.True(foreign.IsDestroyed);
        pool.Preload(Bullet, 2);
        var a = pool.Get(Bullet)!;
        Assert.True(a.ActiveInHierarchy);
        var b = pool.Get(Bullet)!;
        // Destroying a copy that is in use must not disturb the pool: b can still be given back
        // and is the next one out.
        a.Destroy();
        host.RunFrame();
        pool.Reclaim(b);
        Assert.Same(b, pool.Get(Bullet));
        pool.SceneObject.Destroy();
        host.RunFrame();
    }

    [Fact]
    public void DelayedReclaimWaitsAndSkipsDestroyedCopies()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.25) });
        var pool = host.World.CreateObject("p").AddComponent<PrefabsPool>();
        var copy = pool.Get(Bullet)!;
        // The delay is 1 s: after two frames, 0.5 s, the copy is still active; after five, 1.25 s,
        // it has been taken back.
        pool.Reclaim(copy, 1f);
        host.RunFrames(2);
        Assert.True(copy.ActiveSelf);
        host.RunFrames(3);
        Assert.False(copy.ActiveSelf);
        var other = pool.Get(Bullet)!;
        Assert.Same(copy, other);
        pool.Reclaim(other, 0.5f);
        // Destroyed while its delayed reclaim is pending. Four frames cover the 0.5 s delay, and
        // the dead copy must not be queued when it ends.
        other.Destroy();
        host.RunFrames(4);
        Assert.NotSame(other, pool.Get(Bullet));
        // Both variables refer to the same destroyed object here; a negative delay on it must pass
        // without an exception.
        pool.Reclaim(copy, -1);
        pool.SceneObject.Destroy();
        host.RunFrame();
    }

    [Fact]
    public void DestroyedFreeCopyYieldsNullWithWarning()
    {
        using var log = new RecordingHost();
        using var host = new HeadlessHost();
        var pool = host.World.CreateObject("p").AddComponent<PrefabsPool>();
        pool.Preload(Bullet, 1);
        var queued = pool.Get(Bullet)!;
        pool.Reclaim(queued);
        // Destroyed while lying free in the pool, so the queue still holds a dead entry.
        queued.Destroy();
        host.RunFrame();
        // This Get takes the dead entry out, logs the warning and returns null. The next one finds
        // the queue empty and builds a new copy, so callers must be ready for a single null.
        Assert.Null(pool.Get(Bullet));
        Assert.Equal("Dequeued object is null", Assert.Single(log.Texts));
        Assert.NotNull(pool.Get(Bullet));
        pool.SceneObject.Destroy();
        host.RunFrame();
    }

    [Fact]
    public void LifeTimeChangesAfterDelayAndCancelsOnDisable()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.25) });
        var target = host.World.CreateObject("t");
        var life = target.AddComponent<LifeTimeComponent>();
        life.Deactivate(1);
        Assert.True(life.HasPendingChange);
        // The later Activate(5) does not displace the pending Deactivate(1): after nine frames,
        // 2.25 s, the target is off and nothing is left pending.
        life.Activate(5);
        Assert.True(life.HasPendingChange);
        host.RunFrame();
        Assert.True(target.ActiveSelf);
        host.RunFrames(8);
        Assert.False(target.ActiveSelf);
        Assert.False(life.HasPendingChange);

        var other = host.World.CreateObject("o");
        var cancelled = other.AddComponent<LifeTimeComponent>();
        cancelled.Deactivate(2);
        // Disabling the component drops its pending change during the assignment, with no frame
        // needed.
        cancelled.Enabled = false;
        Assert.False(cancelled.HasPendingChange);
        host.RunFrames(6);
        Assert.True(other.ActiveSelf);
    }
}
