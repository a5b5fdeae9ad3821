using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// The root of a tree of widgets drawn over the 3D view. It covers the whole viewport; its units are those of the
/// reference resolution, scaled to the viewport by matching width, height or a blend of both. Canvases with a
/// higher <see cref="SortOrder"/> draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait phone screen the layouts are designed for, in pixels.</summary>
    internal static readonly Vector2 DefaultReferenceResolution = new(1080f, 2340f);

    [DesignerField("referenceResolution")]
    private Vector2 _referenceResolution = DefaultReferenceResolution;

    [DesignerField("matchWidthOrHeight")]
    private float _matchWidthOrHeight = 0.5f;

    [DesignerField("sortOrder")]
    private int _sortOrder;

    /// <summary>The size, in pixels, at which one canvas unit is one pixel.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            Vector2 next = Vector2.Max(value, Vector2.One);
            SetWidgetSetting(ref _referenceResolution, next);
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            float next = Math.Clamp(value, 0f, 1f);
            SetWidgetSetting(ref _matchWidthOrHeight, next);
        }
    }

    /// <summary>Draw order among canvases: higher is on top; equal orders keep creation order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            SetWidgetSetting(ref _sortOrder, value);
        }
    }

    /// <summary>Screen pixels per canvas unit for the engine's current viewport.</summary>
    public float ScaleFactor => ComputeScaleFactor(new Vector2(Engine.Screen.Width, Engine.Screen.Height), _referenceResolution, _matchWidthOrHeight);

    /// <summary>The canvas size in canvas units for the engine's current viewport.</summary>
    public Vector2 Size => new Vector2(Engine.Screen.Width, Engine.Screen.Height) / ScaleFactor;

    /// <summary>
    /// Pixels per canvas unit: the width ratio and the height ratio blended in log space by <paramref name="match"/>,
    /// so a viewport twice as wide and half as tall as the reference keeps the scale 1 at a match of 0.5.
    /// </summary>
    internal static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float blended = logWidth + ((logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
        return MathF.Pow(2f, blended);
    }

    protected internal override void OnEnabled() => UiSystem.Of(Engine).AddCanvas(this);

    protected internal override void OnDisabled() => UiSystem.Of(Engine).RemoveCanvas(this);
}
