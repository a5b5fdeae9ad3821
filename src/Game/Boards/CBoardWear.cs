using FeverBoard.Game.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Boards;

/// <summary>
/// Puts a board look on a rider's boards (the one under its feet and the trick board): the pattern as a thin mesh
/// over each deck, which keeps wearing the carried post colour under it, and the wheels in the look's colour. The
/// pattern is made in code and left out of the state hash; the plain look changes nothing, so a player who never
/// bought a board rides the rider exactly as the template has it.
/// </summary>
public static class CBoardWear
{
    private const string g_PatternName = "Pattern";

    private static readonly int g_BaseColor = ShaderProperty.Id("_BaseColor");

    // One pattern mesh per look and one white material for all: the patterns' colours are their vertices'.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.Rendering.Mesh, Dictionary<(EBoardPattern, Color), Platform.Rendering.Mesh?>> g_Meshes = [];
    private static readonly Material g_PatternMaterial = new("BoardPattern", Shader.Lit) { Color = Color.White };

    /// <summary>Dresses <paramref name="player"/>'s boards in <paramref name="look"/>, taking off the look it wore before.</summary>
    public static void Wear(CPlayer player, CBoardLook? look)
    {
        ArgumentNullException.ThrowIfNull(player);
        foreach (Transform? board in (ReadOnlySpan<Transform?>)[player.m_AnkleLSkateboard, player.m_BuffAnkleLSkateboard])
        {
            if (board is not null)
            {
                Dress(player.Engine, board, look);
            }
        }
    }

    private static void Dress(Engine engine, Transform board, CBoardLook? look)
    {
        if (board.Find("Deck") is { } deck)
        {
            if (deck.Find(g_PatternName) is { } old)
            {
                engine.DestroyImmediate(old.SceneObject);
            }
            if (look is not null && look.m_Pattern != EBoardPattern.ePlain && deck.SceneObject.GetComponent<MeshFilter>() is { Mesh: { } deckMesh }
                && PatternMesh(look, deckMesh) is { } mesh)
            {
                SceneObject pattern = engine.CreateObject(g_PatternName, deck);
                pattern.LeftOutOfStateHash = true;
                pattern.AddComponent<MeshFilter>().Mesh = mesh;
                MeshRenderer renderer = pattern.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = g_PatternMaterial;
                renderer.CastShadows = false;
            }
        }
        bool tinted = look is not null && look.m_Wheels != Color.White;
        MaterialPropertyBlock? block = null;
        if (tinted)
        {
            block = new MaterialPropertyBlock();
            block.SetColor(g_BaseColor, look!.m_Wheels);
        }
        for (int i = 0; i < 4; i++)
        {
            if (board.Find("Wheel" + i) is { } wheel && wheel.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.SetPropertyBlock(block);
            }
        }
    }

    private static Platform.Rendering.Mesh? PatternMesh(CBoardLook look, Platform.Rendering.Mesh deck)
    {
        Dictionary<(EBoardPattern, Color), Platform.Rendering.Mesh?> made = g_Meshes.GetOrCreateValue(deck);
        lock (made)
        {
            if (!made.TryGetValue((look.m_Pattern, look.m_Accent), out Platform.Rendering.Mesh? mesh))
            {
                mesh = BoardPatternMesh.Make(look.m_Pattern, look.m_Accent, deck.Bounds.Size);
                made[(look.m_Pattern, look.m_Accent)] = mesh;
            }
            return mesh;
        }
    }
}
