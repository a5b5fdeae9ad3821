using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// Widgets made in code, for displays made during a run: a template named by content would be loaded with the
/// scene and take instance ids ahead of the level's, which the state hash of every recorded run depends on.
/// Sizes are reference pixels of the 1080 x 2340 screen, as in the content files.
/// </summary>
public static class CUiBuild
{
    public const string Font = "Comfortaa-Bold";

    /// <summary>A colour written as in content, 0xRRGGBBAA.</summary>
    public static Color Rgba(uint rgba) => new((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>An object with a rect under <paramref name="parent"/>, centred on its anchor unless told otherwise.</summary>
    public static SceneObject Rect(Engine engine, string name, Transform? parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject o = engine.CreateObject(name, parent);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = anchor ?? new Vector2(0.5f, 0.5f);
        rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    /// <summary>An object with a rect stretched over the whole of <paramref name="parent"/>.</summary>
    public static SceneObject Fill(Engine engine, string name, Transform? parent)
    {
        SceneObject o = Rect(engine, name, parent, Vector2.Zero, Vector2.Zero);
        RectTransform rect = o.GetComponent<RectTransform>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return o;
    }

    public static Image Image(SceneObject o, uint rgba, float cornerRadius = 0f, bool raycast = true)
    {
        ArgumentNullException.ThrowIfNull(o);
        Image image = o.AddComponent<Image>();
        image.Color = Rgba(rgba);
        if (cornerRadius > 0f)
        {
            image.Shape = ImageShape.RoundedRectangle;
            image.CornerRadius = cornerRadius;
        }
        image.RaycastTarget = raycast;
        return image;
    }

    public static UiText Text(SceneObject o, string text, float size, uint rgba)
    {
        ArgumentNullException.ThrowIfNull(o);
        UiText label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Font = Font;
        label.Color = Rgba(rgba);
        return label;
    }

    /// <summary>A button of one rounded image, with its label over the whole of it.</summary>
    /// <summary>
    /// The root of a panel over the game made in code, on a canvas of its own above the screens, with its window
    /// component: left out of the state hash, so a run that never opens it hashes as before it existed.
    /// </summary>
    public static T Overlay<T>(Engine engine, string name)
        where T : Component, new()
    {
        SceneObject root = Fill(engine, name, null);
        root.LeftOutOfStateHash = true;
        root.AddComponent<Canvas>().SortOrder = 3;
        root.AddComponent<CUiClickSound>();
        return root.AddComponent<T>();
    }

    /// <summary>
    /// A button on the ready screen's right edge, <paramref name="y"/> reference pixels below its top, that opens
    /// a panel. It stands on the ready screen's own canvas, among its other buttons, so that the pad's focus, which
    /// moves among the buttons of the top-most canvas, reaches it and them alike; without a ready screen it stands
    /// under <paramref name="fallback"/>.
    /// </summary>
    public static SceneObject ReadyScreenButton(Engine engine, string name, float y, uint rgba, string label, Action click, Transform fallback)
    {
        Transform parent = CReadyGameWindow.SharedInstanceIn(engine)?.Transform ?? fallback;
        Button open = Button(engine, name, parent, new Vector2(-28f, y), new Vector2(230f, 80f), rgba, label, 32f, Vector2.One, Vector2.One);
        open.SceneObject.LeftOutOfStateHash = true;
        open.Clicked += click;
        return open.SceneObject;
    }

    /// <summary>
    /// A panel over the screen made in code: a dimmed backdrop that <paramref name="close"/>s it on a press, and a
    /// white card of <paramref name="cardSize"/> with <paramref name="title"/> at its top. The card takes the presses
    /// between its widgets, so none reaches the backdrop or the course.
    /// </summary>
    public static (SceneObject Panel, SceneObject Card) Panel(Engine engine, Transform parent, Vector2 cardSize, string title, Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        SceneObject panel = Fill(engine, "Panel", parent);
        SceneObject backdrop = Fill(engine, "Backdrop", panel.Transform);
        Image(backdrop, 0x0A0C1CA8);
        backdrop.AddComponent<Button>().Clicked += close;
        SceneObject card = Rect(engine, "Card", panel.Transform, new Vector2(0f, 40f), cardSize);
        Image(card, 0xFFFFFFF7, 80f);
        card.AddComponent<Button>();
        var top = new Vector2(0.5f, 1f);
        Text(Rect(engine, "Title", card.Transform, new Vector2(0f, -100f), new Vector2(700f, 110f), top), title, 80f, 0x7B5CFFFF);
        return (panel, card);
    }

    public static Button Button(Engine engine, string name, Transform parent, Vector2 position, Vector2 size, uint rgba, string label, float labelSize, Vector2? anchor = null, Vector2? pivot = null)
    {
        SceneObject o = Rect(engine, name, parent, position, size, anchor, pivot);
        Image(o, rgba, MathF.Min(size.X, size.Y) * 0.5f);
        Button button = o.AddComponent<Button>();
        Text(Fill(engine, "Label", o.Transform), label, labelSize, 0xFFFFFFFF);
        return button;
    }
}
