using System.Diagnostics;
using System.Globalization;
using System.Text;
using static Orv.App.MemoryReport;

namespace Orv.App;

/// <summary>
/// The soak (<c>--bot --soak MINUTES</c>): the bot's loop played round after round, each round a new player in its own
/// throw-away data folder (with its in-process server), until the minutes have passed. Once a minute it prints the
/// process's working set and managed heap, and after each round the working set once the round's game is gone (after
/// a full collection); at the end one summary line: the rounds and how many passed, the exceptions and error lines
/// logged, and those round-end working sets after the first five minutes. Exit code 0 only
/// when every round passed, no exception was logged and the working set stayed within 5 % after the first five minutes.
/// The rounds' step lines are left out; each round's summary line is kept, and with --stats the figures of each start's window.
/// </summary>
public static class SoakRunner
{
    /// <summary>The working set counts as flat when it stays this close to its figure at the end of the warm-up.</summary>
    public const double FlatWithin = 0.05;

    /// <summary>Minutes of warm-up before the working set must stay flat.</summary>
    public const int WarmUpMinutes = 5;

    /// <summary>The bot's step at which each round's working set is read while its game is still alive: the first start's
    /// last step, after the loop's play, so growth inside one game shows beside what the rounds keep.</summary>
    public const string InRoundStep = "quit";

    /// <summary>One round: the bot's whole run with these writers and this termination listener; returns its exit code.</summary>
    public delegate int Round(TextWriter output, TextWriter error, AppRunner.TerminationListener termination);

