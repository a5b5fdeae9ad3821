namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    [ThreadStatic]
    private static Engine? t_current;

    /// <summary>
    /// The engine that was last made, ran a frame or called a hook on this thread, for game code that reaches
    /// one-of-a-kind components through a static accessor. Each thread has its own, so engines in parallel tests
    /// do not see each other.
    /// </summary>
    public static Engine? Current => t_current;

    /// <summary>Makes this engine the <see cref="Current"/> one of the calling thread.</summary>
    public void MakeCurrent() => t_current = this;
}
