/*
 * Runs the program through AppRunner.Execute with its arguments, a boot callback and two writers,
 * then judges it by exit code and written text. The callback receives the world before the first
 * frame and can hook its events, which is how the tests observe or end a run. One overload takes a
 * function from the parsed options to that callback, which lets GameApp be built from them, and
 * can also take a hook for termination requests. Runs that need files make uniquely named ones
 * under the temporary folder and delete them in a finally block.
 */
using Orv.App;

namespace Orv.Engine.Tests;

public class AppRunnerTests
{
    [Fact]
    public void Headless_run_boots_the_content_and_stops_after_the_frames()
    {
        var booted = 0;
        long frames = -1;
        var output = new StringWriter();
        var code = AppRunner.Execute(["--headless", "--frames", "5", "--stats"], world =>
        {
            booted++;
            // Overwritten at the end of each frame, so after the run it holds the number of the
            // last frame; the initial -1 would show that no frame ended.
            world.FrameEnding += () => frames = world.Time.FrameCount;
        }, output, new StringWriter());

        Assert.Equal(AppRunner.ExitOk, code);
        Assert.Equal(1, booted);
        Assert.Equal(5, frames);
        Assert.Contains("headless frames: 5", output.ToString());
        // The memory line: the working set, what Linux counts in it, and the collector's share.
        var memory = output.ToString().Split('\n').Single(l => l.StartsWith("headless memory: working set ", StringComparison.Ordinal));
        Assert.Contains("managed heap", memory);
        // The anonymous share is expected where /proc/self/status exists, so the check is skipped
        // on other systems.
        if (File.Exists("/proc/self/status")) Assert.Contains("(anonymous ", memory);
    }

    [Fact]
    public void Headless_run_ends_early_when_the_world_asks_to_quit()
    {
        var output = new StringWriter();
        AppRunner.Execute(["--headless", "--frames", "100", "--stats"], world =>
            world.FrameEnding += () => { if (world.Time.FrameCount == 3) world.RequestQuit(); }, output, TextWriter.Null);
        Assert.Contains("headless frames: 3,", output.ToString());
    }

    [Theory]
    // Unpaced, the fake clock steps 1/60 s a frame as fast as the frames run: 6,000 frames are 100 s of game time
    // and take a small part of that in real time.
    [InlineData(new[] { "--headless" }, 6000, 100.0)]
    [InlineData(new[] { "--headless", "--fps", "0" }, 6000, 100.0)]
    // Paced, each frame is 1/N s of game time and waits for its turn in real time.
    [InlineData(new[] { "--headless", "--fps", "120" }, 12, 0.1)]
    public void A_headless_run_steps_its_clock_unpaced_unless_a_pace_is_given(string[] args, int frames, double gameSeconds)
    {
        double time = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var code = AppRunner.Execute(args, world => world.FrameEnding += () =>
        {
            // The handler is called for each frame but acts on the chosen one, reading the clock
            // before it asks to quit. The run has no --frames limit, so this request is what ends
            // it.
            if (world.Time.FrameCount != frames) return;
            time = world.Time.UnscaledTime;
            world.RequestQuit();
        }, TextWriter.Null, TextWriter.Null);
        wall.Stop();
        Assert.Equal(AppRunner.ExitOk, code);
        // Unscaled time is compared to two decimals: 6000 frames / 60 = 100 s, and 12 frames / 120
        // = 0.1 s.
        Assert.Equal(gameSeconds, time, 2);
        // The unpaced cases must finish in under half their game time, 50 s for 100 s. The paced
        // case must last at least 0.09 s, leaving 10% for timer inaccuracy.
        if (gameSeconds > 1) Assert.True(wall.Elapsed.TotalSeconds < gameSeconds / 2, $"{frames} unpaced frames took {wall.Elapsed.TotalSeconds:0.0} s");
        else Assert.True(wall.Elapsed.TotalSeconds >= gameSeconds * 0.9, "a paced run waits for its frames");
    }