    /// <param name="closed">Whether the rounds can no longer run (the window they share was closed): the soak ends then.</param>
    public static int Run(int minutes, TextWriter output, TextWriter error, AppRunner.TerminationListener termination, Round round, Func<bool>? closed = null)
    {
        var inRound = new List<(double Minute, long WorkingSet)>();
        var clock = Stopwatch.StartNew();
        var log = new SoakLog(output, error, () =>
        {
            using var process = Process.GetCurrentProcess();
            lock (inRound) inRound.Add((clock.Elapsed.TotalMinutes, process.WorkingSet64));
        });
        var stopped = 0;
        // A termination request ends the round under way (as it ends the game) and the soak after it.
        using var signals = termination(() => Interlocked.Exchange(ref stopped, 1));
        var samples = new List<(double Minute, long WorkingSet)>();
        var ends = new List<(double Minute, long WorkingSet)>();
        var length = TimeSpan.FromMinutes(minutes);
        int rounds = 0, passed = 0;
        using var sampler = new Timer(_ => Sample(log, clock, samples, rounds, passed), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: the bot's loop for {minutes} min, a new player each round"));
        while (clock.Elapsed < length && Volatile.Read(ref stopped) == 0 && closed?.Invoke() != true)
        {
            var code = round(log.Output, log.Error, onTerminate => termination(() =>
            {
                Interlocked.Exchange(ref stopped, 1);
                onTerminate();
            }));
            Interlocked.Increment(ref rounds);
            if (code == AppRunner.ExitOk) Interlocked.Increment(ref passed);
            // Between two rounds nothing of the game is meant to be alive: what stays after a full collection is
            // what the rounds kept, the figure whose flatness counts (a sample in mid-round catches the round's own peak).
            // The collection gives back the memory it no longer uses: a plain one may keep the round's peak committed,
            // which the working set would count as if the rounds had kept it.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            using var process = Process.GetCurrentProcess();
            ends.Add((clock.Elapsed.TotalMinutes, process.WorkingSet64));
            log.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: {clock.Elapsed.TotalMinutes,5:0.0} min  round {rounds} ended: working set {Mb(process.WorkingSet64),6:0.0} MB  managed heap {Mb(GC.GetTotalMemory(false)),6:0.0} MB{MemoryReport.ResidentKinds()}  collector's committed memory {Mb(GC.GetGCMemoryInfo().TotalCommittedBytes):0.0} MB  threads {process.Threads.Count}  methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount()}"));
        }
        sampler.Dispose();
        Sample(log, clock, samples, rounds, passed);

        List<(double, long)> atStep;
        lock (inRound) atStep = [.. inRound];
        var (summary, _) = Summary(clock.Elapsed, rounds, passed, log.Exceptions, log.Errors, ends, atStep);
        output.WriteLine(summary);
        output.Flush();
        return summary.StartsWith("soak: passed", StringComparison.Ordinal) ? AppRunner.ExitOk : AppRunner.ExitFailed;
    }

    private static void Sample(SoakLog log, Stopwatch clock, List<(double, long)> samples, int rounds, int passed)
    {
        using var process = Process.GetCurrentProcess();
        var workingSet = process.WorkingSet64;
        var minute = clock.Elapsed.TotalMinutes;
        lock (samples) samples.Add((minute, workingSet));
        log.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {minute,5:0.0} min  working set {Mb(workingSet),6:0.0} MB  managed heap {Mb(GC.GetTotalMemory(false)),6:0.0} MB  rounds {rounds} ({passed} passed)  exceptions logged {log.Exceptions}"));
        log.Output.Flush();
    }

    /// <summary>The summary line from the working sets between rounds, and whether they stayed flat after the warm-up (true
    /// for a soak too short to tell). The working sets read in each round at <see cref="InRoundStep"/>, when given, are
    /// added after them (the first, the one at the end of the warm-up, the last and the highest after the warm-up);
    /// they do not change the verdict.</summary>
    public static (string Line, bool Flat) Summary(TimeSpan elapsed, int rounds, int passed, int exceptions, int errors, IReadOnlyList<(double Minute, long WorkingSet)> samples,
        IReadOnlyList<(double Minute, long WorkingSet)>? inRound = null)
    {
        var memory = new StringBuilder();
        var flat = true;
        if (samples.Count > 0)
        {
            memory.Append(CultureInfo.InvariantCulture, $", working set between rounds {Mb(samples[0].WorkingSet):0.0} MB at {samples[0].Minute:0.0} min");
            var warm = samples.Where(s => s.Minute >= WarmUpMinutes - 0.01).ToList();
            if (warm.Count >= 2)
            {
                var baseline = warm[0].WorkingSet;
                var highest = warm.Max(s => s.WorkingSet);
                var lowest = warm.Min(s => s.WorkingSet);
                var drift = Math.Max(highest - baseline, baseline - lowest) / (double)baseline;
                flat = drift <= FlatWithin;
                memory.Append(CultureInfo.InvariantCulture,
                    $", {Mb(baseline):0.0} MB at {warm[0].Minute:0.0} min, {Mb(warm[^1].WorkingSet):0.0} MB at the end (from {Mb(lowest):0.0} to {Mb(highest):0.0} MB after the warm-up: {drift * 100:0.0} %, {(flat ? "flat" : "NOT flat")} within {FlatWithin * 100:0} %)");
            }
            else
            {
                memory.Append(CultureInfo.InvariantCulture, $", {Mb(samples[^1].WorkingSet):0.0} MB at the end (too short to judge the working set after a {WarmUpMinutes} min warm-up)");
            }
        }
        if (inRound is { Count: > 0 })
        {
            memory.Append(CultureInfo.InvariantCulture, $"; in round at the bot's step '{InRoundStep}' {Mb(inRound[0].WorkingSet):0.0} MB at {inRound[0].Minute:0.0} min");
            var warm = inRound.Where(s => s.Minute >= WarmUpMinutes - 0.01).ToList();
            if (warm.Count >= 2)
            {
                var baseline = warm[0].WorkingSet;
                var highest = warm.Max(s => s.WorkingSet);
                memory.Append(CultureInfo.InvariantCulture,
                    $", {Mb(baseline):0.0} MB at {warm[0].Minute:0.0} min, {Mb(warm[^1].WorkingSet):0.0} MB at {warm[^1].Minute:0.0} min (highest after the warm-up {Mb(highest):0.0} MB: {(highest - baseline) / (double)baseline * 100:+0.0;-0.0;0.0} %)");
            }
            else if (inRound.Count >= 2)
            {
                memory.Append(CultureInfo.InvariantCulture, $", {Mb(inRound[^1].WorkingSet):0.0} MB at {inRound[^1].Minute:0.0} min");
            }
        }
        var verdict = rounds > 0 && passed == rounds && exceptions == 0 && flat ? "passed" : "FAILED";
        return (string.Create(CultureInfo.InvariantCulture,
            $"soak: {verdict}: {elapsed.TotalMinutes:0.0} min, {rounds} rounds ({passed} passed, {rounds - passed} failed), {exceptions} exceptions and {errors} error lines logged{memory}"), flat);
    }

    /// <summary>
    /// The writers the rounds get: the output keeps only each round's summary line; the error stream is passed on whole,
    /// its lines counted (those that carry an exception, and those the log marks as errors).
    /// </summary>
    public sealed class SoakLog
    {
        private int _exceptions;
        private int _errors;

        /// <param name="atInRoundStep">Called when a round's bot reaches <see cref="InRoundStep"/>.</param>
        public SoakLog(TextWriter output, TextWriter error, Action? atInRoundStep = null)
        {
            Output = TextWriter.Synchronized(new LineWriter(output, line =>
            {
                if (atInRoundStep != null && IsStep(line, InRoundStep)) atInRoundStep();
                // The window's figures (printed with --stats) stay too: what each start's window held.
                return line.StartsWith("bot: passed", StringComparison.Ordinal) || line.StartsWith("bot: FAILED", StringComparison.Ordinal) || line.StartsWith("soak: ", StringComparison.Ordinal)
                       || line.StartsWith("window ", StringComparison.Ordinal);
            }));
            Error = TextWriter.Synchronized(new LineWriter(error, line =>
            {
                if (IsException(line)) Interlocked.Increment(ref _exceptions);
                if (line.StartsWith("[Error]", StringComparison.Ordinal) || line.StartsWith("error", StringComparison.Ordinal)) Interlocked.Increment(ref _errors);
                return true;
            }));
        }

        public TextWriter Output { get; }

        public TextWriter Error { get; }

        public int Exceptions => Volatile.Read(ref _exceptions);

        public int Errors => Volatile.Read(ref _errors);

        /// <summary>Whether the line is the bot's "reached" line of the step (game time, two spaces, the step's name).</summary>
        public static bool IsStep(string line, string step) =>
            line.StartsWith("bot:", StringComparison.Ordinal) && line.EndsWith(" s  " + step, StringComparison.Ordinal);

        /// <summary>A line that reports an exception: the host's caught failures ("error: ...", "error in ...") and log
        /// lines naming an exception's type or message. Stack frames of the same report are not counted again.</summary>
        public static bool IsException(string line) =>
            !line.StartsWith("   at ", StringComparison.Ordinal)
            && (line.StartsWith("error: ", StringComparison.Ordinal) || line.StartsWith("error in ", StringComparison.Ordinal)
                || line.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Hands each whole line to a filter, which says whether it goes on to the inner writer.</summary>
    private sealed class LineWriter(TextWriter inner, Func<string, bool> keep) : TextWriter
    {
        private readonly StringBuilder _line = new();

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            if (value == '\n')
            {
                var line = _line.ToString().TrimEnd('\r');
                _line.Clear();
                if (keep(line)) inner.WriteLine(line);
                return;
            }
            _line.Append(value);
        }

        public override void Write(string? value)
        {
            if (value == null) return;
            foreach (var c in value) Write(c);
        }

        public override void WriteLine(string? value)
        {
            Write(value);
            Write('\n');
        }

        public override void Flush() => inner.Flush();
    }
}
