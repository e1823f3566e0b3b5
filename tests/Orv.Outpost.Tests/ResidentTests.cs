/*
 * Checks the list of residents, their saved readiness and the library of their descriptions.
 * Failures in this code are reported as log lines rather than exceptions, so the tests install a
 * `ResidentLog` first and count the lines afterwards. Readiness and resident numbers are kept in
 * the key-value store, apart from the saved state.
 */
using Com.Morvale.Tessel.Strategic.Residents;
using Com.Morvale.Tessel.Strategic.Residents.Lib;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Outpost.Tests;

/// <summary>Records the log lines of this test's flow.</summary>
public sealed class ResidentLog : IDebuggerHost, IDisposable
{
    private readonly IDisposable _capture;
    /// <summary>
    /// Capturing starts here and ends in `Dispose`, so the log has to be created before the turf or
    /// library whose lines it should catch.
    /// </summary>
    public ResidentLog() => _capture = Debugger.Capture(this);
    public List<string> Lines { get; } = new();
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);
    public void Write(DebugLogLevel level, string text, object? context) => Lines.Add(text);
    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
    /// <summary>
    /// Matches a part of a line by exact case, so a short text can also count longer messages that
    /// contain it.
    /// </summary>
    public int Count(string part) => Lines.Count(l => l.Contains(part, StringComparison.Ordinal));
}

public sealed class ResidentTests
{
    [Fact]
    public void A_resident_set_ready_to_work_stays_ready_after_a_restart_on_the_same_device()
    {
        var store = new MemoryKeyValueStore();
        var turf = new Turf { Store = store, State = Turf.Empty() with { Residents = [Turf.Resident(1), Turf.Resident(2), Turf.Resident(3)] } }.Start();
        var model = turf.Residents.Model;
        var ready = new List<int>();
        model.ReadyToWorkResident.add(ready.Add);
        Assert.Equal([true, false, false], model.GetResidents().Select(r => r.IsReadyToWork));

        turf.Residents.Service.SetReadyToWorkResident(2);
        Assert.Equal([2], ready);
        Assert.Equal(1, store.GetInt("READY_TO_WORK_STATE_2"));
        Assert.True(store.Saves > 0);

        // The same store and state make this the same device after a restart. The turf below
        // shares only the state, so resident 2 is not ready there.
        var again = new Turf { Store = store, State = turf.State }.Start();
        Assert.Equal([true, true, false], again.Residents.Model.GetResidents().Select(r => r.IsReadyToWork));
        // Another device knows only resident 1 as ready.
        var other = new Turf { State = turf.State }.Start();
        Assert.Equal([true, false, false], other.Residents.Model.GetResidents().Select(r => r.IsReadyToWork));
    }

    [Fact]
    public void Residents_without_a_description_are_refused_and_every_failure_is_logged()
    {
        using var log = new ResidentLog();
        var turf = new Turf { State = Turf.Empty() with { Residents = [Turf.Resident(1), Turf.Resident(99), Turf.Resident(2)] } }.Start();
        var model = turf.Residents.Model;
        // Resident 99 has no description and is dropped, while 2, which follows it, is still
        // loaded.
        Assert.Equal([1, 2], model.GetResidents().Select(r => r.Id));
        Assert.Equal(1, log.Count("Not found resident description for id: 99"));
        Assert.Equal(1, log.Count("Failed to add resident from server data"));

        var added = new List<int>();
        var updates = 0;
        model.AddedResident.add(added.Add);
        model.Updated.add(() => updates++);
        turf.Residents.Service.AddResident(98);
        turf.Residents.Service.AddResident(2);
        // One failure is for 98, which has no description, and one for 2, which is already
        // present. The full stop in the text keeps the line about server data out of this count.
        Assert.Equal(2, log.Count("Failed to add resident."));
        turf.Residents.Service.AddResident(3);
        Assert.Equal([3], added);

        turf.Residents.Service.SetReadyToWorkResident(42);
        Assert.Equal(1, log.Count("Failed to set resident id = 42 ready to work."));
        turf.Residents.Service.RemoveResident(3);
        turf.Residents.Service.RemoveResident(3);
        Assert.Equal(1, log.Count("Failed to remove resident."));
        Assert.Equal([1, 2], model.GetResidents().Select(r => r.Id));
        // The two updates are the adding and the first removal of resident 3; the failed calls
        // raise none.
        Assert.Equal(2, updates);
    }

    [Fact]
    public void The_library_keeps_the_first_record_of_a_resident_and_fills_missing_costs()
    {
        using var log = new ResidentLog();
        var store = new MemoryKeyValueStore();
        var lib = new Com.Morvale.Tessel.Strategic.Residents.StrategicResidentLib(store);
        // Resident 7 appears twice, and the first record wins. The costs come as readiness, then
        // loyalty: null becomes 0.5, but the 0 given as loyalty for 7 is a real value and stays.
        lib.SetRecords([new(1, 7, null, 0f, 30, "first", "icon_7"), new(2, 7, 0.2f, 0.3f, 40, "second", "icon_x"), new(3, 8, 0.25f, null, 22, "eight", "icon_8")]);
        Assert.False(lib.Ready.isReady());
        // Setting the records is not enough; the library becomes ready only when `CreateLib` has
        // built it.
        lib.CreateLib();
        Assert.True(lib.Ready.isReady());
        Assert.Equal(1, log.Count("Find duplicate resident id: 7"));
        Assert.True(lib.TryGetResidentDescriptionById(7, out var seven));
        Assert.Equal(("first", "icon_7", 30, 0f, 0.5f), (seven!.Label, seven.IconAssetName, seven.Age, seven.CostLoyalty, seven.CostReadiness));
        Assert.True(lib.TryGetResidentDescriptionById(8, out var eight));
        Assert.Equal((0.5f, 0.25f), (eight!.CostLoyalty, eight.CostReadiness));
        Assert.False(lib.TryGetResidentDescriptionById(9, out _));
        Assert.Equal(1, log.Count("Not found resident description for id: 9"));

        var number = seven.Number;
        Assert.InRange(number, 1_000_000_000, int.MaxValue - 1);
        // The number must not change between reads, and it is stored under the resident's own key.
        Assert.Equal(number, seven.Number);
        Assert.Equal(number, store.GetInt("Number_Resident_7"));

        lib.Reset();
        Assert.False(lib.Ready.isReady());
    }
}
