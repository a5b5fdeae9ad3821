using System.Globalization;

namespace FeverBoard.Desktop;

/// <summary>Reads the SKILL of <c>--autoplay</c>: a number from 0 to 1, 1 when it is left out.</summary>
internal static class AutoplaySkill
{
    public const string Takes = "a number from 0 to 1, default 1";

    /// <summary>The skill in <paramref name="text"/> (null: the default 1); a problem sentence added when it is no skill.</summary>
    public static float? Read(string? text, List<string> problems)
    {
        if (text is null)
        {
            return 1f;
        }
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float skill) && skill is >= 0f and <= 1f)
        {
            return skill;
        }
        problems.Add($"--autoplay takes {Takes}, not '{text}'.");
        return null;
    }
}
