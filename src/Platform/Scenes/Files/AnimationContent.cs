using FeverBoard.Platform.Animation;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// The animation side of a content folder: controllers and clips under data/animation, registered by name and
/// checked against each other (and against the component types their tracks name) when the content is attached.
/// </summary>
internal static class AnimationContent
{
    public const string Folder = "data/animation";

    /// <summary>Lets data assets be read from controller and clip files, then registers every one of them.</summary>
    public static void Install(SceneFileLoader loader)
    {
        loader.AddAssetReader(AnimationAssets.ControllerSuffix, AnimatorController.FromJson);
        loader.AddAssetReader(AnimationAssets.ClipSuffix, AnimationClip.FromJson);
        RegisterAll(loader);
    }

    /// <summary>
    /// Registers every animator controller and clip under data/animation by its name, so fields can refer to them as
    /// assets, then checks that every controller's states find their clips.
    /// </summary>
    internal static void RegisterAll(SceneFileLoader loader)
    {
        foreach (string file in loader.Folder.Files(Folder, "*.json"))
        {
            AnimationAssets.Register(loader.Engine.Assets, loader.Folder.DisplayPath(file), loader.Folder.ReadText(file, referencedAt: null));
        }
        AnimationAssets.Validate(loader.Engine.Assets, name => ComponentType(loader.Types, name));
    }

    private static NameableType? ComponentType(TypeRegistry types, string name) =>
        types.TryResolve(name, out NameableType? type, out _) && typeof(Component).IsAssignableFrom(type.Type) ? type : null;
}
