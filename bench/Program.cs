using System.Diagnostics;
using System.Reflection;

namespace Stillhouse.Bench;

/// <summary>A benchmark of the engine: it measures and prints its own figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(BenchReport report);
}

/// <summary>Collects timings and prints them as median / min / max, plus allocations where measured.</summary>
public sealed class BenchReport(TextWriter output)
{
    public TextWriter Output { get; } = output;

    /// <summary>Times <paramref name="body"/> <paramref name="runs"/> times after a warm-up and prints the spread.</summary>
    public void Time(string what, int runs, Action body, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++) body();
        var samples = new double[runs];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            long t = Stopwatch.GetTimestamp();
            body();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(samples);
        Output.WriteLine($"  {what,-48} median {samples[runs / 2],9:0.0000} ms   min {samples[0],9:0.0000}   max {samples[^1],9:0.0000}   alloc/run {allocated / (double)runs,8:0.0} B");
    }

    public void Line(string text) => Output.WriteLine($"  {text}");
}

internal static class Program
{
    private static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- [NAME ...]   (no name: all)");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return 0;
        }
        var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)} (see --help)");
            return 2;
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; figures are only meaningful with -c Release");
#endif
        var report = new BenchReport(Console.Out);
        foreach (var b in all.Where(b => args.Length == 0 || args.Contains(b.Name)))
        {
            Console.WriteLine($"{b.Name}: {b.Description}");
            b.Run(report);
        }
        return 0;
    }
}
