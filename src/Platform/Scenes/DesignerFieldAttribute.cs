using System.Runtime.CompilerServices;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Marks a field that the level designer sets in scene and template files. Only marked fields are read from
/// files and copied with templates; the loader never guesses.
/// </summary>
/// <param name="name">The key in files; the field's own name when omitted.</param>
/// <param name="line">Filled in by the compiler: the source line of the field, which orders the fields of one type.</param>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerFieldAttribute(string? name = null, [CallerLineNumber] int line = 0) : Attribute
{
    /// <summary>The key in files, or null for the field's name.</summary>
    public string? Name { get; } = name;

    /// <summary>
    /// The source line the field is declared on. Fields are listed (in the inspector's order, in copies, in
    /// errors) in the order they are written, and reflection promises no order, so the line keeps it.
    /// </summary>
    public int Line { get; } = line;

    /// <summary>The least a number (or each number of a vector or list) may be in a file; no bound by default.</summary>
    public double Min { get; set; } = double.NegativeInfinity;

    /// <summary>The most a number (or each number of a vector or list) may be in a file; no bound by default.</summary>
    public double Max { get; set; } = double.PositiveInfinity;

    /// <summary>The most entries a list in a file may hold; no bound by default.</summary>
    public int MaxItems { get; set; } = int.MaxValue;
}
