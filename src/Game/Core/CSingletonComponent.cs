using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>
/// Base of a component of which the game expects one in the loaded scenes; <see cref="SharedInstance"/> finds it
/// lazily and caches it per type until the cached one is destroyed.
/// </summary>
/// <typeparam name="T">The deriving class itself.</typeparam>
public abstract class CSingletonComponent<T> : Component
    where T : CSingletonComponent<T>
{
    // One slot per type and thread: the game runs on one thread, while tests run engines on several at once.
    [ThreadStatic]
    private static T? sharedInstance;

    [ThreadStatic]
    private static List<T>? t_SearchScratch;

    // Where the last search found nothing: until the engine can find more, the answer stays none. Without this a
    // scene lacking the instance was scanned whole on every access, which made loading quadratic in its size.
    [ThreadStatic]
    private static Engine? t_NoneIn;

    [ThreadStatic]
    private static long t_NoneAtVersion;

    /// <summary>The instance in the loaded scenes of <see cref="Engine.Current"/>, or null when there is none.</summary>
    public static T? SharedInstance => Engine.Current is { } engine ? SharedInstanceIn(engine) : null;

    /// <summary>Like <see cref="SharedInstance"/>, for code that holds its engine.</summary>
    public static T? SharedInstanceIn(Engine engine)
    {
        T? cached = sharedInstance;
        // A cached instance of another engine is as stale as a destroyed one.
        if (!Exists(cached) || cached.Engine != engine)
        {
            if (t_NoneIn == engine && t_NoneAtVersion == engine.FindableVersion)
            {
                return null;
            }
            return FindOrCreateInstance(engine);
        }
        return cached;
    }

    /// <summary>Searches the loaded scenes of <see cref="Engine.Current"/> and caches what it finds; creates nothing.</summary>
    public static T? FindOrCreateInstance() => Engine.Current is { } engine ? FindOrCreateInstance(engine) : null;

    /// <summary>Searches the loaded scenes of <paramref name="engine"/> and caches the first instance found, or none.</summary>
    public static T? FindOrCreateInstance(Engine engine)
    {
        // A scratch list, because a scene without the instance is searched again on every access.
        List<T> found = t_SearchScratch ??= [];
        found.Clear();
        engine.FindObjectsOfType(found);
        if (found.Count > 1)
        {
            // A set-up failure like any other: the scenes run with only the first, and the run says so in its exit code.
            engine.ReportSetupProblem(
                $"The loaded scenes hold {found.Count} instances of {typeof(T).Name}, on {string.Join(", ", found.Take(4).Select(c => Platform.Diagnostics.Quote.Text(c.SceneObject.Name)))}{(found.Count > 4 ? ", ..." : "")}, where the game expects one; every lookup uses the first.");
        }
        sharedInstance = found.Count > 0 ? found[0] : null;
        found.Clear();
        (t_NoneIn, t_NoneAtVersion) = sharedInstance is null ? (engine, engine.FindableVersion) : (null, 0);
        return sharedInstance;
    }
}
