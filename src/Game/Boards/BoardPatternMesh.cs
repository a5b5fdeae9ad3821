using System.Numerics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Boards;

/// <summary>
/// The pattern of a board look as a mesh: the cells of a grid over the deck's top face that the pattern fills, a
/// hair above it, each a flat quad in the accent colour (as vertex colours, so one white material draws every look).
/// </summary>
public static class BoardPatternMesh
{
    /// <summary>Cells along the deck and across it.</summary>
    public const int g_Along = 36;

    public const int g_Across = 10;

    /// <summary>
    /// Whether the pattern fills the cell at <paramref name="u"/> along the deck (0 at the tail, 1 at the nose) and
    /// <paramref name="v"/> across it (0 to 1); a plain deck has none.
    /// </summary>
    public static bool Fills(EBoardPattern pattern, float u, float v)
    {
        float across = MathF.Abs(v - 0.5f);
        return pattern switch
        {
            EBoardPattern.eStripe => across < 0.14f,
            EBoardPattern.eBands => (int)(u * 9f) % 2 == 1 && u > 0.1f && u < 0.9f,
            EBoardPattern.eChecks => ((int)(u * 12f) + (int)(v * 4f)) % 2 == 0,
            EBoardPattern.eDots => Dot(u * 8f, v * 3f),
            EBoardPattern.eChevrons => Frac((u * 6f) + (across * 2.4f)) < 0.4f,
            EBoardPattern.eDiagonal => Frac((u * 5f) + (v * 1.4f)) < 0.45f,
            EBoardPattern.eFrame => u < 0.06f || u > 0.94f || v < 0.18f || v > 0.82f,
            EBoardPattern.eSplit => u > 0.5f,
            _ => false,
        };
    }

    /// <summary>
    /// The pattern's mesh over a deck of <paramref name="size"/> (along X, thickness Y, across Z) centred on its
    /// origin; null for a plain deck.
    /// </summary>
    public static Mesh? Make(EBoardPattern pattern, Color accent, Vector3 size)
    {
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        float top = (size.Y * 0.5f) + 0.0015f;
        for (int i = 0; i < g_Along; i++)
        {
            for (int j = 0; j < g_Across; j++)
            {
                if (!Fills(pattern, (i + 0.5f) / g_Along, (j + 0.5f) / g_Across))
                {
                    continue;
                }
                float x0 = ((i / (float)g_Along) - 0.5f) * size.X, x1 = (((i + 1) / (float)g_Along) - 0.5f) * size.X;
                float z0 = ((j / (float)g_Across) - 0.5f) * size.Z, z1 = (((j + 1) / (float)g_Across) - 0.5f) * size.Z;
                int at = positions.Count;
                positions.Add(new Vector3(x0, top, z0));
                positions.Add(new Vector3(x1, top, z0));
                positions.Add(new Vector3(x1, top, z1));
                positions.Add(new Vector3(x0, top, z1));
                // Facing up: the renderer's front faces wind so the cross product of their edges points along the normal.
                Vector3 face = Vector3.Cross(positions[at + 1] - positions[at], positions[at + 2] - positions[at]);
                if (face.Y >= 0f)
                {
                    triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
                }
                else
                {
                    triangles.AddRange([at, at + 2, at + 1, at, at + 3, at + 2]);
                }
            }
        }
        if (positions.Count == 0)
        {
            return null;
        }
        var mesh = new Mesh("BoardPattern" + pattern)
        {
            Positions = [.. positions],
            Normals = [.. positions.Select(_ => Vector3.UnitY)],
            TextureCoordinates = [.. positions.Select(_ => Vector2.Zero)],
            Colors = [.. positions.Select(_ => accent)],
        };
        mesh.SetTriangles([.. triangles], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static bool Dot(float x, float y)
    {
        float dx = Frac(x) - 0.5f, dy = Frac(y) - 0.5f;
        return (dx * dx) + (dy * dy) < 0.09f;
    }
}