    [Fact]
    public void A_termination_request_from_another_thread_ends_a_headless_run_cleanly()
    {
        // The request arrives on a signal thread while frames run; the world quits on its own thread and is disposed.
        Action? terminate = null;
        var listening = false;
        var disposed = false;
        var quitting = false;
        var output = new StringWriter();
        var code = AppRunner.Execute(["--headless", "--frames", "100000", "--stats"], _ => world =>
        {
            world.Quitting += () => quitting = true;
            world.FrameEnding += () =>
            {
                // Waiting for the task makes the request arrive before frame 3 is over, so the
                // frame count checked below is predictable. The hook has already filled terminate
                // by then, since it is registered before frames run.
                if (world.Time.FrameCount == 3) Task.Run(() => terminate!()).Wait();
            };
        }, output, TextWriter.Null, onTerminate =>
        {
            terminate = onTerminate;
            listening = true;
            // The returned object is the registration; the runner must dispose it when the run is
            // over, and the flag proves it did.
            return new Disposable(() => disposed = true);
        });
        Assert.Equal(AppRunner.ExitOk, code);
        Assert.True(listening);
        Assert.True(disposed);
        Assert.True(quitting);
        // The request made during frame 3 takes effect one frame later, so 4 frames are counted,
        // unlike RequestQuit called directly on the world's thread, which stops at 3.
        Assert.Contains("headless frames: 4,", output.ToString());
    }

