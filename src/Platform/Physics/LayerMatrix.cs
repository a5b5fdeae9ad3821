using System.Text;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, and every pair collides by default.</summary>
internal sealed class LayerMatrix
{
    internal const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    internal bool Collide(int a, int b) => (_masks[a] & (1u << b)) != 0;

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

    /// <summary>
    /// Replaces the matrix with the one <paramref name="json"/> describes: <c>{ "ignoredPairs": [[7, 8], ...] }</c>, every
    /// pair not listed colliding. Nothing changes when the text is faulty; the <see cref="SceneFileException"/> names
    /// <paramref name="file"/>, the line and the JSON path, like every other content file.
    /// </summary>
    public void Load(string json, string file)
    {
        JsonNode root = JsonFileReader.Parse(Encoding.UTF8.GetBytes(json), file);
        root.Expect(JsonKind.Object, "the layer matrix");
        root.CheckKeys("the layer matrix", "ignoredPairs");
        var loaded = new LayerMatrix();
        if (root.Get("ignoredPairs") is JsonNode pairs)
        {
            pairs.Expect(JsonKind.Array, "ignoredPairs");
            foreach (JsonNode pair in pairs.Items)
            {
                pair.Expect(JsonKind.Array, "a layer pair");
                if (pair.Items.Count != 2)
                {
                    throw pair.Error("a layer pair must hold two layers, such as [7, 8]");
                }
                int a = (int)pair.Items[0].AsInteger("a layer", 0, LayerCount - 1);
                int b = (int)pair.Items[1].AsInteger("a layer", 0, LayerCount - 1);
                loaded.Set(a, b, false);
            }
        }
        Array.Copy(loaded._masks, _masks, LayerCount);
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
        }
    }
}
