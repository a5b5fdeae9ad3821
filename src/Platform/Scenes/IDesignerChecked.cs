namespace FeverBoard.Platform.Scenes;

/// <summary>
/// A component whose designer values only make sense together (a size that may not be negative where its anchors
/// meet): the loader asks it once a file has set its fields, and a refusal becomes an error at that field.
/// </summary>
public interface IDesignerChecked
{
    /// <summary>Refuses values that break the component, once every field a file sets is filled.</summary>
    /// <exception cref="DesignerValueException">A value the component cannot work with.</exception>
    void CheckDesignerValues();
}
