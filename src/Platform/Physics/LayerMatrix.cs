using System.Text.Json;

namespace FeverBoard.Platform.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, and every pair collides by default.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    public LayerMatrix() => Reset();

    public bool Collide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    public void Reset() => Array.Fill(_masks, uint.MaxValue);

    /// <summary>
    /// Replaces the matrix with the one <paramref name="json"/> describes: <c>{ "ignoredPairs": [[7, 8], ...] }</c>, every
    /// pair not listed colliding. Nothing changes when the text is faulty; the error names the source and the JSON path.
    /// </summary>
    public void Load(string json, string source)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} (line {(e.LineNumber ?? 0) + 1}): not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault(source, "$", "expected an object with \"ignoredPairs\"");
            }
            var loaded = new LayerMatrix();
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name != "ignoredPairs")
                {
                    throw Fault(source, $"$.{property.Name}", "unknown key; the only key is \"ignoredPairs\"");
                }
                if (property.Value.ValueKind != JsonValueKind.Array)
                {
                    throw Fault(source, "$.ignoredPairs", "expected an array of layer pairs");
                }
                int index = 0;
                foreach (JsonElement pair in property.Value.EnumerateArray())
                {
                    string path = $"$.ignoredPairs[{index}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    {
                        throw Fault(source, path, "expected a pair of two layers, such as [7, 8]");
                    }
                    int a = ReadLayer(pair[0], source, path + "[0]");
                    int b = ReadLayer(pair[1], source, path + "[1]");
                    loaded.Set(a, b, false);
                    index++;
                }
            }
            Array.Copy(loaded._masks, _masks, LayerCount);
        }
    }

    private static int ReadLayer(JsonElement e, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int layer))
        {
            throw Fault(source, path, "expected a whole layer number");
        }
        if (layer is < 0 or >= LayerCount)
        {
            throw Fault(source, path, $"layer {layer} is outside 0 to {LayerCount - 1}");
        }
        return layer;
    }

    private static InvalidDataException Fault(string source, string path, string message) => new($"{source}: {path}: {message}.");

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
        }
    }
}
