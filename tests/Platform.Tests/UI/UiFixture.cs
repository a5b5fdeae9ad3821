using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Platform.Tests.UI;

/// <summary>A headless engine with one canvas at the reference size and helpers to add widgets under it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 2340)
    {
        Host = new HeadlessHost();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        CanvasObject = Engine.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui => UiSystem.Of(Engine);

    /// <summary>A child with a rectangle transform: anchors at <paramref name="anchor"/>, centred pivot, given position and size.</summary>
    public RectTransform AddRect(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        SceneObject obj = Engine.CreateObject(name, (parent ?? CanvasObject).Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A button with an image, its rectangle centred at <paramref name="center"/> in canvas units from the bottom left.</summary>
    public Button AddButton(string name, Vector2 center, Vector2 size, SceneObject? parent = null)
    {
        RectTransform rect = AddRect(name, Vector2.Zero, center, size, parent);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}
