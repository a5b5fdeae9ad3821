/*
 * Turns a rendering mode into a material's complete blend state. The public method picks one row
 * of values per mode, and Apply writes that whole row through SetKeyword and the material's
 * setters. No earlier material state is read, so a handled mode gives the same values whichever
 * mode came before.
 */
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Core;

public static partial class StaticGlobalDel
{
    private const string KeywordAlphaTest = "_ALPHATEST_ON";
    private const string KeywordAlphaBlend = "_ALPHABLEND_ON";
    private const string KeywordAlphaPremultiply = "_ALPHAPREMULTIPLY_ON";

    /// <summary>
    /// Switches <paramref name="material"/> to one of the four blend set-ups: blend factors and depth write first,
    /// then the three alpha keywords, then the render queue. Any other mode value leaves the material as it is.
    /// </summary>
    public static void SetMaterialRenderingMode(Material material, RenderingMode renderingMode)
    {
        // Checked ahead of the switch, so a null material throws even for a mode that no case
        // handles.
        ArgumentNullException.ThrowIfNull(material);
        switch (renderingMode)
        {
            case RenderingMode.Opaque:
                // Source × 1 + destination × 0: the new pixel replaces what lies behind it.
                Apply(material, BlendFactor.One, BlendFactor.Zero, zWrite: 1, alphaTest: false, alphaBlend: false, premultiply: false, RenderQueue.FromShader);
                break;
            case RenderingMode.Cutout:
                Apply(material, BlendFactor.One, BlendFactor.Zero, zWrite: 1, alphaTest: true, alphaBlend: false, premultiply: false, RenderQueue.AlphaTest);
                break;
            case RenderingMode.Fade:
                // At alpha 0.25 the result is 0.25 source + 0.75 destination; with depth writes
                // off, the surface does not hide what is drawn behind it later.
                Apply(material, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, zWrite: 0, alphaTest: false, alphaBlend: true, premultiply: false, RenderQueue.Transparent);
                break;
            case RenderingMode.Transparent:
                // The source factor stays One because premultiplied colour already carries its
                // alpha; only the destination is scaled.
                Apply(material, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, zWrite: 0, alphaTest: false, alphaBlend: false, premultiply: true, RenderQueue.Transparent);
                break;
            default:
                break;
        }
    }

    private static void Apply(
        Material material,
        BlendFactor src,
        BlendFactor dst,
        int zWrite,
        bool alphaTest,
        bool alphaBlend,
        bool premultiply,
        int renderQueue)
    {
        material.SetInt(ShaderProperty.SrcBlend, (int)src);
        material.SetInt(ShaderProperty.DstBlend, (int)dst);
        material.SetInt(ShaderProperty.ZWrite, zWrite);
        // All three keywords are written, off as well as on; otherwise going from Fade to Cutout
        // would leave _ALPHABLEND_ON enabled.
        SetKeyword(material, KeywordAlphaTest, alphaTest);
        SetKeyword(material, KeywordAlphaBlend, alphaBlend);
        SetKeyword(material, KeywordAlphaPremultiply, premultiply);
        material.RenderQueue = renderQueue;
    }

    private static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(keyword);
        }
        else
        {
            material.DisableKeyword(keyword);
        }
    }
}
