namespace FeverBoard.Bench.Soak;

/// <summary>What a soak's levels add up to.</summary>
/// <param name="Frames">Frames played in all.</param>
/// <param name="MinBytes">Least managed memory after a load, from the settled level on.</param>
/// <param name="MaxBytes">Most managed memory after a load, from the settled level on.</param>
/// <param name="WrongStoredIndex">Levels after whose clearing the stored index was not the next level's.</param>
/// <param name="MinSkill">The lowest skill played.</param>
/// <param name="MaxSkill">The highest skill played.</param>
internal readonly record struct SoakSummary(long Frames, long MinBytes, long MaxBytes, int WrongStoredIndex, float MinSkill, float MaxSkill)
{
    public long Spread => MaxBytes - MinBytes;

    /// <summary>Sums up <paramref name="levels"/>; memory counts from level <paramref name="settledFrom"/> (1-based) on, or all when fewer.</summary>
    public static SoakSummary Of(IReadOnlyList<SoakLevel> levels, int settledFrom)
    {
        if (levels.Count == 0)
        {
            return default;
        }
        IEnumerable<SoakLevel> settled = levels.Count >= settledFrom ? levels.Where(l => l.Number >= settledFrom) : levels;
        return new SoakSummary(
            levels.Sum(l => l.Frames),
            settled.Min(l => l.ManagedBytesAfterLoad),
            settled.Max(l => l.ManagedBytesAfterLoad),
            levels.Count(l => l.StoredIndexAfter != l.ExpectedIndexAfter),
            levels.Min(l => l.Skill),
            levels.Max(l => l.Skill));
    }
}
