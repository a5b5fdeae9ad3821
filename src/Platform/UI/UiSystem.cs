using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.UI;

/// <summary>
/// The widgets of one engine: lays out every enabled canvas into a draw list (back to front), again only after
/// something the layout reads has changed (see <see cref="Engine.WidgetVersion"/>) or the view's size has, finds
/// the top-most widget under a point, and turns the frame's pointer into presses and clicks at frame step 4.
/// The raw pointer stays visible to game code; ask <see cref="IsPointerOverUi"/> or
/// <see cref="PressStartedOverUi"/> to leave presses that widgets took to the widgets.
/// </summary>
public sealed partial class UiSystem : IPointerConsumer
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _drawList = [];
    private readonly List<PoseSeen> _posesSeen = [];
    private int _pass;
    private bool _laidOut;
    private long _layoutVersion;
    private long _layoutPoseVersion;
    private int _layoutWidth;
    private int _layoutHeight;

    private UiSystem(Engine engine) => _engine = engine;

    /// <summary>Every graphic drawn by the last layout pass, back to front.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>The widget system of <paramref name="engine"/>, made and installed as its pointer consumer on first use.</summary>
    public static UiSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        switch (engine.Ui)
        {
            case UiSystem ui:
                return ui;
            case null:
                var created = new UiSystem(engine);
                engine.Ui = created;
                return created;
            default:
                throw new InvalidOperationException("The engine's pointer consumer is not the widget system.");
        }
    }

    /// <summary>
    /// Lays out every enabled canvas for the engine's current viewport and rebuilds <see cref="DrawList"/>: canvases
    /// by sort order, each depth first in sibling order, so later entries draw over earlier ones.
    /// </summary>
    public void UpdateLayout()
    {
        int width = _engine.Screen.Width, height = _engine.Screen.Height;
        if (_laidOut && _layoutVersion == _engine.WidgetVersion && _layoutWidth == width && _layoutHeight == height)
        {
            if (_layoutPoseVersion == _engine.WidgetPoseVersion)
            {
                return;
            }
            // Animators and code often write a widget's transform with the pose it already has.
            if (PosesUnchanged())
            {
                _layoutPoseVersion = _engine.WidgetPoseVersion;
                return;
            }
        }
        _pass++;
        _drawList.Clear();
        _posesSeen.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                Visit(canvas.SceneObject, UiLayout.CanvasFrame(canvas), 1f, true, true, isRoot: true);
            }
        }
        // Taken after the pass: the transforms it moved into place are part of this layout, not a change to it.
        _layoutVersion = _engine.WidgetVersion;
        _layoutPoseVersion = _engine.WidgetPoseVersion;
        _layoutWidth = width;
        _layoutHeight = height;
        _laidOut = true;
    }

    void IPointerConsumer.LayOut() => UpdateLayout();

    /// <summary>The top-most widget of the last layout pass under <paramref name="screenPoint"/> (viewport pixels, Y up) that takes the pointer.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            Graphic g = _drawList[i];
            if (TakesPointer(g, screenPoint))
            {
                return g;
            }
        }
        return null;
    }

    private static bool TakesPointer(Graphic g, Vector2 screenPoint) =>
        g.RaycastTarget && g.GroupsBlockRaycasts && !g.IsDestroyed && g.HitTest(g.DrawRect, screenPoint);

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _laidOut = false;
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _laidOut = false;
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and linear for the usual already-sorted list.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Whether every widget transform the last pass read still holds the pose it read.</summary>
    private bool PosesUnchanged()
    {
        for (int i = 0; i < _posesSeen.Count; i++)
        {
            PoseSeen seen = _posesSeen[i];
            if (seen.Transform.LocalPosition != seen.LocalPosition || seen.Transform.LocalScale != seen.LocalScale)
            {
                return false;
            }
        }
        return true;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : a.InstanceId.CompareTo(b.InstanceId);
    }

    private void Visit(SceneObject obj, UiFrame parentFrame, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        // Watched even when inactive or a nested canvas: its waking or change is what the next layout must see.
        obj.Transform.InWidgetTree = true;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        List<Component> components = obj.ComponentList;
        // One walk finds what the object's own frame needs: a nested canvas, its rectangle, the groups on it.
        RectTransform? rect = null;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case Canvas when !isRoot:
                    // A nested canvas is a root of its own, laid out and sorted by itself.
                    return;
                case RectTransform r:
                    rect ??= r;
                    break;
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                    break;
            }
        }
        UiFrame frame = parentFrame;
        if (!isRoot && rect is not null)
        {
            frame = rect.Layout(parentFrame);
            Transform t = obj.Transform;
            _posesSeen.Add(new PoseSeen(t, t.LocalPosition, t.LocalScale));
        }
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }
            if (c is Graphic graphic)
            {
                graphic.SetDrawState(frame, alpha, blocks, _pass);
                _drawList.Add(graphic);
            }
            else if (c is Selectable selectable)
            {
                SelectableState state = !interactable || !selectable.Interactable
                    ? SelectableState.Disabled
                    : selectable.IsPressed ? SelectableState.Pressed : SelectableState.Normal;
                selectable.TargetGraphic?.SetTint(selectable.TintFor(state), _pass);
            }
        }
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, frame, alpha, interactable, blocks, isRoot: false);
        }
    }

    /// <summary>The local pose a layout pass read from a widget's transform: the only pose input of its frame.</summary>
    private readonly record struct PoseSeen(Transform Transform, Vector3 LocalPosition, Vector3 LocalScale);
}
