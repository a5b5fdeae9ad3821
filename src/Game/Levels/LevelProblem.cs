namespace FeverBoard.Game.Levels;

/// <summary>One thing wrong with a level: the level file, the object it is about (a path below the level's root) and what.</summary>
/// <param name="File">The level template's file, relative to the content folder.</param>
/// <param name="ObjectPath">The object the problem is about, as a path below the level's root ("." for the root).</param>
/// <param name="Message">What is wrong, in one sentence without the file and path.</param>
public sealed record LevelProblem(string File, string ObjectPath, string Message)
{
    public override string ToString() => $"{File}: {ObjectPath}: {Message}";
}
