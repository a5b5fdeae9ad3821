namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Marks a field that the level designer sets in scene and template files. Only marked fields are read from
/// files and copied with templates; the loader never guesses.
/// </summary>
/// <param name="name">The key in files; the field's own name when omitted.</param>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerFieldAttribute(string? name = null) : Attribute
{
    /// <summary>The key in files, or null for the field's name.</summary>
    public string? Name { get; } = name;

    /// <summary>The least a number (or each number of a vector or list) may be in a file; no bound by default.</summary>
    public double Min { get; set; } = double.NegativeInfinity;

    /// <summary>The most a number (or each number of a vector or list) may be in a file; no bound by default.</summary>
    public double Max { get; set; } = double.PositiveInfinity;

    /// <summary>The most entries a list in a file may hold; no bound by default.</summary>
    public int MaxItems { get; set; } = int.MaxValue;
}
