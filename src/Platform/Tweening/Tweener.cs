/*
 * Animates a value on a Target object, or one behind a getter and setter, with TweenKind choosing
 * what is read and written. Setup must come first on a new or pooled instance, because it resets
 * what SetRotation, SetJump, SetProperty, SetAccessors and SetRelative store. OnStartup then fixes
 * the range through ReadStart, and Apply turns time into eased progress that Write maps onto that
 * stored range. Values of one to four components travel packed in a Vector4 from X upwards, while
 * rotations also use quaternions, depending on RotateMode. Exceptions thrown while reading or
 * writing are handed to Fail.
 */
using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// A tween of one value from its start (read when the tween starts playing) to an end value: a transform's
/// position, rotation or scale, a jump, a material colour or alpha, or any value through a getter and a setter.
/// </summary>
public sealed class Tweener : Tween
{
    private TweenKind _kind;
    private RotateMode _rotateMode;
    private bool _relative;
    /// <summary>
    /// The end as given to Setup, kept apart from _end because a relative tween can work out its
    /// real end only once the start is known.
    /// </summary>
    private Vector4 _endInput;
    private Vector4 _start;
    private Vector4 _end;
    private Quaternion _startRotation;
    private Quaternion _endRotation;
    private float _jumpHeight;
    private int _jumpCount;
    private int _propertyId;
    /// <summary>
    /// Held as plain delegates so that one pair of fields serves float, vector and colour tweens.
    /// ReadStart and Write cast them back by _kind, so their types must match the kind given to
    /// Setup.
    /// </summary>
    private Delegate? _getter;
    private Delegate? _setter;

    internal Tweener()
    {
    }

    /// <summary>The rotation mode of a rotation tween.</summary>
    public RotateMode RotateMode => _rotateMode;

    /// <summary>
    /// Overwrites each field declared here, since a pooled instance still holds the jump, property
    /// and rotation settings of its former tween. A new field needs a reset here too.
    /// </summary>
    internal void Setup(TweenKind kind, object? target, Vector4 end, float duration)
    {
        _kind = kind;
        Target = target;
        _endInput = end;
        // A negative duration counts as zero; TweenEngine.Create has already refused NaN and
        // infinity.
        Duration = MathF.Max(duration, 0f);
        _rotateMode = RotateMode.Shortest;
        _relative = false;
        _start = default;
        _end = end;
        _startRotation = Quaternion.Identity;
        _endRotation = Quaternion.Identity;
        _jumpHeight = 0f;
        _jumpCount = 1;
        _propertyId = 0;
        _getter = null;
        _setter = null;
    }

    internal void SetRotation(RotateMode mode) => _rotateMode = mode;

    internal void SetJump(float height, int count)
    {
        _jumpHeight = height;
        // At least one jump, because a count of 0 would hold the phase in JumpAt at 0 and flatten
        // the arc.
        _jumpCount = Math.Max(count, 1);
    }

    internal void SetProperty(int id) => _propertyId = id;

    internal void SetAccessors(Delegate getter, Delegate setter)
    {
        _getter = getter;
        _setter = setter;
    }

    /// <summary>
    /// Takes effect only if set before ReadStart computes the end; the extension of the same name
    /// in TweenOptions checks that. Its inner call lands here and does not recurse, as instance
    /// methods win over extensions.
    /// </summary>
    internal void SetRelative(bool relative) => _relative = relative;

