namespace Holdout.Bench;

/// <summary>One benchmark scenario. Add a class implementing this; the program finds it by its name.</summary>
public interface IBenchScenario
{
    /// <summary>The name on the command line, e.g. "horde".</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and prints its figures, one line per configuration.</summary>
    void Run(BenchOptions options);
}
