using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Scenes;
using Raylib_cs;

namespace FeverBoard.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Draws <paramref name="engine"/>'s scene once into the back buffer between two frames and waits for the driver
    /// to finish it: its meshes are uploaded and the driver has built what its first draws of them need, so the
    /// first frame that shows the scene pays for neither. The back buffer, not a texture of its own, because a
    /// software driver builds its draw code for the target's format and multisampling; the next frame clears it
    /// before anything is shown. <paramref name="over"/> draws what goes over the scene (the widgets), if anything.
    /// </summary>
    public void Prime(Engine engine, PixelRect viewport, int windowWidth, int windowHeight, Action? over)
    {
        Rlgl.LoadIdentity();
        Draw(engine, viewport, windowWidth, windowHeight);
        over?.Invoke();
        Rlgl.DrawRenderBatchActive();
        // Reading the picture back waits for every draw before it: a software driver compiles at the draw.
        Image picture = Raylib.LoadImageFromScreen();
        Raylib.UnloadImage(picture);
    }
}
