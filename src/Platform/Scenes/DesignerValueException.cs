namespace FeverBoard.Platform.Scenes;

/// <summary>
/// A designer value that its type refuses once every field is filled (a negative size, too many segments), thrown
/// from <see cref="IDataAsset.OnLoaded"/> or <see cref="IDesignerChecked.CheckDesignerValues"/>. The loader turns it into an error at that field of the file.
/// </summary>
public sealed class DesignerValueException(string field, string problem) : Exception(problem)
{
    /// <summary>The field's key as the file writes it, below the asset's "fields"; nested fields joined with '.'.</summary>
    public string Field { get; } = field;
}
