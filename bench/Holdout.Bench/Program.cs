/*
 * Command-line entry point that finds the scenarios by reflection, picks the one named by the
 * first argument and runs it with the remaining arguments parsed as options. A new scenario needs
 * no registration, only a concrete IBenchScenario type with a public parameterless constructor.
 */
using System.Reflection;

namespace Holdout.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var scenarios = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

        // Help asked for exits with 0, while a missing scenario name prints the same text but
        // exits with 2, as an unknown name does.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: Holdout.Bench SCENARIO [--enemies N] [--frames F] [--seed S]");
            foreach (var s in scenarios) Console.WriteLine($"  {s.Name,-12} {s.Description}");
            return args.Length == 0 ? 2 : 0;
        }

        // The match is exact and case-sensitive.
        var chosen = scenarios.FirstOrDefault(s => s.Name == args[0]);
        if (chosen == null)
        {
            Console.Error.WriteLine($"unknown scenario '{args[0]}'; known: {string.Join(", ", scenarios.Select(s => s.Name))}");
            return 2;
        }
        chosen.Run(BenchOptions.Parse(args.Skip(1).ToArray()));
        // A scenario that found its scene broken, or failed its own checks, says so through the exit code.
        return Environment.ExitCode;
    }
}
