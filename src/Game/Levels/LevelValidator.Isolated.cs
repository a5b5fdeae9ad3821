using System.Text.Json;
using System.Text.Json.Nodes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Levels;

public static partial class LevelValidator
{
    private static readonly JsonDocumentOptions SceneJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level list of a game scene's text, read as JSON; null when it has none.</summary>
    internal static JsonArray? FindLevelList(JsonNode scene) => LevelList(scene);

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
    /// For a game scene whose load a malformed file stops: the level names its file lists, read from its text
    /// rather than by loading it, and a scratch copy of the content folder whose scene lists one level in every
    /// place, so that loading the scene reads that level and what it uses and none of the other levels' files. A
    /// level is then refused for a malformed file only when it depends on it; file names in the report stay
    /// relative, so they read the same.
    /// </summary>
    private sealed class IsolatedLevels : IDisposable
    {
        private readonly ContentCopy m_Copy;
        private readonly string m_SceneFile;
        private readonly JsonNode? m_Scene;

        public IsolatedLevels(string contentRoot, string sceneFile)
        {
            m_Copy = new ContentCopy(contentRoot, "feverboard-validate-");
            m_SceneFile = sceneFile;
            try
            {
                m_Scene = m_Copy.ReadText(sceneFile) is { } text ? JsonNode.Parse(text, documentOptions: SceneJson) : null;
            }
            catch (JsonException)
            {
                // The scene file itself is what is malformed: its own problem is already the report's.
                m_Scene = null;
            }
            if (LevelList(m_Scene) is { } list)
            {
                foreach (JsonNode? entry in list)
                {
                    if (entry?["template"] is JsonValue name && name.GetValueKind() == JsonValueKind.String)
                    {
                        Levels.Add(name.GetValue<string>());
                    }
                }
            }
        }

        public string Root => m_Copy.Root;

        /// <summary>The level template names the scene lists, in level order.</summary>
        public List<string> Levels { get; } = [];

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
            m_Copy.WriteText(m_SceneFile, m_Scene!.ToJsonString());
        }

        public void Dispose() => m_Copy.Dispose();
    }
}
