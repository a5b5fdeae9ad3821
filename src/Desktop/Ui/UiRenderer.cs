using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Ui;

/// <summary>Draws the widget canvases over the 3D picture. Placeholder until the widget drawing lands.</summary>
internal sealed class UiRenderer : IDisposable
{
    public UiRenderer(Log log) => _ = log;

    /// <summary>Draws every canvas into <paramref name="viewport"/> (x, y, width, height in window pixels, origin top left).</summary>
    public void Draw(Engine engine, Vector4 viewport)
    {
        _ = engine;
        _ = viewport;
    }

    public void Dispose()
    {
    }
}
