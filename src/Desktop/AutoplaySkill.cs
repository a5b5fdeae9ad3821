using System.CommandLine.Parsing;
using System.Globalization;

namespace FeverBoard.Desktop;

/// <summary>Reads the SKILL of <c>--autoplay</c>: a number from 0 to 1.</summary>
internal static class AutoplaySkill
{
    public static float Parse(ArgumentResult result, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float skill) && skill is >= 0f and <= 1f)
        {
            return skill;
        }
        result.AddError($"--autoplay SKILL must be a number from 0 to 1, not '{text}'.");
        return 0f;
    }
}
