using System.Text.Json;
using System.Text.Json.Nodes;

namespace FeverBoard.Game.Levels;

public static partial class LevelValidator
{
    private static readonly JsonDocumentOptions SceneJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The level template names a game scene file lists, read from its text rather than by loading it, for when a
    /// file the scene's load needs is malformed. Nothing when the scene file itself cannot be read that far (its
    /// own problem is already the report's).
    /// </summary>
    private static List<string> ListedLevels(string contentRoot, string sceneFile)
    {
        var names = new List<string>();
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(Path.Join(contentRoot, sceneFile)), documentOptions: SceneJson);
            if (LevelList(root) is { } list)
            {
                foreach (JsonNode? entry in list)
                {
                    if (entry?["template"]?.GetValueKind() == JsonValueKind.String)
                    {
                        names.Add(entry["template"]!.GetValue<string>());
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
        return names;
    }

    /// <summary>The list of the scene's <c>GlobalData</c> component, wherever in the scene's objects it is.</summary>
    private static JsonArray? LevelList(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["type"]?.GetValueKind() == JsonValueKind.String && o["type"]!.GetValue<string>() == nameof(Core.GlobalData)
                    && o["fields"]?["m_AllLevelGameObj"] is JsonArray list)
                {
                    return list;
                }
                foreach (KeyValuePair<string, JsonNode?> member in o)
                {
                    if (LevelList(member.Value) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    if (LevelList(item) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A scratch copy of the content folder whose game scene lists one level in every place, so that loading the
    /// scene reads that level and what it uses, and none of the other levels' files. A level is then refused for a
    /// malformed file only when it depends on it; file names in the report stay relative, so they read the same.
    /// </summary>
    private sealed class IsolatedLevels : IDisposable
    {
        private readonly string m_SceneFile;
        private readonly JsonNode? m_Scene;

        public IsolatedLevels(string contentRoot, string sceneFile)
        {
            Root = Directory.CreateTempSubdirectory("feverboard-validate-").FullName;
            foreach (string dir in Directory.GetDirectories(contentRoot, "*", SearchOption.AllDirectories))
            {
                Directory.CreateDirectory(Path.Join(Root, Path.GetRelativePath(contentRoot, dir)));
            }
            foreach (string path in Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories))
            {
                File.Copy(path, Path.Join(Root, Path.GetRelativePath(contentRoot, path)));
            }
            m_SceneFile = Path.Join(Root, sceneFile);
            m_Scene = JsonNode.Parse(File.ReadAllText(m_SceneFile), documentOptions: SceneJson);
        }

        public string Root { get; }

        /// <summary>Rewrites the copy's scene so that every entry of its level list is <paramref name="level"/>.</summary>
        public void Isolate(string level)
        {
            if (LevelList(m_Scene) is not { } list)
            {
                return;
            }
            for (int i = 0; i < list.Count; i++)
            {
                list[i] = new JsonObject { ["template"] = level };
            }
            File.WriteAllText(m_SceneFile, m_Scene!.ToJsonString());
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
