namespace FeverBoard.ContentFuzz;

/// <summary>One mutant of a run: which file, which kind of damage, which seed places it.</summary>
public readonly record struct Mutant(string File, MutationKind Kind, int Seed);

/// <summary>The mutants of a run: per family, every kind in turn over every file of it, seeded from one number.</summary>
public static class FuzzPlan
{
    public static IEnumerable<Mutant> For(IReadOnlyList<string> files, int perFamily, int seed)
    {
        foreach (IGrouping<string, string> family in files.GroupBy(FuzzHarness.FamilyOf).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            string[] members = [.. family];
            for (int i = 0; i < perFamily; i++)
            {
                var kind = (MutationKind)(i % Mutator.KindCount);
                string file = members[(i / Mutator.KindCount + i) % members.Length];
                yield return new Mutant(file, kind, HashCode.Combine(seed, family.Key, i));
            }
        }
    }
}
