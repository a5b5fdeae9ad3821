using FeverBoard.Platform.Sdk;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Tells the social SDK stand-in when the window is minimised (the game is hidden) and restored (shown), once per
/// change, so that the game pauses while nobody sees it.
/// </summary>
internal sealed class MinimizeWatcher
{
    /// <summary>Whether the window was minimised at the last <see cref="Update"/>.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>Takes this frame's window state; raises the hide callback of <paramref name="social"/> when it changed.</summary>
    public void Update(bool minimized, ISocialSdk? social)
    {
        if (minimized == IsMinimized)
        {
            return;
        }
        IsMinimized = minimized;
        (social as LocalSocialSdk)?.RaiseHide(shown: !minimized);
    }
}
