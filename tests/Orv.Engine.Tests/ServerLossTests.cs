using System.Diagnostics;
using Orv.App;

namespace Orv.Engine.Tests;

/// <summary>The game and the development server as the processes a player or a script starts.</summary>
public class ServerLossTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// A program beside the tests, run by the same runtime, its output lines collected and watched. Each stream is read
    /// by a thread of its own, not by the pool's: the other tests of the run may keep every pool thread busy, and a watch
    /// that acts on a line (stopping the server) must act while the program is still where that line was written.
    /// </summary>
    private sealed class Program : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _output = new();
        private readonly List<string> _error = new();
        private readonly List<(Func<string, bool> Match, Action<string> Then)> _watches = new();
        private readonly Thread[] _readers;

        public Program(string assembly, params string[] args)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.IsPathRooted(assembly) ? assembly : Path.Combine(AppContext.BaseDirectory, assembly));
            foreach (var arg in args) start.ArgumentList.Add(arg);
            _process = new Process { StartInfo = start };
            _process.Start();
            _readers = [Read(_process.StandardOutput, _output), Read(_process.StandardError, _error)];
        }

        private Thread Read(StreamReader stream, List<string> into)
        {
            var reader = new Thread(() =>
            {
                while (stream.ReadLine() is { } line) Received(into, line);
            }) { IsBackground = true, Name = "program output" };
            reader.Start();
            return reader;
        }

        public string Output { get { lock (_watches) return string.Join('\n', _output); } }

        public IReadOnlyList<string> ErrorLines { get { lock (_watches) return _error.ToArray(); } }

        /// <summary>Runs <paramref name="then"/> (on the reading thread) at the first output line that matches.</summary>
        public void When(Func<string, bool> match, Action<string> then)
        {
            lock (_watches)
            {
                if (_output.Find(l => match(l)) is { } seen) then(seen);
                else _watches.Add((match, then));
            }
        }

        /// <summary>What follows <paramref name="heading"/> on the first output line that starts with it.</summary>
        public string WaitForLine(string heading)
        {
            using var seen = new ManualResetEventSlim();
            var value = "";
            When(l => l.TrimStart().StartsWith(heading, StringComparison.Ordinal), line =>
            {
                value = line.TrimStart()[heading.Length..].Trim();
                seen.Set();
            });
            Assert.True(seen.Wait(Limit), $"no line '{heading}' in:\n{Output}\n{string.Join('\n', ErrorLines)}");
            return value;
        }

        /// <summary>The program's exit code, once it has ended and its last output lines are read.</summary>
        public int WaitForExit()
        {
            Assert.True(_process.WaitForExit(Limit), "the program did not end");
            foreach (var reader in _readers) Assert.True(reader.Join(Limit), "the program's output did not end");
            return _process.ExitCode;
        }

        /// <summary>Ends the program at once (it starts no programs of its own, so no tree of processes is looked for).</summary>
        public void Kill() => _process.Kill();

        private void Received(List<string> lines, string line)
        {
            lock (_watches)
            {
                lines.Add(line);
                if (!ReferenceEquals(lines, _output)) return;
                for (var i = _watches.Count - 1; i >= 0; i--)
                {
                    if (!_watches[i].Match(line)) continue;
                    _watches[i].Then(line);
                    _watches.RemoveAt(i);
                }
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            foreach (var reader in _readers) reader.Join(Limit);
            _process.Dispose();
        }
    }

    /// <summary>The game as its own build left it (this test project's configuration), ready to start with dotnet.</summary>
    private static string GameBuild
    {
        get
        {
            var output = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
            var configuration = Path.GetFileName(Path.GetDirectoryName(output))!;
            return Path.GetFullPath(Path.Combine(output, "..", "..", "..", "..", "..", "src", "App", "bin", configuration, "net10.0", "Orv.App.dll"));
        }
    }

    [Fact]
    public void An_unattended_run_whose_server_dies_under_way_stops_with_a_failure_naming_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "orv-server-loss-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var server = new Program("Orv.DevServer.dll", "--data", Path.Combine(root, "server"), "--log-level", "Warning");
            var address = server.WaitForLine("Gateway:");
            var pin = server.WaitForLine("Certificate SHA-256 pin:");
            using var game = new Program(GameBuild, "--headless", "--exit-at-map", "--auto-consent", "--log",
                "--data", Path.Combine(root, "game"), "--server", address, "--server-pin", pin);
            // The server goes away once the game has loaded the player's state: the opening then plays on a dead line.
            game.When(l => l.Contains("Server started successfully", StringComparison.Ordinal), _ => server.Kill());

            var code = game.WaitForExit();

            Assert.Equal(AppRunner.ExitFailed, code);
            Assert.DoesNotContain("turf map reached", game.Output);
            var reason = Assert.Single(game.ErrorLines, l => l.StartsWith(GameApp.StartUpFailedLine, StringComparison.Ordinal)
                || l.StartsWith(GameApp.ConnectionLostLine, StringComparison.Ordinal));
            Assert.Contains("failed", reason[reason.IndexOf(':')..], StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
