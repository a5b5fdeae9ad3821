namespace FeverBoard.Platform.Tweening;

/// <summary>How a looping tween runs its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Every second loop runs backwards, there and back.</summary>
    Yoyo = 1,

    /// <summary>Each loop continues from where the previous one ended by the same change (tweens only; sequences restart).</summary>
    Incremental = 2,
}
