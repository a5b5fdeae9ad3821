namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Base of scene objects: an instance id and a destroyed state. Components keep their own (see <see cref="Component.IsDestroyed"/>).
/// </summary>
/// <remarks>
/// There is no overloaded <c>==</c>: a destroyed object stays a live reference, so code tests
/// <see cref="Exists"/> where the mainstream engine compares with null.
/// </remarks>
public abstract class EngineObject
{
    private protected EngineObject(Engine engine)
    {
        Engine = engine;
        InstanceId = engine.NextInstanceId();
    }

    /// <summary>The engine this object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>Unique and non-zero within the engine.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>The engine's null test: not null and not destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
