using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// Registers animation assets read from content files: controllers ("*.controller.json") and clips ("*.clip.json"),
/// under their names.
/// </summary>
public static class AnimationAssets
{
    /// <summary>The file ending of controller assets.</summary>
    internal const string ControllerSuffix = ".controller.json";

    /// <summary>The file ending of clip assets.</summary>
    internal const string ClipSuffix = ".clip.json";

    /// <summary>
    /// Reads the asset in <paramref name="json"/> by the kind its <paramref name="fileName"/> ends with and registers
    /// it; false when the file is not an animation asset. Throws <see cref="SceneFileException"/> on bad content.
    /// </summary>
    internal static bool Register(AssetRegistry registry, string fileName, string json)
    {
        if (fileName.EndsWith(ControllerSuffix, StringComparison.OrdinalIgnoreCase))
        {
            AnimatorController controller = AnimatorController.FromJson(json, fileName);
            registry.Register(controller.Name, controller);
            return true;
        }
        if (fileName.EndsWith(ClipSuffix, StringComparison.OrdinalIgnoreCase))
        {
            AnimationClip clip = AnimationClip.FromJson(json, fileName);
            registry.Register(clip.Name, clip);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Checks every registered controller against the registered clips, so that a state naming a missing clip stops
    /// loading with a message naming the controller's file and JSON path instead of leaving an animator silent.
    /// With <paramref name="componentType"/> (a component type by the name a file gives, or null), float tracks of
    /// components are checked too: the type must exist and have that float member. Call it once every animation file
    /// is registered.
    /// </summary>
    public static void Validate(AssetRegistry registry, Func<string, NameableType?>? componentType = null)
    {
        foreach (string name in registry.Names)
        {
            if (registry.TryGet(name, out AnimatorController? controller))
            {
                controller.Validate(registry);
                if (componentType is not null)
                {
                    foreach (AnimationClip clip in controller.Clips)
                    {
                        CheckComponentTracks(clip, componentType);
                    }
                }
            }
            else if (componentType is not null && registry.TryGet(name, out AnimationClip? clip))
            {
                CheckComponentTracks(clip, componentType);
            }
        }
    }

    private static void CheckComponentTracks(AnimationClip clip, Func<string, NameableType?> componentType)
    {
        foreach (PreparedTrack track in clip.PreparedTracks)
        {
            if (track.Channel != PoseChannel.Float)
            {
                continue;
            }
            PoseBinding b = track.Binding;
            NameableType type = componentType(b.Component)
                ?? throw track.Source.Error($"{track.At}.component", $"no registered component type is called {Quote.Text(b.Component)}");
            if (AnimatedMember.Find(type.Type, b.Member, out string? problem) is null)
            {
                throw track.Source.Error($"{track.At}.property", problem!);
            }
        }
    }

    /// <summary>An asset's default name: the file name without its folders and its kind's ending.</summary>
    internal static string AssetName(string fileName)
    {
        string name = Path.GetFileName(fileName);
        foreach (string suffix in (ReadOnlySpan<string>)[ControllerSuffix, ClipSuffix, ".json"])
        {
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                return name[..^suffix.Length];
            }
        }
        return name;
    }
}
