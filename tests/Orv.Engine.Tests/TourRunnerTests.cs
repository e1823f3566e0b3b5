/*
 * Runs the screenshot tour against a fake camera that logs instead of drawing. A test builds a
 * list of stops, hands it to a runner on a headless world and runs frames; the runner finds each
 * stop, lets it settle, captures it and leaves it. Plain variables changed by the stops' callbacks
 * stand for the game's screens. Further tests check the order and sizes of the game's own stops,
 * and the later check of a folder against its manifest.
 */
using Orv.App;
using Orv.Game.Drivers.Tour;

namespace Orv.Engine.Tests;

public sealed class TourRunnerTests
{
    /// <summary>
    /// Writes no picture, only a log line with the file name and the current size, so resizes and
    /// captures can be compared as one sequence.
    /// </summary>
    private sealed class FakeCamera(TourSize size) : ITourCamera
    {
        public List<string> Log { get; } = new();

        public TourSize Size { get; private set; } = size;

        public void Resize(TourSize size)
        {
            Size = size;
            Log.Add("resize " + size);
        }

        public event Action? Captured;

        public void Capture(string path)
        {
            Log.Add("capture " + Path.GetFileName(path) + " at " + Size);
            // Raised within the capture call, so a listener sees the frame in which the picture
            // was asked for.
            Captured?.Invoke();
        }

        /// <summary>
        /// A capture is over as soon as it is called, so the tour has nothing to wait for.
        /// </summary>
        public bool CapturePending => false;
    }

