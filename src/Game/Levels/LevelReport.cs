namespace FeverBoard.Game.Levels;

/// <summary>What a validation run checked and what it found.</summary>
public sealed class LevelReport
{
    /// <summary>The level templates checked, by name, in the order the game scenes list them.</summary>
    public List<string> Levels { get; } = [];

    public List<LevelProblem> Problems { get; } = [];

    public bool Passed => Problems.Count == 0;
}
