/*
 * Measures how many batches a gateway handles and how long each takes. RunAsync reads the
 * settings, finds or starts a server, hands over to MeasureAsync and turns the result into an exit
 * code. MeasureAsync signs up all players first and only then starts the one clock they share;
 * each player sends batches in a loop until that clock passes the end. Players keep their own
 * lists, merged after all have finished, so nothing needs a lock. A refused sign-up ends the run,
 * whereas a failed batch is only counted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Orv.DevServer.Security;

namespace Orv.DevServer;

/// <summary>
/// "load": drives a server with the game's batches and prints throughput and latency. Each worker is a player of
/// its own (account, token, session) sending one batch after another: the state call and one command, or the
/// command alone. The server is found through the connection file of <c>--data</c>, given by <c>--server</c> and
/// <c>--server-pin</c>, or, with neither, started in this process on a throw-away data folder.
/// </summary>
internal static class LoadCommand
{
    /// <summary>
    /// The defaults named here are set in TryRead, so both must be changed together.
    /// </summary>
    public const string Usage = """
        usage: load [--data DIR | --server URL --server-pin SHA256] [--workers N] [--seconds S] [--warmup S]
                    [--command FEATURE/NAME] [--arguments JSON] [--without-state]
          --data DIR        find a running server through DIR/connection.json
          --server URL      or name its gateway and the SHA-256 pin of its certificate
                            (with neither, a server is started in this process on a throw-away folder)
          --workers N       players sending at once, one batch in flight each (default 16)
          --seconds S       measured time (default 60), after --warmup S unmeasured seconds (default 5)
          --command F/N     the command of each batch (default load/touch, which no handler knows: journaled only)
          --arguments JSON  its arguments (default {"n": <batch number>})
          --without-state   batches of the command alone, without the state call
        """;

    /// <summary>How long one request may take.</summary>
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Both values are sent with every request and must satisfy the gateway's header check, so the
    /// platform has to be one of its accepted names. A server whose forbidden version range covers
    /// this version refuses the sign-up.
    /// </summary>
    private const string Version = "1.0.0";
    private const string Platform = "un";

    /// <summary>
    /// Returns 2 for unusable arguments, 1 when at least one measured batch failed, and 0
    /// otherwise. Failures of the server connection or the sign-up leave as exceptions, after the
    /// clean-up in the finally block.
    /// </summary>
    public static async Task<int> RunAsync(DevServerOptions options, IReadOnlyDictionary<string, string> arguments)
    {
        if (!TryRead(arguments, out var settings, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        DevServerHost? own = null;
        string? ownFolder = null;
        try
        {
            Uri baseAddress;
            string pin;
            // An explicit server wins over a data folder when both are given. TryRead refuses a
            // server without a pin, so the pin is not null here.
            if (settings.Server is { } server)
            {
                baseAddress = server;
                pin = settings.Pin!;
            }
            else if (arguments.TryGetValue("data", out var folder) || arguments.TryGetValue("DataFolder", out folder))
            {
                (baseAddress, pin) = CommandFailure.ReadConnectionFile(Path.GetFullPath(folder));
            }
            else
            {
                // The random part keeps simultaneous runs apart. The name is kept before the
                // server starts, so the folder is removed even when StartAsync throws.
                ownFolder = Path.Combine(Path.GetTempPath(), "orv-load-" + Guid.NewGuid().ToString("N"));
                options.DataFolder = ownFolder;
                own = await DevServerHost.StartAsync(options);
                baseAddress = own.BaseAddress;
                pin = own.CertificateThumbprint;
            }

            Console.WriteLine("load: " + settings.Workers + " workers against " + baseAddress + ", " +
                              (settings.WithState ? "state call + " : "") + settings.Feature + "/" + settings.Name +
                              " per batch, " + settings.Warmup.TotalSeconds + " s warm-up, " + settings.Duration.TotalSeconds + " s measured");
            var result = await CommandFailure.TalkingTo(baseAddress, RequestTimeout, () => MeasureAsync(baseAddress, pin, settings));
            Console.WriteLine(result.Describe());
            return result.Failed == 0 ? 0 : 1;
        }
        finally
        {
            // The server must stop before its data folder is deleted, as it works in that folder
            // until then.
            if (own is not null)
            {
                await own.StopAsync();
            }

            if (ownFolder is not null)
            {
                try
                {
                    // A folder that is missing or cannot be removed raises an IOException, which
                    // is ignored so that it does not replace the outcome of the run.
                    Directory.Delete(ownFolder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    /// <summary>
    /// The checked options of a run, as made by TryRead. Server and Pin are either both set or both
    /// null. Arguments is null when each batch should carry its own number instead of a fixed text.
    /// </summary>
    internal sealed record Settings(Uri? Server, string? Pin, int Workers, TimeSpan Duration, TimeSpan Warmup,
        string Feature, string Name, string? Arguments, bool WithState);

    /// <summary>
    /// Outcome of the measured time. Batches counts successful ones only, with Failed beside it.
    /// LatenciesMs must be sorted ascending, because the percentiles and the maximum are read by
    /// position.
    /// </summary>
    internal sealed record Result(int Workers, TimeSpan Duration, long Batches, long Failed, double[] LatenciesMs)
    {
        /// <summary>
        /// Divides by the configured time, not the elapsed one. A batch sent just before the end
        /// and answered after it is still counted.
        /// </summary>
        public double PerSecond => Batches / Duration.TotalSeconds;

        public double Percentile(double p)
        {
            if (LatenciesMs.Length == 0) return 0;
            // Takes the value at the nearest rank without interpolating. With 5 latencies and p =
            // 0.5, 2.5 rounds up to 3 and gives index 2, the middle one; p = 0.9 gives index 4,
            // the largest. The clamp covers p = 0, which would give -1.
            var index = (int)Math.Ceiling(p * LatenciesMs.Length) - 1;
            return LatenciesMs[Math.Clamp(index, 0, LatenciesMs.Length - 1)];
        }

        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"load: {Batches} batches in {Duration.TotalSeconds:0.#} s: {PerSecond:0} batches/s, latency p50 {Percentile(0.5):0.00} ms, " +
            $"p90 {Percentile(0.9):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {(LatenciesMs.Length == 0 ? 0 : LatenciesMs[^1]):0.00} ms; {Failed} failed");
    }

    /// <summary>
    /// Checks the options before anything is started or contacted. On false, problem holds the text
    /// to print and settings is null despite its type, so it must not be used.
    /// </summary>
    internal static bool TryRead(IReadOnlyDictionary<string, string> arguments, out Settings settings, out string problem)
    {
        settings = null!;
        problem = "";
        Uri? server = null;
        string? pin = null;
        if (arguments.TryGetValue("server", out var serverText))
        {
            // Only https will do, because the pin is compared with the certificate the server
            // presents.
            if (!Uri.TryCreate(serverText, UriKind.Absolute, out server) || server.Scheme != Uri.UriSchemeHttps)
            {
                problem = "--server must be an https address, not '" + serverText + "'.";
                return false;
            }

            if (!arguments.TryGetValue("server-pin", out pin) || pin.Length == 0)
            {
                problem = "--server needs --server-pin.";
                return false;
            }
        }

        // The chain stops at the first bad number, so problem describes that one. Only the warm-up
        // may be 0; a measured time of at least 1 second also keeps PerSecond from dividing by
        // zero.
        if (!ReadNumber(arguments, "workers", 16, 1, 1024, out var workers, ref problem)
            || !ReadNumber(arguments, "seconds", 60, 1, 86_400, out var seconds, ref problem)
            || !ReadNumber(arguments, "warmup", 5, 0, 3_600, out var warmup, ref problem))
        {
            return false;
        }

        var command = arguments.TryGetValue("command", out var commandText) ? commandText : "load/touch";
        // Splits at the first slash: "load/touch" has it at 4 and gives "load" and "touch", while
        // "a/b/c" gives "a" and "b/c". No slash (-1), a leading one or a trailing one is refused.
        var slash = command.IndexOf('/');
        if (slash <= 0 || slash == command.Length - 1)
        {
            problem = "--command must be FEATURE/NAME, not '" + command + "'.";
            return false;
        }

        string? commandArguments = null;
        if (arguments.TryGetValue("arguments", out var argumentsText))
        {
            try
            {
                // Parsed only as a check. BatchBody later inserts the text as it stands, so broken
                // JSON here would break every batch.
                using var _ = JsonDocument.Parse(argumentsText);
            }
            catch (JsonException e)
            {
                problem = "--arguments is not JSON: " + e.Message;
                return false;
            }

            commandArguments = argumentsText;
        }

        settings = new Settings(server, pin, workers, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(warmup),
            command[..slash], command[(slash + 1)..], commandArguments, !arguments.ContainsKey("without-state"));
        return true;
    }

    private static bool ReadNumber(IReadOnlyDictionary<string, string> arguments, string name, int fallback, int min, int max,
        out int value, ref string problem)
    {
        // The fallback survives only when the option is absent; a failed parse overwrites value
        // with 0, so callers must heed the false result. NumberStyles.None admits digits alone,
        // which refuses "-5", " 5" and "1,000".
        value = fallback;
        if (!arguments.TryGetValue(name, out var text)) return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        problem = "--" + name + " must be a whole number from " + min + " to " + max + ", not '" + text + "'.";
        return false;
    }

    /// <summary>
    /// Carries out warm-up and measurement against a running server. All players share one
    /// HttpClient, and the pin is handed to its handler.
    /// </summary>
    internal static async Task<Result> MeasureAsync(Uri baseAddress, string pin, Settings settings)
    {
        var handler = CertificatePin.CreateHttpHandler(pin);
        // Allows one connection per worker, so that workers do not wait for each other's
        // connection and add that wait to the latencies.
        handler.MaxConnectionsPerServer = settings.Workers;
        using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = RequestTimeout };
        // Finished before the clock starts, so creating accounts and sessions costs no measured
        // time. If one sign-up fails, the whole run ends here.
        var players = await Task.WhenAll(Enumerable.Range(0, settings.Workers).Select(_ => Player.SignUpAsync(http)));

        var clock = Stopwatch.StartNew();
        var measureFrom = settings.Warmup;
        // Both limits are counted from the same start: 5 s of warm-up and 60 s measured give an
        // end at 65 s.
        var end = settings.Warmup + settings.Duration;
        var workers = players.Select(player => Task.Run(() => player.RunAsync(http, settings, clock, measureFrom, end))).ToArray();
        var counts = await Task.WhenAll(workers);
        // Stopwatch ticks become milliseconds through the timer's frequency: at 10,000,000 ticks
        // per second, 25,000 ticks are 2.5 ms.
        var latencies = counts.SelectMany(c => c.Latencies).Select(t => t * 1000.0 / Stopwatch.Frequency).ToArray();
        Array.Sort(latencies);
        return new Result(settings.Workers, settings.Duration, latencies.Length, counts.Sum(c => c.Failed), latencies);
    }

    private sealed class Player(string token)
    {
        /// <summary>
        /// Creates a new account from a random secret and opens a session for it, since batches are
        /// run for a player with a session. Throws when either step is refused.
        /// </summary>
        public static async Task<Player> SignUpAsync(HttpClient http)
        {
            var secret = Guid.NewGuid().ToString("D");
            using var account = await PostAsync(http, "/rpc/account/createAccount", null,
                "{\"secret\":\"" + secret + "\"}");
            var token = account.RootElement.GetProperty("value").GetProperty("accessToken").GetString()!;
            using var session = await PostAsync(http, "/rpc/session/initSession", token, "{\"branch\":\"trunk\"}");
            // Reading the id only proves that the answer has one, as a missing property throws. It
            // is not kept, because batches identify the player by the token.
            _ = session.RootElement.GetProperty("value").GetProperty("sessionId");
            return new Player(token);
        }

        /// <summary>
        /// Sends one batch at a time, waiting for each answer before the next, so the load follows
        /// from the number of workers and the server's speed. Latencies are returned in Stopwatch
        /// ticks.
        /// </summary>
        public async Task<(List<long> Latencies, long Failed)> RunAsync(HttpClient http, Settings settings, Stopwatch clock,
            TimeSpan measureFrom, TimeSpan end)
        {
            // Room for 65,536 entries up front spares the list most of its regrowth during the
            // measurement.
            var latencies = new List<long>(1 << 16);
            long failed = 0;
            var number = 0;
            while (clock.Elapsed < end)
            {
                // Built before the timestamp is taken, so composing the text does not count as
                // latency. The number also advances during the warm-up.
                var body = BatchBody(settings, number++);
                var started = Stopwatch.GetTimestamp();
                var ok = await SendBatchAsync(http, body, settings.WithState ? 2 : 1);
                var took = Stopwatch.GetTimestamp() - started;
                // What counts is when a batch ends. With 5 s of warm-up, one sent at 4.9 s and
                // answered at 5.1 s is recorded with its full 0.2 s; one answered earlier is
                // dropped, even if it failed.
                if (clock.Elapsed <= measureFrom) continue;
                if (ok) latencies.Add(took);
                else failed++;
            }

            return (latencies, failed);
        }

        /// <summary>
        /// True only when the envelope has a value, no single result holds an error, and there are
        /// as many responses as calls. The status alone says little, because the gateway sends
        /// refusals with 200 too. A timeout arrives as TaskCanceledException and, like a connection
        /// fault or an answer of unexpected shape, counts as a failed batch without stopping the
        /// worker.
        /// </summary>
        private async Task<bool> SendBatchAsync(HttpClient http, string body, int calls)
        {
            try
            {
                using var request = Request("/rpc/batch", token, body);
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) return false;
                using var document = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
                if (!document.RootElement.TryGetProperty("value", out var value)) return false;
                var answered = 0;
                foreach (var answer in value.GetProperty("responses").EnumerateArray())
                {
                    if (answer.GetProperty("result").TryGetProperty("error", out _)) return false;
                    answered++;
                }

                return answered == calls;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return false;
            }
        }

        /// <summary>
        /// Composes the batch as text. Feature and name go through the serialiser, which quotes and
        /// escapes them, while the arguments are inserted unchanged because TryRead has checked
        /// that they are JSON. Each call gets a new operation id, so no two calls share one.
        /// </summary>
        private static string BatchBody(Settings settings, int number)
        {
            var time = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
            var body = new StringBuilder(256).Append("{\"timestamp\":\"").Append(time).Append("\",\"requests\":[");
            if (settings.WithState)
            {
                // The state call comes first and ends with a comma, so the command can follow
                // directly. It makes the batch two calls long, the number RunAsync passes to
                // SendBatchAsync.
                body.Append("{\"operationId\":\"").Append(Guid.NewGuid().ToString("D"))
                    .Append("\",\"feature\":\"state-fusion\",\"name\":\"getState\",\"arguments\":{}},");
            }

            body.Append("{\"operationId\":\"").Append(Guid.NewGuid().ToString("D"))
                .Append("\",\"feature\":").Append(JsonSerializer.Serialize(settings.Feature))
                .Append(",\"name\":").Append(JsonSerializer.Serialize(settings.Name))
                .Append(",\"arguments\":").Append(settings.Arguments ?? "{\"n\":" + number.ToString(CultureInfo.InvariantCulture) + "}")
                .Append("}]}");
            return body.ToString();
        }

        /// <summary>
        /// Posts one sign-up request and returns its envelope, which is sure to have a "value". The
        /// caller owns the document and must dispose it. An HTTP error, an answer that is not JSON
        /// or a refusal becomes a CommandFailure naming the path.
        /// </summary>
        private static async Task<JsonDocument> PostAsync(HttpClient http, string path, string? token, string body)
        {
            using var request = Request(path, token, body);
            using var response = await http.SendAsync(request);
            if (!response.IsSuccessStatusCode)
            {
                throw new CommandFailure("The server at " + http.BaseAddress + " answered " + path + " with HTTP " + (int)response.StatusCode + ".", 1);
            }

            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
            }
            catch (JsonException e)
            {
                throw new CommandFailure("The server at " + http.BaseAddress + " answered " + path + " with no JSON: " + e.Message, 1);
            }

            if (!document.RootElement.TryGetProperty("value", out _))
            {
                // The text has to be taken before the document is disposed, since its elements
                // cannot be read afterwards.
                var text = document.RootElement.GetRawText();
                document.Dispose();
                throw new CommandFailure("The server at " + http.BaseAddress + " refused " + path + ": " + text, 1);
            }

            return document;
        }

        private static HttpRequestMessage Request(string path, string? token, string body)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
            };
            // Replaces the content type set by StringContent, which would also carry a charset.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Add("X-Application-Version", Version);
            request.Headers.Add("X-Application-Platform", Platform);
            // Absent only for createAccount, which is called before the player has a token.
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return request;
        }
    }
}
