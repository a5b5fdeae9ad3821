using FeverBoard.Platform.Timing;

namespace FeverBoard.Game.Autopilot;

/// <summary>
/// How well the autopilot plays, from 0 to 1: how fast it drags, how long it takes to react to a new gate and
/// how often it goes for a wrong colour. Skill 1 draws nothing from the random source, so a perfect run leaves
/// the game's own random draws as they would be.
/// </summary>
public readonly struct AutopilotSkill
{
    /// <summary>Pose the finger aims for in each band, top colour first: well inside each band, not on its edge.</summary>
    private static readonly float[] g_BandPose = [0.85f, 0.5f, 0.15f];

    public AutopilotSkill(float value) => Value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    public float Value { get; }

    /// <summary>Pose units per real second the finger drags: a flick from top to bottom band takes 0.08 s at skill 1.</summary>
    public float DragSpeed => 3f + (6f * Value);

    /// <summary>Chance of going for a wrong colour at a gate: none at skill 1, nine in ten at skill 0.</summary>
    public float WrongChance => (1f - Value) * 0.9f;

    /// <summary>The pose in the middle of colour band <paramref name="band"/> (0 top, 1 middle, 2 bottom).</summary>
    public static float PoseOfBand(int band) => g_BandPose[Math.Clamp(band, 0, g_BandPose.Length - 1)];

    /// <summary>Whether this gate's colour is misjudged.</summary>
    public bool PicksWrong(GameRandom random) => Value < 1f && random.Value < WrongChance;

    /// <summary>A band other than <paramref name="band"/> out of <paramref name="count"/>.</summary>
    public static int OtherBand(GameRandom random, int band, int count)
    {
        if (count < 2)
        {
            return band;
        }
        int other = random.Range(0, count - 1);
        return other >= band ? other + 1 : other;
    }

    /// <summary>Real seconds between seeing a new gate and starting to drag: none at skill 1, 0.6 to 1.4 s at skill 0.</summary>
    public float ReactionSeconds(GameRandom random) => Value >= 1f ? 0f : (1f - Value) * random.Range(0.6f, 1.4f);
}
