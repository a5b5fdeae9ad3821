namespace FeverBoard.Bench;

/// <summary>
/// A benchmark the bench program can run by name. Add one by writing a class in its own file and listing it in
/// <see cref="Program.Benchmarks"/>.
/// </summary>
internal interface IFrameBenchmark
{
    /// <summary>The subcommand, e.g. "frame".</summary>
    string Name { get; }

    /// <summary>One line for the list.</summary>
    string Description { get; }

    /// <summary>Runs with the remaining arguments and returns the exit code.</summary>
    int Run(IReadOnlyList<string> args);
}
