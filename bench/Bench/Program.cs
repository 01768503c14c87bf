/*
 * Runs the benchmarks named on the command line in the order given, or all registered ones when
 * there are no arguments.
 */
namespace Bench;

/// <summary>Headless benchmarks: <c>dotnet run -c Release --project bench/Bench -- [name]</c>.</summary>
public static class Program
{
    static readonly Dictionary<string, Action> s_benchmarks = new();

    /// <summary>
    /// Registering a name twice keeps the later action.
    /// </summary>
    public static void Register(string name, Action run) => s_benchmarks[name] = run;

    public static int Main(string[] args)
    {
        BenchmarkCatalogue.RegisterAll();
        var chosen = args.Length == 0 ? s_benchmarks.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!s_benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", s_benchmarks.Keys)}");
                // An unknown name stops the run with exit code 2, after any benchmarks named
                // before it have run.
                return 2;
            }
            Console.WriteLine($"== {name}");
            run();
        }
        return 0;
    }
}
