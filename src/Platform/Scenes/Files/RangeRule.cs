/*
 * Checks a value read for a field against the limits on that field's attribute. Check looks the
 * limits up, has Numbers flatten the value into doubles, and throws at the JSON node for the first
 * one outside. Allowed and Shown only word that message.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>The bounds a designer field's attribute sets on its numbers, checked as the file is read.</summary>
internal static class RangeRule
{
    /// <summary>
    /// Shared by all threads and kept for the life of the process, so reflection is normally needed
    /// once per field. A field without the attribute is stored as minus to plus infinity.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, (double Min, double Max)> Bounds = new();

    /// <summary>Throws at <paramref name="node"/> when a number of <paramref name="value"/> lies outside the field's bounds.</summary>
    public static void Check(FieldInfo field, object? value, JsonNode node, string what)
    {
        (double min, double max) = Bounds.GetOrAdd(field, static f =>
            f.GetCustomAttribute<DesignerFieldAttribute>() is { } a ? (a.Min, a.Max) : (double.NegativeInfinity, double.PositiveInfinity));
        // With no limit on either side the value is never walked, which spares long lists; NaN is
        // therefore refused only where at least one limit is set.
        if (double.IsNegativeInfinity(min) && double.IsPositiveInfinity(max))
        {
            return;
        }
        foreach (double v in Numbers(value))
        {
            // Both ends are allowed. The test is negated because every comparison with NaN is
            // false: v < min || v > max would let NaN through, while this form refuses it.
            if (!(v >= min && v <= max))
            {
                throw node.Error($"{what} must {Allowed(min, max)}, not {Shown(v)}");
            }
        }
    }

    /// <summary>
    /// Check has already returned when both ends are infinite, so at least one is finite here: 0 to
    /// infinity gives "be at least 0".
    /// </summary>
    private static string Allowed(double min, double max) =>
        double.IsNegativeInfinity(min) ? $"be at most {Shown(max)}"
        : double.IsPositiveInfinity(max) ? $"be at least {Shown(min)}"
        : $"lie between {Shown(min)} and {Shown(max)}";

    // A float field's number as the designer wrote it (0.499), not as its widening to double spells it (0.49900001287460327).
    private static string Shown(double v) =>
        (double)(float)v == v ? ((float)v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lazy, so Check stops at the first bad number. Null, or a type without a case such as bool,
    /// yields nothing and passes.
    /// </summary>
    private static IEnumerable<double> Numbers(object? value)
    {
        switch (value)
        {
            case float f:
                yield return f;
                break;
            case double d:
                yield return d;
                break;
            case int i:
                yield return i;
                break;
            case long l:
                yield return l;
                break;
            case Vector2 v:
                yield return v.X;
                yield return v.Y;
                break;
            case Vector3 v:
                yield return v.X;
                yield return v.Y;
                yield return v.Z;
                break;
            case Vector4 v:
                yield return v.X;
                yield return v.Y;
                yield return v.Z;
                yield return v.W;
                break;
            // Recurses into each item, so a list of the vectors (1, 2) and (3, 4) yields 1, 2, 3,
            // 4.
            case IEnumerable items and not string:
                foreach (object? item in items)
                {
                    foreach (double n in Numbers(item))
                    {
                        yield return n;
                    }
                }
                break;
        }
    }
}
