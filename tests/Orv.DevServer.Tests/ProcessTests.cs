/*
 * Launches Orv.DevServer.dll with arguments that cannot work and checks its exit code and its one
 * line on stderr. Each name in Refusals picks arguments, exit code and expected text in the test's
 * switch, where helper methods prepare the blocking file or folder. Run then starts the process
 * and gathers both output streams. The temporary folder and the occupied port are set up by the
 * constructor and last until Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Orv.DevServer.Tests;

/// <summary>
/// The standalone server as its user runs it, in a process of its own: what it cannot do where it is told to is
/// refused in one line with its exit code, never a stack trace.
/// </summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orv-devserver-process", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Port 0 lets the system choose a free port, so the real number is known only after Start. The
    /// listener stays open during the test, which keeps that port occupied for the child process.
    /// </summary>
    private readonly TcpListener _taken = new(IPAddress.Loopback, 0);

    public ProcessTests()
    {
        Directory.CreateDirectory(_root);
        _taken.Start();
    }

    private int TakenPort => ((IPEndPoint)_taken.LocalEndpoint).Port;

    public void Dispose()
    {
        _taken.Stop();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A data folder left by a server that is gone: its connection file names a port nothing listens on.</summary>
    private string GoneServerFolder(out int port)
    {
        var folder = Path.Combine(_root, "gone");
        Directory.CreateDirectory(folder);
        port = DevServerHost.FreeLoopbackPort();
        // The connection file and the key file are both present, so the command gets as far as
        // connecting. The expected message is then about the silent address, not about a missing
        // file.
        File.WriteAllText(Path.Combine(folder, DevServerHost.ConnectionFileName),
            "{\"baseAddress\":\"https://127.0.0.1:" + port + "/\",\"certificateSha256\":\"" + new string('A', 64) + "\"}");
        File.WriteAllText(Path.Combine(folder, "admin.key"), new string('k', 64));
        return folder;
    }

    public static TheoryData<string> Refusals =>
        ["https port taken", "mqtt port taken", "data folder under a file", "data folder not writable", "push to a gone server",
         "push a missing body file", "load from a gone server"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_start_or_command_that_cannot_work_ends_in_one_line_and_its_exit_code(string situation)
    {
        var user = Guid.NewGuid().ToString();
        var data = Path.Combine(_root, "data");
        // Exit code 2 goes with a port, folder or body file that cannot be used, and 1 with a
        // server that does not answer. The body file case also gets a gone server's folder, yet
        // must end with 2, so the file has to be read before any connection is tried.
        var (args, exitCode, line) = situation switch
        {
            "https port taken" => (new[] { "--data", data, "--port", TakenPort.ToString() }, 2,
                "The HTTPS port " + TakenPort + " (--port) is in use"),
            "mqtt port taken" => (["--data", data, "--mqtt-port", TakenPort.ToString()], 2,
                "The MQTT port " + TakenPort + " (--mqtt-port) is in use"),
            "data folder under a file" => UnderAFile(),
            "data folder not writable" => KeyFileIsAFolder(),
            "push to a gone server" => (["push", "--user", user, "--type", "offersUpdate", "--body", "{}", "--data", GoneServerFolder(out var port)], 1,
                "No server answers at https://127.0.0.1:" + port + "/"),
            "push a missing body file" => (["push", "--user", user, "--type", "offersUpdate", "--body", "@" + Path.Combine(_root, "missing.json"), "--data", GoneServerFolder(out _)], 2,
                "The --body file " + Path.Combine(_root, "missing.json") + " cannot be read"),
            "load from a gone server" => (["load", "--data", GoneServerFolder(out var loadPort), "--seconds", "1", "--warmup", "0"], 1,
                "No server answers at https://127.0.0.1:" + loadPort + "/"),
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };

        var (exit, output, error) = Run(args);

        // Trimming removes the carriage return of Windows line ends, and empty entries are
        // dropped, so only lines with text count.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "stderr: " + error);
        Assert.Contains(line, lines[0], StringComparison.Ordinal);
        Assert.Equal(exitCode, exit);
        // Frames of a .NET stack trace start with this indented "at", so its absence from both
        // streams shows that no trace was printed.
        Assert.DoesNotContain("   at ", output + error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output + error, StringComparison.Ordinal);
    }

    /// <summary>
    /// No directory can be created beneath a regular file, so this refusal does not depend on the
    /// permissions of the account running the tests.
    /// </summary>
    private (string[], int, string) UnderAFile()
    {
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "");
        return (["--data", Path.Combine(file, "data")], 2,
            "The data folder " + Path.Combine(file, "data") + " (--data) cannot be used: " + file + " is a file");
    }

    private (string[], int, string) KeyFileIsAFolder()
    {
        // The signing key cannot be written where a folder stands in its place.
        var folder = Path.Combine(_root, "blocked");
        Directory.CreateDirectory(Path.Combine(folder, "token-signing.key"));
        // The expected text stops at the colon because it is matched with Contains; the reason
        // that follows is left open.
        return (["--data", folder], 2, "The data folder " + folder + " (--data) cannot be used: ");
    }

    private static (int Exit, string Output, string Error) Run(string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orv.DevServer.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. If a pipe filled up with nobody reading it, the child
        // would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A server that starts after all would keep running, so after two minutes it is killed
        // with its children and the test fails with the arguments used.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The server did not end: " + string.Join(' ', args));
        }

        return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
