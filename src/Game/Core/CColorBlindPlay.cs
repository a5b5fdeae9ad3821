using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Core;

/// <summary>
/// Colour-blind play: while the stored switch <see cref="Config.m_ColorBlind"/> is on, every post colour also
/// has a shape of its own (on the gates, the rider's board and the HUD's boards), and the post colours come from
/// the colour-blind palette, whose colours stay apart under protanopia, deuteranopia and tritanopia.
/// </summary>
public static class CColorBlindPlay
{
    /// <summary>The shape of each post colour, in <see cref="EPostColor"/> order: circle, triangle, square, diamond, star.</summary>
    private static readonly ImageShape[] g_Shapes = [ImageShape.Circle, ImageShape.Triangle, ImageShape.Rectangle, ImageShape.Diamond, ImageShape.Star];

    /// <summary>Whether the stored switch is on.</summary>
    public static bool On => CSaveManager.m_config.m_ColorBlind != 0;

    /// <summary>The HUD shape of <paramref name="colour"/>; the 3D badges keep their shapes in the same order.</summary>
    public static ImageShape ShapeOf(EPostColor colour) => (uint)colour < (uint)g_Shapes.Length ? g_Shapes[(int)colour] : ImageShape.Rectangle;

    /// <summary>
    /// Shows the current setting on everything of <paramref name="engine"/> that wears post colours: gates, badges,
    /// the HUD's boards and the rider. For a switch flipped while a scene is running.
    /// </summary>
    public static void Apply(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (CDoorPost gate in engine.FindObjectsOfType<CDoorPost>(includeInactive: true))
        {
            gate.UpdatePos();
        }
        foreach (CPostShapeBadge badge in engine.FindObjectsOfType<CPostShapeBadge>(includeInactive: true))
        {
            badge.Refresh();
        }
        foreach (CRiderColourTint tint in engine.FindObjectsOfType<CRiderColourTint>(includeInactive: true))
        {
            tint.Refresh();
        }
        CGameSceneWindow.SharedInstanceIn(engine)?.TintSkateboards();
    }
}
