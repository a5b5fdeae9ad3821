/*
 * Loads the two post palettes through a headless host and prints how close their colours come for
 * each simulated viewer, then measures gate badges in play. For the second half Run passes the
 * content path to MeasureBadges, which starts a fresh engine per level, lets the autopilot ride
 * and projects each upcoming badge through the main camera. The rides share the static status and
 * config of CSaveManager, which are replaced before each level's scene is loaded.
 */
using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Storage;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Bench;

/// <summary>
/// The figures behind colour-blind play: how far apart the post colours of the normal and the colour-blind palette
/// look under each simulated dichromacy (CIELAB delta E), and how tall the next gate's shape badge stands on screen
/// at the moment the rider passes the gate before it, measured in headless autopilot rides of every level.
/// </summary>
internal sealed class ColourBlindCheck : IFrameBenchmark
{
    /// <summary>
    /// Matched by index to the colour-blind palette's m_AllPostColor, so the order must follow that
    /// list, and a sixth colour there would need a sixth name.
    /// </summary>
    private static readonly string[] Names = ["yellow", "pink", "blue", "green", "orange"];

    public string Name => "colours";

    public string Description => "post palettes under simulated colour blindness, and the gate shapes' size on screen";

    public int Run(IReadOnlyList<string> args)
    {
        string content = args.Count > 0 ? args[0] : LevelLoadBenchmark.FindContent();
        using var host = new HeadlessHost(seed: 1);
        SceneFileLoader loader = host.UseContent(content, GameTypes.Registry());
        ColorType normal = loader.LoadAsset<ColorType>("ColorType");
        ColorType blind = loader.LoadAsset<ColorType>("ColorBlindPostColor");
        Console.WriteLine("Smallest CIELAB delta E between two post colours (Machado 2009 dichromacy at full severity):");
        Console.WriteLine($"  {"viewer",-14} {"normal palette",16} {"colour-blind palette",22}");
        foreach (ColorVisionDeficiency d in Enum.GetValues<ColorVisionDeficiency>())
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {d,-14} {Closest(normal.m_AllPostColor, d),16} {Closest(blind.m_AllPostColor, d),22}"));
        }
        Console.WriteLine();
        Console.WriteLine("Every pair of the colour-blind palette, delta E under protanopia / deuteranopia / tritanopia:");
        for (int i = 0; i < blind.m_AllPostColor.Count; i++)
        {
            // Starting at i + 1 gives each unordered pair once and no colour against itself: five
            // colours make 10 lines.
            for (int j = i + 1; j < blind.m_AllPostColor.Count; j++)
            {
                Color a = blind.m_AllPostColor[i], b = blind.m_AllPostColor[j];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Names[i],-6} {Names[j],-6} {Pair(a, b, ColorVisionDeficiency.Protanopia),6:F1} {Pair(a, b, ColorVisionDeficiency.Deuteranopia),6:F1} {Pair(a, b, ColorVisionDeficiency.Tritanopia),6:F1}"));
            }
        }
        Console.WriteLine();
        MeasureBadges(content);
        return 0;
    }

    private static string Closest(IReadOnlyList<Color> palette, ColorVisionDeficiency d)
    {
        float smallest = ColorVision.SmallestDifference(palette, d);
        return smallest.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Both colours go through the same simulation before they are compared, so the figure is the
    /// difference left for that viewer.
    /// </summary>
    private static float Pair(Color a, Color b, ColorVisionDeficiency d) => ColorVision.DeltaE(ColorVision.Simulate(a, d), ColorVision.Simulate(b, d));

    // Rides every level with the switch on and the autopilot at full skill, and each time the rider passes a gate,
    // projects the plate of the following gate's badge with the main camera.
    private static void MeasureBadges(string content)
    {
        Console.WriteLine("The next gate's badge (its round plate, top to bottom) as the rider passes the gate before it, 540 x 1170 view:");
        // Infinity lets the first measured level replace it through Min; it is still there at the
        // end if no level gave a measurement.
        float smallest = float.PositiveInfinity;
        for (int level = 0; level < 6; level++)
        {
            // The folder outlives the engine, whose log file is open in it.
            using var data = new ScratchFolder("feverboard-colours-");
            using var host = new HeadlessHost(seed: 1);
            Engine engine = host.Engine;
            new GameLaunch(engine)
            {
                ContentDirectory = content,
                DataDirectory = data.Path,
                LoadsStartScene = false,
                Pointer = new CAutopilot(engine, 1f),
            }.Start();
            // Level index and colour-blind switch are set before the scene load, so its objects
            // find them when they start. The index counts from 0, while the printed name adds 1.
            CSaveManager.m_status = new Status { m_LevelIndex = level };
            CSaveManager.m_config = new Config { m_ColorBlind = 1 };
            engine.LoadSceneNow(1);
            // A passed gate stays behind the rider in later frames; this set keeps it from being
            // measured again in each of them.
            var seen = new HashSet<CDoorPost>();
            var heights = new List<(string Gate, float Distance, float Pixels)>();
            // The cap ends a ride that never reaches the win state; what was measured until then
            // is still reported.
            for (int frame = 0; frame < 6000; frame++)
            {
                host.Frame();
                CPlayer? player = engine.FindObjectOfType<CPlayer>();
                Camera? camera = engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
                // Frames without a player or camera are skipped but count towards the cap; only
                // the win state ends the ride early.
                if (player is null || camera is null || player.CurState == EMovableState.eWin)
                {
                    if (player?.CurState == EMovableState.eWin)
                    {
                        break;
                    }
                    continue;
                }
                float z = player.Transform.Position.Z;
                // Sorted along Z, the direction of travel, so that i + 1 is the next gate.
                // Inactive gates are included because dropping one would make a later gate look
                // like the next.
                List<CDoorPost> gates = [.. engine.FindObjectsOfType<CDoorPost>(includeInactive: true).OrderBy(g => g.Transform.Position.Z)];
                for (int i = 0; i + 1 < gates.Count; i++)
                {
                    // The order of the tests matters: a gate enters the set only once the rider
                    // has reached it, and it does so even if the following gate has no badge. With
                    // gates at Z 10 and 30, a rider moving from 9.8 to 10.1 triggers the
                    // measurement of the second gate's badge at 10.1.
                    if (gates[i].Transform.Position.Z <= z && seen.Add(gates[i]) && gates[i + 1].m_ShapeBadge is { } badge)
                    {
                        Vector3 centre = badge.Transform.Position;
                        // The world scale on Y is taken as the plate's radius: a scale of 0.5 puts
                        // the two projected points 1 unit apart.
                        float radius = badge.Transform.LossyScale.Y;
                        Vector3 top = camera.WorldToScreenPoint(centre + new Vector3(0f, radius, 0f), engine.Screen);
                        Vector3 bottom = camera.WorldToScreenPoint(centre - new Vector3(0f, radius, 0f), engine.Screen);
                        heights.Add((gates[i + 1].Name, Vector3.Distance(camera.Transform.Position, centre), MathF.Abs(top.Y - bottom.Y)));
                    }
                }
            }
            // MinBy and Median need at least one entry, so a level without measurements prints no
            // line.
            if (heights.Count == 0)
            {
                continue;
            }
            (string gate, float distance, float pixels) = heights.MinBy(h => h.Pixels);
            smallest = MathF.Min(smallest, pixels);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  Level{level + 1}: {heights.Count} gates, smallest {pixels:F1} px ({gate}, {distance:F1} units away), median {Median(heights.Select(h => h.Pixels)):F1} px"));
        }
        // The reference screen is twice the measured view in both directions (540 to 1080, 1170 to
        // 2340), hence the factor 2.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  smallest of all: {smallest:F1} px ({smallest * 2f:F1} px on the 1080 x 2340 reference screen)"));
    }

    /// <summary>
    /// For an even count this takes the upper of the two middle values, e.g. the third of four. The
    /// sequence must not be empty.
    /// </summary>
    private static float Median(IEnumerable<float> values)
    {
        float[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }
}
