using System.Globalization;
using System.Text;
using FeverBoard.Platform.Timing;

namespace FeverBoard.Game.Levels;

/// <summary>
/// Makes the levels after the designed ones from a seed and a level number, out of the designed levels' own
/// pieces: lone gates, groups, touch limits, jumps, a jump down, slow hovers, glides and railings, ending on the
/// finish at 300. The same seed and number give the same file on every machine: the only randomness is the game's
/// seeded source read through whole numbers, every position is a whole or half unit, and the text is written with
/// the invariant culture in a fixed order.
/// </summary>
public static class LevelMaker
{
    /// <summary>The first level number the maker makes; the designed levels come before it.</summary>
    public const int g_FirstMadeLevel = 7;

    /// <summary>The seed a made level uses when none is given.</summary>
    public const int g_DefaultSeed = 1;

    /// <summary>
    /// How hard level <paramref name="level"/> is, from 0 (the first made level) towards 1: half way at 20 levels
    /// on, then levelling off, so that level 500 is barely harder than level 200.
    /// </summary>
    public static double Difficulty(int level)
    {
        int on = Math.Max(level - g_FirstMadeLevel, 0);
        return on / (on + 20.0);
    }

    /// <summary>The template name of made level <paramref name="level"/>.</summary>
    public static string TemplateName(int level) => $"Level{level.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Makes level <paramref name="level"/> from <paramref name="seed"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level is one of the designed ones.</exception>
    public static MadeLevel Make(int level, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, g_FirstMadeLevel);
        // One source per level: the level does not depend on which levels were made before it.
        var random = new GameRandom(unchecked((seed * 1_000_003) + level));
        double d = Difficulty(level);
        Palette palette = g_Palettes[random.Range(0, g_Palettes.Length)];
        Sky sky = g_Skies[random.Range(0, g_Skies.Length)];
        var course = new CourseBuilder(random, palette.Posts, d);
        course.Lay();
        return new MadeLevel(level, seed, d, palette, sky, course);
    }

    /// <summary>The level as an ordinary level file, which the designed-level path loads as it stands.</summary>
    public static string ToJson(MadeLevel made)
    {
        ArgumentNullException.ThrowIfNull(made);
        var s = new StringBuilder();
        string name = TemplateName(made.Level);
        s.Append("// ").Append(name).Append(": made from seed ").Append(Num(made.Seed)).Append(", difficulty ")
            .Append(made.Difficulty.ToString("0.00", CultureInfo.InvariantCulture)).Append('\n');
        s.Append("{\n  \"template\": \"LevelBase\",\n  \"name\": \"").Append(name).Append("\",\n  \"overrides\": [\n");
        Palette p = made.Palette;
        s.Append("    { \"path\": \"\", \"component\": \"CGameManager\", \"fields\": { \"m_UIPostColor\": [\"")
            .Append(p.Posts[0]).Append("\", \"").Append(p.Posts[1]).Append("\", \"").Append(p.Posts[2]).Append("\"] } },\n");
        s.Append("    { \"path\": \"\", \"component\": \"RenderSettings\", \"fields\": { \"skyTop\": \"").Append(made.Sky.Top)
            .Append("\", \"skyHorizon\": \"").Append(made.Sky.Horizon).Append("\", \"ambient\": \"").Append(p.Ambient).Append("\" } },\n");
        s.Append("    { \"path\": \"ScoringRow\", \"component\": \"CAllScoringBox\", \"fields\": { \"m_AllDataInitScoringBox\": [\n        ");
        for (int i = 0; i < p.Boxes.Length; i++)
        {
            s.Append(i == 0 ? "" : ", ").Append("{ \"m_Color\": \"").Append(p.Boxes[i]).Append("\" }");
        }
        s.Append(" ] } },\n");
        s.Append("    { \"path\": \"Course\", \"component\": \"CCourseLayout\", \"fields\": {\n");
        // The street the theme's pieces line is the level's own, without a draw from the level's source.
        s.Append("        \"m_Theme\": { \"asset\": \"course/themes/").Append(p.Theme).Append("\" }, \"m_ScenerySeed\": ")
            .Append(Num(ScenerySeed(made))).Append(",\n");
        s.Append("        \"m_RoadColor\": \"").Append(p.Road).Append("\", \"m_GroundColor\": \"").Append(p.Ground).Append('"');
        foreach ((string field, string? colour) in new[] { ("m_KerbColor", p.Kerb), ("m_StripeColor", p.Stripe), ("m_RailColor", p.Rail) })
        {
            if (colour is not null)
            {
                s.Append(", \"").Append(field).Append("\": \"").Append(colour).Append('"');
            }
        }
        s.Append(",\n");
        CourseBuilder c = made.Course;
        if (c.DropAt is { } dropEnd)
        {
            s.Append("        \"m_Sections\": [ { \"m_From\": 0, \"m_To\": ").Append(Num(dropEnd)).Append(", \"m_Height\": 2.5 }, { \"m_From\": ")
                .Append(Num(dropEnd)).Append(", \"m_To\": 340 } ],\n");
        }
        if (c.Rails.Count > 0)
        {
            s.Append("        \"m_Rails\": [ ");
            for (int i = 0; i < c.Rails.Count; i++)
            {
                s.Append(i == 0 ? "" : ", ").Append("{ \"m_From\": ").Append(Num(c.Rails[i].From)).Append(", \"m_To\": ").Append(Num(c.Rails[i].To)).Append(" }");
            }
            s.Append(" ],\n");
        }
        s.Append("        \"m_Gates\": [\n");
        foreach (MadeGate g in c.Gates)
        {
            s.Append("          { \"m_At\": ").Append(Half(g.AtHalves));
            if (g.HeightHalves != 0)
            {
                s.Append(", \"m_Height\": ").Append(Half(g.HeightHalves));
            }
            s.Append(", \"m_Color\": \"").Append(g.Color).Append('"');
            Field(s, "m_Touches", g.Touches == 3 ? null : Num(g.Touches), quoted: false);
            Field(s, "m_State", g.State, quoted: true);
            Field(s, "m_Style", g.Style, quoted: true);
            Field(s, "m_Look", g.Rail ? "eRailingAction" : null, quoted: true);
            Field(s, "m_NextMoveStyle", g.Grinds ? "eRailingAction" : null, quoted: true);
            Field(s, "m_Group", g.Group, quoted: true);
            Field(s, "m_Name", g.Name, quoted: true);
            s.Append(" },\n");
        }
        s.Append("        ],\n    } },\n  ],\n}\n");
        return s.ToString();
    }

    /// <summary>Where the theme's pieces stand: other for every seed and level, never negative.</summary>
    public static int ScenerySeed(MadeLevel made)
    {
        ArgumentNullException.ThrowIfNull(made);
        return unchecked((made.Seed * 1_000_003) + made.Level) & int.MaxValue;
    }

    private static void Field(StringBuilder s, string field, string? value, bool quoted)
    {
        if (value is null)
        {
            return;
        }
        s.Append(", \"").Append(field).Append("\": ");
        if (quoted)
        {
            s.Append('"').Append(value).Append('"');
        }
        else
        {
            s.Append(value);
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Half(int halves) =>
        halves % 2 == 0 ? Num(halves / 2) : (halves / 2).ToString(CultureInfo.InvariantCulture) + ".5";

    /// <summary>
    /// The looks of the designed levels with their scenery themes, each a set whose gate colours stand out from its
    /// road and whose boxes stand out from its ground under its ambient light, as the validator requires; only the
    /// sky, which nothing is read against, is mixed freely.
    /// </summary>
    private static readonly Palette[] g_Palettes =
    [
        new("Park", ["eYellowPost", "ePinkPost", "eBluePost"], "#8C95B8", "#5B6478", "#8FD16A", null, null, null,
            ["#4DA3FF", "#45B6E8", "#3FC8C0", "#4CD68E", "#84E04B", "#D3DC4A", "#FFC93C", "#FF9F3C", "#FF6F4F", "#F2456B"]),
        new("Canyon", ["eGreenPost", "eOrangePost", "ePinkPost"], "#9C8F9A", "#6B5B55", "#E8C27A", "#FFF3DC", null, null,
            ["#FFF5DC", "#FFE9C0", "#FFAA50", "#FF9E46", "#FF9240", "#FF7A3A", "#F2613B", "#E04A44", "#C9384F", "#B0285C"]),
        new("City", ["eBluePost", "eYellowPost", "ePinkPost"], "#948AB0", "#4B4F6B", "#3F4356", null, null, null,
            ["#6F9FE8", "#7A8FE6", "#8382E0", "#8D74DA", "#9B68D0", "#A85CC4", "#B450B4", "#BE45A4", "#C63C92", "#CD357E"]),
        new("Snow", ["eOrangePost", "eBluePost", "eGreenPost"], "#A0AEC4", "#7A8699", "#EEF3F7", "#FF8C42", null, null,
            ["#5AA0EE", "#4F92E6", "#4585DC", "#3C78D2", "#346BC6", "#2D5EB8", "#2752A8", "#224796", "#1D3C84", "#193272"]),
        new("Harbour", ["ePinkPost", "eGreenPost", "eYellowPost"], "#7F8AA8", "#3A3F4F", "#2E3646", null, "#FFD23F", "#D9DEE8",
            ["#55568E", "#56699F", "#5479AD", "#5087BB", "#4C96C8", "#52A4D4", "#5CB8E0", "#6ACBE8", "#7FDDEB", "#9CEDEA"]),
        new("Boardwalk", ["eYellowPost", "eBluePost", "eOrangePost"], "#9A8580", "#2F2A2E", "#B08A66", "#FF8C42", "#FFD23F", null,
            ["#FFD166", "#FFB84D", "#FF9E3D", "#FF8436", "#F86A34", "#EA5235", "#D63D37", "#BE2D3A", "#A3233B", "#86203A"]),
    ];

    private static readonly Sky[] g_Skies =
    [
        new("#6EC6FF", "#FFE7C2"), new("#FF9A5A", "#FFE1B0"), new("#5B4B9A", "#F6B8D0"), new("#2E7BD6", "#BFE8FF"),
        new("#1B2A4A", "#5E7FB0"), new("#8E2F3C", "#FFB36B"), new("#3A9E8F", "#E8F6D0"), new("#C05A8A", "#FFD9C0"),
    ];
}

/// <summary>A made level: what it was made from, and its course.</summary>
public sealed record MadeLevel(int Level, int Seed, double Difficulty, Palette Palette, Sky Sky, CourseBuilder Course)
{
    /// <summary>The number of gates, the finish included.</summary>
    public int GateCount => Course.Gates.Count;

    /// <summary>Colour changes a rider who matches every gate makes per second of riding at cruising speed.</summary>
    public double ChangesPerSecond => Course.ColourChanges / ((300.0 - 20.0) / 15.0);

    /// <summary>The sections in the air: jumps, hovers and glides.</summary>
    public int AirSections => Course.AirSections;
}

/// <summary>The colours of a made level other than its sky, and the scenery theme they belong to (data/course/themes).</summary>
public sealed record Palette(string Theme, string[] Posts, string Ambient, string Road, string Ground, string? Kerb, string? Stripe, string? Rail, string[] Boxes);

/// <summary>The two colours of a made level's sky.</summary>
public sealed record Sky(string Top, string Horizon);

/// <summary>One gate of a made course; positions in half units.</summary>
public sealed record MadeGate(int AtHalves, string Color)
{
    public int HeightHalves { get; init; }

    public int Touches { get; init; } = 3;

    public string? State { get; init; }

    public string? Style { get; init; }

    public bool Rail { get; init; }

    public bool Grinds { get; init; }

    public string? Group { get; init; }

    public string? Name { get; init; }
}
