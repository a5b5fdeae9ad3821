namespace FeverBoard.Desktop.Window;

/// <summary>
/// How much the window draws. Low is for weak machines and software GL: no shadow map (under Mesa's software
/// renderer most of a frame's CPU time) and no multisampling.
/// </summary>
internal enum RenderQuality
{
    High,
    Low,
}
