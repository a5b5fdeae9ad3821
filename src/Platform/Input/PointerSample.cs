using System.Numerics;

namespace FeverBoard.Platform.Input;

/// <summary>
/// The pointer (mouse button 0 or the first touch) as a backend saw it for one frame. A press and a release in the
/// same frame are both reported; the engine then shows the release one frame later so no click is lost.
/// </summary>
/// <param name="WentDown">The button went down since the last frame.</param>
/// <param name="Held">The button is down now.</param>
/// <param name="WentUp">The button went up since the last frame.</param>
/// <param name="Position">Window pixels, origin bottom left, Y up.</param>
public readonly record struct PointerSample(bool WentDown, bool Held, bool WentUp, Vector2 Position);

/// <summary>Where the engine takes the pointer from each frame: a window, or a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>The pointer for the frame about to run.</summary>
    PointerSample Poll(long frame);
}