    /// <summary>
    /// TweenEngine.Release calls this before it pools a tween, so a pooled tweener does not keep
    /// the callers' delegates, and what they capture, alive.
    /// </summary>
    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _getter = null;
        _setter = null;
    }

    private protected override void OnStartup()
    {
        try
        {
            ReadStart();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private protected override void Apply(int loop, double normalized, bool callbacks)
    {
        if (IsGone)
        {
            return;
        }
        // The progress is not clamped here, so an ease that passes 1 carries the value beyond its
        // end.
        float p = EvaluateEase((float)normalized);
        // Only Incremental loops move the range on; for other loop types the increment stays 0 and
        // the same start and end are used again.
        int k = LoopType == LoopType.Incremental ? loop : 0;
        try
        {
            Write(k, p);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Writes progress 0 of increment 0, so it returns to the start of the first loop even after
    /// Incremental loops have moved on. The ease is bypassed, so a curve whose first value is not 0
    /// cannot shift the result.
    /// </summary>
    private protected override void RewindToStart()
    {
        if (IsGone)
        {
            return;
        }
        try
        {
            Write(0, 0f);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Has no default case: a kind added to TweenKind but not here would start from zero, and one
    /// missing from Write would change nothing.
    /// </summary>
    private void ReadStart()
    {
        switch (_kind)
        {
            case TweenKind.Position:
                _start = V(Transform.Position);
                break;
            case TweenKind.LocalPosition:
                _start = V(Transform.LocalPosition);
                break;
            case TweenKind.PositionY:
                _start = new Vector4(Transform.Position.Y, 0f, 0f, 0f);
                break;
            case TweenKind.LocalPositionY:
                _start = new Vector4(Transform.LocalPosition.Y, 0f, 0f, 0f);
                break;
            case TweenKind.LocalScale:
                _start = V(Transform.LocalScale);
                break;
            case TweenKind.Jump:
                _start = V(Transform.Position);
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                ReadStartRotation(_kind == TweenKind.Rotation ? Transform.Rotation : Transform.LocalRotation);
                // Leaves before the shared end calculation below, because ReadStartRotation sets
                // whatever its mode needs.
                return;
            case TweenKind.MaterialColor:
                _start = Material.GetColor(_propertyId).ToVector4();
                break;
            case TweenKind.MaterialAlpha:
                _start = new Vector4(Material.GetColor(_propertyId).A, 0f, 0f, 0f);
                break;
            case TweenKind.GraphicColor:
                _start = ((Graphic)Target!).Color.ToVector4();
                break;
            case TweenKind.GraphicAlpha:
                _start = new Vector4(((Graphic)Target!).Color.A, 0f, 0f, 0f);
                break;
            case TweenKind.CanvasGroupAlpha:
                _start = new Vector4(((CanvasGroup)Target!).Alpha, 0f, 0f, 0f);
                break;
            case TweenKind.AnchoredPosition:
            {
                Vector2 a = ((RectTransform)Target!).AnchoredPosition;
                _start = new Vector4(a.X, a.Y, 0f, 0f);
                break;
            }
            case TweenKind.AnchoredPositionX:
                _start = new Vector4(((RectTransform)Target!).AnchoredPosition.X, 0f, 0f, 0f);
                break;
            case TweenKind.AnchoredPositionY:
                _start = new Vector4(((RectTransform)Target!).AnchoredPosition.Y, 0f, 0f, 0f);
                break;
            case TweenKind.Float:
                _start = new Vector4(((Func<float>)_getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector2:
                Vector2 v2 = ((Func<Vector2>)_getter!)();
                _start = new Vector4(v2.X, v2.Y, 0f, 0f);
                break;
            case TweenKind.Vector3:
                _start = V(((Func<Vector3>)_getter!)());
                break;
            case TweenKind.Color:
                _start = ((Func<Color>)_getter!)().ToVector4();
                break;
        }
        // With a start of 3 and an input of 2, a relative tween ends at 5 and an absolute one at
        // 2.
        _end = _relative ? _start + _endInput : _endInput;
    }

    private void ReadStartRotation(Quaternion current)
    {
        _startRotation = current;
        Vector3 input = Xyz(_endInput);
        switch (_rotateMode)
        {
            case RotateMode.Shortest:
                // The offset is multiplied on the right, so a relative rotation turns about the
                // object's own axes as they stand at the start.
                _endRotation = _relative ? current * Euler.ToQuaternion(input) : Euler.ToQuaternion(input);
                break;
            case RotateMode.Beyond360:
                // Keeps the angles as plain numbers, since a quaternion cannot tell a full turn
                // from none; RotationAt converts them only after interpolating.
                _start = V(Euler.FromQuaternion(current));
                _end = _relative ? _start + _endInput : _endInput;
                break;
            case RotateMode.LocalAxisAdd:
                // The input is already an amount to add to _startRotation, so _relative makes no
                // difference in this mode.
                _end = _endInput;
                break;
        }
    }

    private void Write(int k, float p)
    {
        switch (_kind)
        {
            case TweenKind.Position:
                Transform.Position = Xyz(Lerp(k, p));
                break;
            case TweenKind.LocalPosition:
                Transform.LocalPosition = Xyz(Lerp(k, p));
                break;
            case TweenKind.PositionY:
            {
                // Reads the position afresh on each write, so X and Z changes made elsewhere
                // during the tween are kept. The other single-axis and alpha kinds do the same
                // with the parts they do not animate.
                Vector3 pos = Transform.Position;
                pos.Y = Lerp(k, p).X;
                Transform.Position = pos;
                break;
            }
            case TweenKind.LocalPositionY:
            {
                Vector3 pos = Transform.LocalPosition;
                pos.Y = Lerp(k, p).X;
                Transform.LocalPosition = pos;
                break;
            }
            case TweenKind.LocalScale:
                Transform.LocalScale = Xyz(Lerp(k, p));
                break;
            case TweenKind.Jump:
                Transform.Position = JumpAt(k, p);
                break;
            case TweenKind.Rotation:
                Transform.Rotation = RotationAt(k, p);
                break;
            case TweenKind.LocalRotation:
                Transform.LocalRotation = RotationAt(k, p);
                break;
            case TweenKind.MaterialColor:
                Material.SetColor(_propertyId, Color.FromVector4(Lerp(k, p)));
                break;
            case TweenKind.MaterialAlpha:
                Material.SetColor(_propertyId, Material.GetColor(_propertyId).WithAlpha(Lerp(k, p).X));
                break;
            case TweenKind.GraphicColor:
                ((Graphic)Target!).Color = Color.FromVector4(Lerp(k, p));
                break;
            case TweenKind.GraphicAlpha:
            {
                var g = (Graphic)Target!;
                g.Color = g.Color.WithAlpha(Lerp(k, p).X);
                break;
            }
            case TweenKind.CanvasGroupAlpha:
                ((CanvasGroup)Target!).Alpha = Lerp(k, p).X;
                break;
            case TweenKind.AnchoredPosition:
            {
                Vector4 v = Lerp(k, p);
                ((RectTransform)Target!).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            }
            case TweenKind.AnchoredPositionX:
            {
                var r = (RectTransform)Target!;
                r.AnchoredPosition = r.AnchoredPosition with { X = Lerp(k, p).X };
                break;
            }
            case TweenKind.AnchoredPositionY:
            {
                var r = (RectTransform)Target!;
                r.AnchoredPosition = r.AnchoredPosition with { Y = Lerp(k, p).X };
                break;
            }
            case TweenKind.Float:
                ((Action<float>)_setter!)(Lerp(k, p).X);
                break;
            case TweenKind.Vector2:
            {
                Vector4 v = Lerp(k, p);
                ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y));
                break;
            }
            case TweenKind.Vector3:
                ((Action<Vector3>)_setter!)(Xyz(Lerp(k, p)));
                break;
            case TweenKind.Color:
                ((Action<Color>)_setter!)(Color.FromVector4(Lerp(k, p)));
                break;
        }
    }

    /// <summary>The value at progress <paramref name="p"/> of loop increment <paramref name="k"/>; exact at both ends.</summary>
    private Vector4 Lerp(int k, float p)
    {
        Vector4 a = _start;
        Vector4 b = _end;
        if (k != 0)
        {
            // Moves the whole range on by k times its length: from 2 to 5 with k = 2 the shift is
            // 6, so the loop runs from 8 to 11, starting where loop 1 ended.
            Vector4 shift = (b - a) * k;
            a += shift;
            b += shift;
        }
        // The ends are returned as stored, because a + (b - a) can miss b by a rounding error.
        return p == 0f ? a : p == 1f ? b : a + ((b - a) * p);
    }

    private Quaternion RotationAt(int k, float p)
    {
        switch (_rotateMode)
        {
            case RotateMode.Beyond360:
                return Euler.ToQuaternion(Xyz(Lerp(k, p)));
            case RotateMode.LocalAxisAdd:
                // Scales the angles before making the quaternion, so full turns survive: at k = 1
                // and p = 0.5 the object has turned by 1.5 times the input.
                return _startRotation * Euler.ToQuaternion(Xyz(_end) * (k + p));
            default:
            {
                Quaternion a = _startRotation;
                Quaternion b = _endRotation;
                if (k != 0)
                {
                    // The turn from start to end in the start's own frame. Loop k begins after k
                    // such turns: with a 90 degree step and k = 2 it runs from 180 to 270 degrees
                    // past the start.
                    Quaternion step = Quaternion.Inverse(_startRotation) * _endRotation;
                    a = _startRotation * Power(step, k);
                    b = a * step;
                }
                // Slerp takes the shorter arc between the two, which is why turns of more than 180
                // degrees need one of the other modes.
                return p == 0f ? a : p == 1f ? b : Quaternion.Slerp(a, b, p);
            }
        }
    }

    /// <summary>The ground path runs straight from start to end; each of the jumps adds an arc that peaks at the jump height.</summary>
    private Vector3 JumpAt(int k, float p)
    {
        Vector3 ground = Xyz(Lerp(k, p));
        float phase = p * _jumpCount;
        // The fraction of the current jump. With 2 jumps, p = 0.25 gives phase 0.5, the top of the
        // first; p = 1 gives phase 2 and fraction 0, so the last jump lands exactly on the end.
        float f = phase - MathF.Floor(phase);
        // 4f(1 - f) is a parabola that is 0 at f = 0 and f = 1 and peaks at 1 for f = 0.5, hence
        // the factor 4.
        ground.Y += _jumpHeight * 4f * f * (1f - f);
        return ground;
    }

    /// <summary>The rotation <paramref name="q"/> applied <paramref name="n"/> times, by scaling its angle.</summary>
    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            // q and -q are the same rotation; a W of 0 or more picks the form that turns by at
            // most 180 degrees, matching the arc Slerp takes.
            q = -q;
        }
        // W is the cosine of half the angle. Rounding can push it just past 1, where Acos would
        // give NaN, hence the clamp.
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sin(half);
        // Since W is not negative, a tiny sine means almost no rotation. There is no usable axis
        // then, and dividing by s would blow up.
        if (s < 1e-6f)
        {
            return Quaternion.Identity;
        }
        var axis = new Vector3(q.X / s, q.Y / s, q.Z / s);
        // The angle is not wrapped: a 90 degree step has a half angle of 45, so n = 3 gives 270
        // degrees.
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }

    /// <summary>
    /// Only for kinds whose target is a transform; a target of another type makes the cast throw.
    /// </summary>
    private Transform Transform => (Transform)Target!;

    private Material Material => (Material)Target!;

    private static Vector4 V(Vector3 v) => new(v, 0f);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
