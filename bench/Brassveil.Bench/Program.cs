using System.Reflection;

namespace Brassveil.Bench;

/// <summary>Runs the benchmark named by the first argument; every <see cref="IBenchmark"/> in this assembly is one.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Opening a window first tries one in a child of this same program.
        if (args is [Desktop.WindowProbe.ChildArgument])
        {
            return Desktop.WindowProbe.RunChild();
        }

        var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .ToDictionary(b => b.Name, StringComparer.Ordinal);
        if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.Error.WriteLine($"usage: Brassveil.Bench <{string.Join('|', benchmarks.Keys.Order())}> [options]");
            return 2;
        }

        return benchmark.Run(args[1..]);
    }
}
