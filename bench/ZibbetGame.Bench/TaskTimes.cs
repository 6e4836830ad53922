using System.Globalization;

namespace Bench;

/// <summary>
/// CPU time of this process's threads from <c>/proc/self/task/*/stat</c>, grouped as software GL (llvmpipe's
/// rasteriser threads), the main thread and the rest. Linux only; elsewhere every figure is zero.
/// </summary>
internal readonly record struct TaskTimes(double SoftwareGlMs, double MainMs, double OtherMs)
{
    private const double TickMs = 10.0;

    public double TotalMs => SoftwareGlMs + MainMs + OtherMs;

    /// <summary>Each thread's CPU time (ms) by thread id.</summary>
    public sealed class Snapshot(Dictionary<string, (string Name, double Ms)> threads)
    {
        public Dictionary<string, (string Name, double Ms)> Threads { get; } = threads;

        /// <summary>The time spent since <paramref name="earlier"/> by the threads alive now (a thread started since counts whole).</summary>
        public TaskTimes Since(Snapshot earlier)
        {
            double gl = 0, main = 0, other = 0;
            var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            foreach (var (tid, (name, ms)) in Threads)
            {
                var spent = ms - (earlier.Threads.TryGetValue(tid, out var before) ? before.Ms : 0);
                if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) gl += spent;
                else if (tid == pid) main += spent;
                else other += spent;
            }
            return new TaskTimes(gl, main, other);
        }
    }

    public static Snapshot Read()
    {
        const string tasks = "/proc/self/task";
        var threads = new Dictionary<string, (string, double)>();
        if (!Directory.Exists(tasks)) return new Snapshot(threads);
        foreach (var dir in Directory.EnumerateDirectories(tasks))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue; // the thread ended while the folder was read
            }
            // The name stands in parentheses and may hold spaces; the fields after it are space-separated.
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            var name = stat[(open + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            var ms = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) * TickMs;
            threads[Path.GetFileName(dir)] = (name, ms);
        }
        return new Snapshot(threads);
    }
}
