namespace FeverBoard.Platform.Animation;

/// <summary>
/// Marks a field of an animation asset (controller, clip and their parts) read from its content file. Kept apart
/// from scene designer fields so that copying a template shares the asset instead of copying it, and so that a
/// scene file names an asset rather than spelling it out.
/// </summary>
/// <param name="name">The key in files.</param>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class AssetFieldAttribute(string name) : Attribute
{
    /// <summary>The key in files.</summary>
    public string Name { get; } = name;
}
