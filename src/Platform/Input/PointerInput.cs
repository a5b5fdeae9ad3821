using System.Numerics;

namespace FeverBoard.Platform.Input;

/// <summary>The pointer state of the current frame, read by game code.</summary>
public sealed class PointerInput
{
    private bool _releasePending;
    private PointerSample? _deferred;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The pointer is down this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Window pixels, origin bottom left, Y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The source polled at frame step 1; null means no pointer at all.</summary>
    public IPointerSource? Source { get; set; }

    internal void BeginFrame(long frame)
    {
        PointerSample s = Source?.Poll(frame) ?? new PointerSample(false, false, false, PointerPosition);
        if (_deferred is { } deferred)
        {
            // A press that arrived while the release of a one-frame click was still to be shown. Its release, if it
            // came too, is kept: a press shown without its release would leave game code waiting for an up.
            _deferred = null;
            s = new PointerSample(deferred.WentDown || s.WentDown, s.Held, deferred.WentUp || s.WentUp, s.Position);
        }
        PointerPosition = s.Position;
        if (_releasePending)
        {
            // The second half of a click whose press and release fell between the same two frames.
            _releasePending = false;
            PointerWentDown = false;
            PointerHeld = false;
            PointerWentUp = true;
            if (s.WentDown || s.Held)
            {
                _deferred = s with { WentDown = true };
            }
            return;
        }
        if (s.WentDown && s.WentUp && !s.Held)
        {
            PointerWentDown = true;
            PointerHeld = true;
            PointerWentUp = false;
            _releasePending = true;
            return;
        }
        PointerWentDown = s.WentDown;
        PointerHeld = s.Held;
        PointerWentUp = s.WentUp && !s.Held;
    }
}
