namespace FeverBoard.Game.Core;

/// <summary>The four blend set-ups of a material; see StaticGlobalDel.SetMaterialRenderingMode.</summary>
public enum RenderingMode
{
    Opaque = 0,
    Cutout = 1,
    Fade = 2,
    Transparent = 3,
}
