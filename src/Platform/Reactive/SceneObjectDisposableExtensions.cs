using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Reactive;

/// <summary>Ties subscriptions to the life of a scene object.</summary>
public static class SceneObjectDisposableExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed (at once if it already is).</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner)
        where T : IDisposable
    {
        owner.AddDisposable(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when the object of <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner)
        where T : IDisposable
    {
        owner.SceneObject.AddDisposable(disposable);
        return disposable;
    }
}