    /// <summary>
    /// Turns a delegate into an IDisposable so a test can record that the runner let go of its
    /// registration.
    /// </summary>
    private sealed class Disposable(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    [Fact]
    public void A_font_file_that_is_not_a_font_is_refused_with_one_line_before_any_window()
    {
        var notAFont = Path.Combine(Path.GetTempPath(), "orv-not-a-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // The file exists and has a font's extension, so the refusal must come from reading its
        // content and not from a missing path.
        File.WriteAllText(notAFont, "root:x:0:0:root:/root:/bin/bash\n");
        try
        {
            var error = new StringWriter();
            // The boot callback throws, so a run that got as far as booting could not produce the
            // single font message expected below.
            var code = AppRunner.Execute(["--font", notAFont, "--frames", "1"], _ => throw new InvalidOperationException("must not boot"), TextWriter.Null, error);
            Assert.Equal(AppRunner.ExitFailed, code);
            var text = error.ToString().TrimEnd();
            Assert.DoesNotContain('\n', text);
            Assert.Contains(notAFont, text);
            Assert.Contains("not a readable TrueType or OpenType font", text);
        }
        finally
        {
            File.Delete(notAFont);
        }
    }

    [Fact]
    public void Headless_run_with_a_data_folder_keeps_it_for_the_next_start()
    {
        // Two nested levels that do not exist yet: the run has to create them, and the clean-up
        // removes the unique parent along with the game folder.
        var folder = Path.Combine(Path.GetTempPath(), "orv-data-" + Guid.NewGuid().ToString("N"), "game");
        try
        {
            string? seen = null;
            AppRunner.Execute(["--headless", "--frames", "1", "--data", folder], world =>
            {
                seen = world.Storage.FolderPath;
                world.KeyValueStore.SetString("started", "yes");
                world.KeyValueStore.Save();
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(Path.GetFullPath(folder), Path.GetFullPath(seen!));

            string? stored = null;
            // A second, separate run on the same folder reads the value back; "no" is the fallback
            // that would appear if Save had not reached the disk.
            AppRunner.Execute(["--headless", "--frames", "1", "--data", folder], world => stored = world.KeyValueStore.GetString("started", "no"),
                TextWriter.Null, TextWriter.Null);
            Assert.Equal("yes", stored);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [Fact]
    public void Render_scale_option_reaches_the_world_before_the_boot()
    {
        float seen = 0;
        AppRunner.Execute(["--headless", "--frames", "1", "--render-scale", "0.5"],
            world => seen = Rendering.RenderSettings.Of(world).RenderScale, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0.5f, seen);
    }

    [Fact]
    public void Bad_arguments_exit_with_the_reason_and_the_usage_and_run_nothing()
    {
        var error = new StringWriter();
        // "zero" is refused while parsing, which has its own exit code, ExitBadArguments, distinct
        // from the ExitFailed used once the arguments are valid but the run cannot go on.
        var code = AppRunner.Execute(["--frames", "zero"], _ => throw new InvalidOperationException("must not boot"), TextWriter.Null, error);
        Assert.Equal(AppRunner.ExitBadArguments, code);
        Assert.Contains("--frames", error.ToString());
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void Help_and_screenshot_check_run_without_a_host()
    {
        var output = new StringWriter();
        // Neither option starts a world, which the throwing callback demonstrates. Help goes to
        // the output writer with ExitOk; a failed check goes to the error writer with ExitFailed.
        Assert.Equal(AppRunner.ExitOk, AppRunner.Execute(["--help"], _ => throw new InvalidOperationException(), output, TextWriter.Null));
        Assert.Contains("--screenshot", output.ToString());

        var error = new StringWriter();
        var missing = Path.Combine(Path.GetTempPath(), "orv-no-such-shot-" + Guid.NewGuid().ToString("N") + ".png");
        Assert.Equal(AppRunner.ExitFailed, AppRunner.Execute(["--check-screenshot", missing], _ => throw new InvalidOperationException(), TextWriter.Null, error));
        Assert.Contains("does not exist", error.ToString());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_clean_failure_naming_it()
    {
        // GetTempFileName creates the file, so the path exists but is not a folder.
        var file = Path.GetTempFileName();
        try
        {
            var error = new StringWriter();
            var code = AppRunner.Execute(["--headless", "--frames", "1", "--data", file], _ => { }, TextWriter.Null, error);
            Assert.Equal(AppRunner.ExitFailed, code);
            // The whole error text is compared, so a stack trace or an extra line would fail the
            // test.
            Assert.Equal("The data folder " + file + " is a file, not a folder." + Environment.NewLine, error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Missing_font_is_a_clean_failure_naming_it()
    {
        var error = new StringWriter();
        var code = AppRunner.Execute(["--font", "/no/such/dir/Missing.ttf", "--frames", "1"], _ => { }, TextWriter.Null, error);
        Assert.Equal(AppRunner.ExitFailed, code);
        Assert.Contains("Missing.ttf", error.ToString());
    }
}

/// <summary>
/// Boots the real GameApp through AppRunner. The factory passed to Execute stores the app in a
/// local variable, because Execute returns just an exit code while the test still needs Failed and
/// Dispose. That variable stays null if Execute fails before calling the factory, hence the
/// null-conditional disposal in the finally blocks.
/// </summary>
public class GameAppTests
{
    /// <summary>Output that signals once a line starting with the prefix was written.</summary>
    private sealed class LineSignal(string prefix) : StringWriter
    {
        /// <summary>
        /// Stays set once raised, so a later wait returns at once.
        /// </summary>
        public ManualResetEventSlim Seen { get; } = new();

        public override void WriteLine(string? value)
        {
            // StringWriter is not thread-safe, and lines may come from more than one thread. The
            // line is stored before the signal is raised, so a thread that wakes up finds it
            // written.
            lock (this) base.WriteLine(value);
            if (value is not null && value.StartsWith(prefix, StringComparison.Ordinal)) Seen.Set();
        }
    }

    [Fact]
    public void A_headless_start_without_auto_consent_stops_at_the_consent_naming_the_option()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        GameApp? game = null;
        try
        {
            // The huge frame limit is a backstop: the run is expected to end by itself when
            // start-up stops at the consent, long before 2,000,000 frames.
            var code = AppRunner.Execute(["--headless", "--frames", "2000000", "--exit-at-map"],
                options => (game = new GameApp(options, output, error)).Boot, output, error);
            // The runner itself ends normally here; the unfinished start-up is reported through
            // GameApp.Failed, so both have to be looked at.
            Assert.Equal(AppRunner.ExitOk, code);
        }
        finally
        {
            game?.Dispose();
        }
        Assert.True(game!.Failed);
        Assert.Contains("--auto-consent", error.ToString());
        Assert.DoesNotContain("turf map reached", output.ToString());
    }

    [Fact]
    public void Unreadable_settings_are_kept_aside_and_the_player_is_told()
    {
        var data = Path.Combine(Path.GetTempPath(), "orv-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Invalid JSON placed before the start, so the app meets it on its first read of the
        // settings.
        File.WriteAllText(Path.Combine(data, "settings.json"), "garbage{");
        var error = new StringWriter();
        GameApp? game = null;
        try
        {
            AppRunner.Execute(["--headless", "--frames", "1", "--data", data],
                options => (game = new GameApp(options, TextWriter.Null, error)).Boot, TextWriter.Null, error);
        }
        finally
        {
            game?.Dispose();
        }
        try
        {
            Assert.Contains("The settings file " + Path.Combine(data, "settings.json") + " could not be read", error.ToString());
            // The damaged content must survive unchanged under the .corrupt name, leaving the
            // player something to recover from.
            Assert.Equal("garbage{", File.ReadAllText(Path.Combine(data, "settings.json.corrupt")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_development_server_stops_and_the_data_folder_is_let_go_as_the_world_ends()
    {
        var data = Path.Combine(Path.GetTempPath(), "orv-world-end-" + Guid.NewGuid().ToString("N"));
        // The server keeps this file while it runs, so its absence after the run is the sign that
        // it stopped.
        var connectionFile = Path.Combine(data, "devserver", Orv.DevServer.DevServerHost.ConnectionFileName);
        var output = new LineSignal("development server: ");
        GameApp? game = null;
        try
        {
            var code = AppRunner.Execute(["--headless", "--frames", "3", "--data", data], options => world =>
            {
                (game = new GameApp(options, output, TextWriter.Null)).Boot(world);
                // The frames wait for the server's start: the run then ends with it running.
                world.Updated += () => Assert.True(output.Seen.Wait(TimeSpan.FromMinutes(1)));
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(AppRunner.ExitOk, code);
            // The run is over but the app not yet disposed: the server stopped with the world (a running server
            // describes itself in its connection file) and another game may take the folder.
            Assert.True(output.Seen.IsSet);
            // The folder shows that the server really was set up, which gives the missing
            // connection file its meaning.
            Assert.True(Directory.Exists(Path.Combine(data, "devserver")));
            Assert.False(File.Exists(connectionFile));
            // Taking the lock throws DataFolderException while another holder has it, so getting
            // past this line is the check.
            using (GameApp.LockDataFolder(data)) { }
        }
        finally
        {
            game?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_second_game_on_a_data_folder_is_refused_until_the_first_lets_go()
    {
        var data = Path.Combine(Path.GetTempPath(), "orv-locked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The lock is held for the length of this block; the second attempt inside it is
            // refused even within the same process.
            using (GameApp.LockDataFolder(data))
            {
                var refused = Assert.Throws<DataFolderException>(() => GameApp.LockDataFolder(data));
                Assert.Contains("Another game is running on the data folder " + data, refused.Message);
            }
            // Succeeds because the first lock was disposed at the end of the block above. It is
            // released before the folder is deleted, as the using scope ends ahead of the finally
            // block.
            using var again = GameApp.LockDataFolder(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_headless_start_up_that_fails_ends_the_run_as_a_failure_in_one_line()
    {
        var data = Path.Combine(Path.GetTempPath(), "orv-failing-" + Guid.NewGuid().ToString("N"));
        // A folder in place of the settings file cannot be opened as a file, which makes start-up
        // fail in a different way from the unreadable text that is set aside in the test above.
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        var output = new StringWriter();
        var error = new StringWriter();
        GameApp? game = null;
        try
        {
            AppRunner.Execute(["--headless", "--frames", "2000000", "--exit-at-map", "--auto-consent", "--data", data],
                options => (game = new GameApp(options, output, error)).Boot, output, error);
        }
        finally
        {
            game?.Dispose();
            Directory.Delete(data, recursive: true);
        }
        // The exit code is not checked here; the failure is read from the app, and the missing map
        // line confirms that start-up did not complete.
        Assert.True(game!.Failed);
        Assert.Contains("The start-up failed: ", error.ToString());
        Assert.DoesNotContain("turf map reached", output.ToString());
    }

    [Fact]
    public void A_development_server_folder_that_cannot_be_used_stops_the_start_with_one_line_naming_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "orv-no-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A file where the server's folder belongs: neither its certificate nor its store can be made.
        File.WriteAllText(Path.Combine(data, "devserver"), "");
        var error = new StringWriter();
        GameApp? game = null;
        int code;
        try
        {
            code = AppRunner.Execute(["--headless", "--frames", "2000000", "--exit-at-map", "--auto-consent", "--data", data],
                options => (game = new GameApp(options, TextWriter.Null, error)).Boot, TextWriter.Null, error);
        }
        finally
        {
            // Ends although the server's start, waiting for the certificate, failed with it.
            game?.Dispose();
            Directory.Delete(data, recursive: true);
        }
        Assert.Equal(AppRunner.ExitFailed, code);
        // Single fails on a second line, so the same fault must not be reported twice, once by the
        // certificate and again by the server's start.
        var line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The development server's data folder " + Path.Combine(data, "devserver") + " cannot be used: ", line);
    }

    /// <summary>
    /// Known markup such as color and b is removed, while angle brackets around other text are
    /// kept. In the last row the C# literal is a backslash followed by n, which must pass through
    /// without becoming a line break.
    /// </summary>
    [Theory]
    [InlineData("<color=#808080FF>[ </color><b>Game.Bind:</b> <color=#FFFFFFFF>Binded service</color>", "[ Game.Bind: Binded service")]
    [InlineData("Batch result = {\"a\":\"<not a tag>\"}", "Batch result = {\"a\":\"<not a tag>\"}")]
    [InlineData("plain \\n text", "plain \\n text")]
    public void Log_lines_reach_the_console_without_their_markup(string line, string expected)
    {
        var console = new StringWriter();
        new PlainTextWriter(console).WriteLine(line);
        Assert.Equal(expected + Environment.NewLine, console.ToString());
    }
}
