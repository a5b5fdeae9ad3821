using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Diagnostics;

/// <summary>
/// One number for the state of a running engine between frames, for determinism checks: the same seed and pointer
/// script must give the same hash at every frame. It covers the clock, every live scene object's name, active flag,
/// layer and local transform in creation order (but those <see cref="SceneObject.LeftOutOfStateHash"/> leaves out), and every active, enabled <see cref="IStateHashSource"/> component,
/// so it grows stronger as components add their state. Templates are left out; nothing is allocated.
/// </summary>
public static class EngineStateHash
{
    public static ulong Of(Engine engine) => Of(engine, withClock: true);

    /// <summary>
    /// The hash with or without the clock: without it, the state of the run alone, which a paused frame (whose
    /// frame count and real time still move on) leaves as it was.
    /// </summary>
    public static ulong Of(Engine engine, bool withClock)
    {
        var hash = new StateHasher();
        if (withClock)
        {
            GameTimeHash(engine, ref hash);
        }
        else
        {
            hash.Add(engine.Time.Time);
            hash.Add(engine.Time.TimeScale);
        }
        hash.Add(engine.ActiveScene.BuildIndex);
        hash.Add(engine.ActiveScene.Name);
        IReadOnlyList<SceneObject> objects = engine.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.IsDestroyed || o.Scene.IsDormant || IsLeftOut(o))
            {
                continue;
            }
            AddObject(o, ref hash);
        }
        return hash.Value;
    }

    /// <summary>
    /// The part of the hash that one object and its descendants make (names, active flags, layers, local transforms
    /// and their <see cref="IStateHashSource"/> state, depth first), without the clock or the rest of the scene: for
    /// comparing one actor's state between two runs that reached it by different ways.
    /// </summary>
    public static ulong OfSubtree(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var hash = new StateHasher();
        AddSubtree(root.Transform, ref hash);
        return hash.Value;
    }

    private static void AddSubtree(Transform t, ref StateHasher hash)
    {
        SceneObject o = t.SceneObject;
        if (o.IsDestroyed || o.LeftOutOfStateHash)
        {
            return;
        }
        AddObject(o, ref hash);
        for (int i = 0; i < t.ChildCount; i++)
        {
            AddSubtree(t.GetChild(i), ref hash);
        }
    }

    private static void AddObject(SceneObject o, ref StateHasher hash)
    {
        hash.Add(o.Name);
        hash.Add(o.ActiveSelf);
        hash.Add(o.Layer);
        Transform t = o.Transform;
        hash.Add(t.LocalPosition);
        hash.Add(t.LocalRotation);
        hash.Add(t.LocalScale);
        List<Component> components = o.ComponentList;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is IStateHashSource source && components[k].IsActiveAndEnabled)
            {
                source.AddStateHash(ref hash);
            }
        }
    }

    private static bool IsLeftOut(SceneObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.LeftOutOfStateHash)
            {
                return true;
            }
        }
        return false;
    }

    private static void GameTimeHash(Engine engine, ref StateHasher hash)
    {
        Timing.GameTime time = engine.Time;
        hash.Add(time.FrameCount);
        hash.Add(time.Time);
        hash.Add(time.UnscaledTime);
        hash.Add(time.TimeScale);
        hash.Add(time.DeltaTime);
    }
}
