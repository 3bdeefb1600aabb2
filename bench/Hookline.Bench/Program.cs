using System.Reflection;

namespace Hookline.Bench;

/// <summary>
/// Runs one named benchmark; each prints its figures as the last lines of its output. A benchmark
/// is a class named <c>NAMEBenchmark</c> with a static <c>Run()</c>, found by name, so adding one
/// touches no other file.
/// </summary>
public static class Program
{
    /// <summary>Entry point: <c>Hookline.Bench NAME</c>.</summary>
    public static int Main(string[] args)
    {
        string[] names = BenchmarkNames();
        string name = args.Length > 0 ? args[0] : string.Empty;
        MethodInfo? run = Array.IndexOf(names, name) >= 0 ? FindRun(name) : null;
        if (run is null)
        {
            Report.Line($"usage: Hookline.Bench {string.Join('|', names)}");
            return 2;
        }

        run.Invoke(null, null);
        return 0;
    }

    private static string[] BenchmarkNames()
    {
        const string suffix = "Benchmark";
        var names = new List<string>();
        foreach (Type type in typeof(Program).Assembly.GetTypes())
        {
            if (type.Name.EndsWith(suffix, StringComparison.Ordinal) && type.Name.Length > suffix.Length
                && type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) is not null)
            {
                names.Add(type.Name[..^suffix.Length].ToLowerInvariant());
            }
        }

        names.Sort(StringComparer.Ordinal);
        return [.. names];
    }

    private static MethodInfo? FindRun(string name)
    {
        foreach (Type type in typeof(Program).Assembly.GetTypes())
        {
            if (string.Equals(type.Name, name + "Benchmark", StringComparison.OrdinalIgnoreCase))
            {
                return type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
            }
        }

        return null;
    }
}