    [Fact]
    public void Stops_are_photographed_in_order_at_their_sizes_then_left_and_the_tour_quits()
    {
        using var host = TestWorlds.Host();
        var shown = "first";
        // Second is added first and First is put before it by name. Leaving First sets shown to
        // "second", so Second can be found only if First was left after its picture.
        var stops = new TourStops()
            .Add(new TourStop("Second", _ => shown == "second", ExtraSizes: [new TourSize(800, 450), new TourSize(2560, 1440)]))
            .Insert("Second", new TourStop("First", _ => shown == "first", _ => shown = "second", SettleFrames: 1));
        var camera = new FakeCamera(new TourSize(1280, 720));
        var folder = Path.Combine(Path.GetTempPath(), "orv-tour-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tour = new TourRunner(host.World, stops, folder, camera, TextWriter.Null, TextWriter.Null);
            // A generous upper limit; whether the tour ended within it is checked by Done.
            host.RunFrames(1000);

            Assert.True(tour.Done);
            Assert.False(tour.Failed);
            Assert.True(host.World.IsQuitRequested);
            // Each stop is first taken at the camera's own size, which is put back once the extra
            // sizes are done.
            Assert.Equal(new[]
            {
                "capture First.png at 1280x720",
                "capture Second.png at 1280x720",
                "resize 800x450", "capture Second@800x450.png at 800x450",
                "resize 2560x1440", "capture Second@2560x1440.png at 2560x1440",
                "resize 1280x720",
            }, camera.Log);
            Assert.Equal(["First.png", "Second.png", "Second@800x450.png", "Second@2560x1440.png"], tour.Written.Select(Path.GetFileName));
            // The folder lists what the tour was to write, so a check of it afterwards misses none.
            Assert.Equal(tour.Written.Select(Path.GetFileName), File.ReadAllLines(Path.Combine(folder, TourRunner.ManifestName)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_tour_in_another_language_photographs_each_stop_once_at_its_own_size_under_the_languages_name()
    {
        using var host = TestWorlds.Host();
        var stops = new TourStops().Add(new TourStop("Map", _ => true, ExtraSizes: [new TourSize(800, 450)], SettleFrames: 1));
        var camera = new FakeCamera(new TourSize(1280, 720));
        var folder = Path.Combine(Path.GetTempPath(), "orv-tour-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With a language given, the name gains "-ru" and the stop's extra size is skipped, so
            // the camera is never resized.
            var tour = new TourRunner(host.World, stops, folder, camera, TextWriter.Null, TextWriter.Null, "ru");
            host.RunFrames(200);

            Assert.True(tour.Done);
            Assert.Equal(["capture Map-ru.png at 1280x720"], camera.Log);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0)] // up before the stop is looked for
    [InlineData(4)] // opened over the stop while it settles
    public void A_screen_the_game_opens_on_its_own_is_answered_and_the_stop_settles_afresh_before_its_picture(int opensAfter)
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        const int settle = 10, answering = 20;
        // Frame numbers noted by the callbacks; null means it has not happened yet.
        long? shownAt = null, closedAt = null, capturedAt = null;
        var stops = new TourStops()
            .Add(new TourStop("Map", w =>
            {
                // Asked more than once, so only the first frame is kept.
                shownAt ??= w.Time.FrameCount;
                return true;
            }, SettleFrames: settle))
            .Answer((w, stop) =>
            {
                Assert.Equal("Map", stop.Name);
                // Until the stop has been seen, shownAt is null and the screen counts as opening
                // at long.MaxValue, that is, not yet. With opensAfter 4 and the stop first seen at
                // frame 3, it is up from frame 7 to 26 and noted as closed at 27.
                var opened = opensAfter == 0 ? 0 : shownAt + opensAfter ?? long.MaxValue;
                // The order matters: at long.MaxValue the sum on the right would overflow, but the
                // first test is already false and it is not worked out.
                var up = w.Time.FrameCount >= opened && w.Time.FrameCount < opened + answering;
                if (!up && w.Time.FrameCount >= opened && closedAt == null) closedAt = w.Time.FrameCount;
                // True tells the tour that a screen is in the way and being answered.
                return up;
            });
        var camera = new FakeCamera(new TourSize(1280, 720));
        camera.Captured += () => capturedAt = world.Time.FrameCount;
        var folder = Path.Combine(Path.GetTempPath(), "orv-tour-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tour = new TourRunner(world, stops, folder, camera, TextWriter.Null, TextWriter.Null);
            host.RunFrames(200);

            Assert.True(tour.Done);
            Assert.Equal(["capture Map.png at 1280x720"], camera.Log);
            Assert.NotNull(closedAt);
            // Had settling merely gone on where it stopped, the picture would come sooner than 10
            // frames after the screen closed. A null on either side makes the comparison false, so
            // a missing capture fails too.
            Assert.True(capturedAt >= closedAt + settle, $"photographed at frame {capturedAt}, the game's screen gone at {closedAt}");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_screen_the_game_opens_that_is_never_answered_fails_the_tour_naming_the_stop()
    {
        using var host = TestWorlds.Host();
        var error = new StringWriter();
        var folder = Path.Combine(Path.GetTempPath(), "orv-tour-test-" + Guid.NewGuid().ToString("N"));
        var shown = false;
        // The first lambda assigns and returns true, so the stop is found at once; from then on
        // the answer also stays true and the screen never goes away.
        var stops = new TourStops().Add(new TourStop("Map", _ => shown = true, SettleFrames: 5)).Answer((_, _) => shown);
        var camera = new FakeCamera(new TourSize(1280, 720));
        try
        {
            var tour = new TourRunner(host.World, stops, folder, camera, TextWriter.Null, error);
            // The wait for a stop is limited to ReachFrames; the few extra frames leave room for
            // the tour to start and to give up.
            host.RunFrames(TourRunner.ReachFrames + 20);
            Assert.True(tour.Failed);
            Assert.True(tour.Done);
            Assert.Empty(camera.Log);
            Assert.Contains("'Map'", error.ToString());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_stop_that_never_shows_fails_the_tour_naming_it()
    {
        using var host = TestWorlds.Host();
        var error = new StringWriter();
        var folder = Path.Combine(Path.GetTempPath(), "orv-tour-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The condition never holds, so the tour can end only by running out of frames.
            var tour = new TourRunner(host.World, new TourStops().Add(new TourStop("Nowhere", _ => false)), folder,
                new FakeCamera(new TourSize(1280, 720)), TextWriter.Null, error);
            host.RunFrames(TourRunner.ReachFrames + 2);
            Assert.True(tour.Failed);
            Assert.Contains("'Nowhere'", error.ToString());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_games_tour_shows_the_consent_and_the_map_at_the_edge_sizes()
    {
        var stops = GameTour.RegisterDefaults(new TourStops()).All;
        // The game's own stops in their order; the modules' stops come in between and after them.
        string[] own = ["LoadScreenWindow", "PrivacyPolicyWindow", "ReadMoreWindow", "BattleArena", "TurfMap", "InventoryWindow"];
        // The filter keeps the tour's order, so this compares the relative order of these six and
        // ignores stops between them.
        Assert.Equal(own, stops.Select(s => s.Name).Where(own.Contains));
        // Pictures are named after their stops, so two stops of one name would write the same
        // file.
        Assert.Equal(stops.Count, stops.Select(s => s.Name).Distinct().Count());
        Assert.Equal([new TourSize(800, 450), new TourSize(2560, 1440)], stops.Single(s => s.Name == HudTour.StopName).ExtraSizes);
        // Takes each name that starts with Hero, apart from the offers and the unlocked window,
        // plus two named ones. A new stop that fits the filter must be added to this list in its
        // place.
        Assert.Equal(["HeroesListWindow", "HeroUpgradeWindow", "HeroUpgradeWindow-Skills", "HeroUpgradeWindow-Stars", "StarCompletedWindow", "HeroStoryWindow",
            "HeroTooltip", "HeroSkillTooltip", "RewardItemTooltip"],
            stops.Select(s => s.Name).Where(n => (n.StartsWith("Hero", StringComparison.Ordinal) && !n.StartsWith("HeroOffer", StringComparison.Ordinal)
                && n != "HeroUnlockedWindow") || n is "StarCompletedWindow" or "RewardItemTooltip"));
        // The start-up offer is pictured before the map; the shop's other screens follow at the edge sizes too.
        var names = stops.Select(s => s.Name).ToList();
        // IndexOf gives -1 for a missing name, which would pass here; the loop below requires both
        // names to exist.
        Assert.True(names.IndexOf("HeroOfferRewardPlanWindow") < names.IndexOf("TurfMap"));
        foreach (var name in new[] { "PrivacyPolicyWindow", "ReadMoreWindow", "TurfMap", "InventoryWindow", "TurfMapUpgrading", "HeroesListWindow", "StarCompletedWindow",
            "HeroOfferRewardPlanWindow", "BankWindow", "SecondBuilderOfferWindow", "TimedPackWindow", "GachaMainWindow", "GachaUnpackWindow",
            "GachaProbabilityWindow", "HeroUnlockedWindow", "HeroOfferGoldUpgradeWindow" })
        {
            // Single also fails when a name is missing or occurs twice.
            Assert.Equal([new TourSize(800, 450), new TourSize(2560, 1440)], stops.Single(s => s.Name == name).ExtraSizes);
        }
    }

    [Fact]
    public void The_check_of_a_tours_folder_fails_on_a_listed_picture_that_is_missing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orv-tour-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A grey ramp from 0 to 31 × 8 = 248, so the picture is not one flat colour.
            TestPng.Write(Path.Combine(folder, "First.png"), 32, 16, (x, _) => ((byte)(x * 8), (byte)(x * 8), (byte)(x * 8)));
            // The manifest promises two pictures while only the first exists, so the check has to
            // go by the list and not by the files it finds.
            File.WriteAllLines(Path.Combine(folder, TourRunner.ManifestName), ["First.png", "Second.png"]);
            var error = new StringWriter();

            Assert.Equal(AppRunner.ExitFailed, AppRunner.CheckScreenshots(folder, TextWriter.Null, error));
            Assert.Contains("Second.png", error.ToString());
            // Supplying the missing file is the only change, so the pass that follows shows it was
            // the sole cause of the failure.
            File.Copy(Path.Combine(folder, "First.png"), Path.Combine(folder, "Second.png"));
            Assert.Equal(AppRunner.ExitOk, AppRunner.CheckScreenshots(folder, TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
