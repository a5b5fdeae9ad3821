using System.Numerics;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// A component of a copy that <see cref="Engine.Spawn"/> hands out again: told after the copy is active once more,
/// in place of the first frame it had the first time (its OnEnabled has run by then, as at the first show).
/// </summary>
public interface IRespawned
{
    void OnRespawned();
}

public sealed partial class Engine
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _idleCopies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, (SceneObject Template, int Showing)> _templateOfCopy = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Copy, int Showing, float SecondsLeft, long ArmedFrame)> _delayedRecycle = [];
    private readonly List<IRespawned> _respawnScratch = [];

    // The stacks of the templates of a scene that was unloaded, emptied, for the next scene's templates: a level
    // replayed makes no new ones once its copies exist again.
    private readonly Stack<Stack<SceneObject>> _spareStacks = new();

    /// <summary>
    /// A copy of <paramref name="template"/> as <see cref="Instantiate"/> makes it, or one made earlier and given
    /// back through <see cref="Recycle"/>, shown again with the template's local pose under <paramref name="parent"/>
    /// (or at the world pose given). For what play makes again and again (a gate's burst, a landing's dust): a new
    /// copy of an effect costs some ten kilobytes of objects, components and particle buffers each time.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_idleCopies.TryGetValue(template, out Stack<SceneObject>? idle))
        {
            while (idle.Count > 0)
            {
                SceneObject copy = idle.Pop();
                if (copy.IsDestroyed)
                {
                    _templateOfCopy.Remove(copy);
                    continue;
                }
                // A put-away asked for during the last showing must not reach this one.
                _templateOfCopy[copy] = (template, _templateOfCopy[copy].Showing + 1);
                ShowAgain(copy, template, parent, position, rotation);
                return copy;
            }
        }
        SceneObject made = Instantiate(template, parent, position, rotation);
        _templateOfCopy[made] = (template, 0);
        return made;
    }

    /// <summary>
    /// Puts a copy from <see cref="Spawn"/> away after <paramref name="delaySeconds"/> of scaled time (deactivated,
    /// kept for the next spawn of its template); anything else is destroyed as <see cref="Destroy(SceneObject?, float)"/> would.
    /// </summary>
    public void Recycle(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (!_templateOfCopy.TryGetValue(obj, out (SceneObject Template, int Showing) pooled))
        {
            Destroy(obj, delaySeconds);
            return;
        }
        _delayedRecycle.Add((obj, pooled.Showing, delaySeconds, Time.FrameCount));
    }

    /// <summary>How many copies of <paramref name="template"/> wait to be spawned again.</summary>
    internal int IdleCopies(SceneObject template) => _idleCopies.TryGetValue(template, out Stack<SceneObject>? idle) ? idle.Count : 0;

    private void ShowAgain(SceneObject copy, SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Scene scene = parent?.SceneObject.Scene ?? ActiveScene;
        copy.Transform.SetParent(parent, keepWorld: false);
        if (parent is null && copy.Scene != scene)
        {
            SetSceneDeep(copy, scene);
        }
        RestorePoses(copy.Transform, template.Transform);
        if (position is { } p)
        {
            copy.Transform.Position = p;
        }
        if (rotation is { } r)
        {
            copy.Transform.Rotation = r;
        }
        copy.SetActive(true);
        _respawnScratch.Clear();
        CollectRespawned(copy, _respawnScratch);
        for (int i = 0; i < _respawnScratch.Count; i++)
        {
            IRespawned c = _respawnScratch[i];
            try
            {
                c.OnRespawned();
            }
            catch (Exception e)
            {
                ReportPlayFault($"{c.GetType().Name}.OnRespawned", (c as Component)?.SceneObject, e);
            }
        }
        _respawnScratch.Clear();
    }

    /// <summary>The template's local poses over the copy's tree, which has the same shape: play may have moved its parts.</summary>
    private static void RestorePoses(Transform copy, Transform template)
    {
        copy.SetLocalPose(template.LocalPosition, template.LocalRotation);
        copy.LocalScale = template.LocalScale;
        int children = Math.Min(copy.ChildList.Count, template.ChildList.Count);
        for (int i = 0; i < children; i++)
        {
            RestorePoses(copy.ChildList[i], template.ChildList[i]);
        }
    }

    private static void CollectRespawned(SceneObject obj, List<IRespawned> into)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is IRespawned r && !c.IsDestroyed && c.Enabled)
            {
                into.Add(r);
            }
        }
        foreach (Transform child in obj.Transform.ChildList)
        {
            if (child.SceneObject.ActiveSelf)
            {
                CollectRespawned(child.SceneObject, into);
            }
        }
    }

    /// <summary>Frame step 11, before the destructions: puts away the copies whose time has come.</summary>
    private void ProcessRecycles(float deltaTime)
    {
        for (int i = _delayedRecycle.Count - 1; i >= 0; i--)
        {
            (SceneObject copy, int showing, float left, long armed) = _delayedRecycle[i];
            if (armed >= Time.FrameCount)
            {
                // Asked for during this frame: its time starts with the next frame, as a delayed destruction's does.
                continue;
            }
            left -= deltaTime;
            if (left > 0f)
            {
                _delayedRecycle[i] = (copy, showing, left, armed);
                continue;
            }
            _delayedRecycle.RemoveAt(i);
            PutAway(copy, showing);
        }
    }

    private void PutAway(SceneObject copy, int showing)
    {
        if (!_templateOfCopy.TryGetValue(copy, out (SceneObject Template, int Showing) pooled))
        {
            return;
        }
        if (copy.IsDestroyed || copy.IsMarkedForDestruction)
        {
            _templateOfCopy.Remove(copy);
            return;
        }
        if (pooled.Showing != showing || IsIdle(copy, pooled.Template))
        {
            return;
        }
        SceneObject template = pooled.Template;
        copy.SetActive(false);
        // Off whatever it was shown under, so that the parent's own end does not take the copy with it.
        copy.Transform.SetParent(null, keepWorld: false);
        if (!_idleCopies.TryGetValue(template, out Stack<SceneObject>? idle))
        {
            idle = _spareStacks.Count > 0 ? _spareStacks.Pop() : new Stack<SceneObject>();
            _idleCopies[template] = idle;
        }
        idle.Push(copy);
    }

    private bool IsIdle(SceneObject copy, SceneObject template) =>
        _idleCopies.TryGetValue(template, out Stack<SceneObject>? idle) && idle.Contains(copy);

    /// <summary>A scene load destroys the copies it held: none of them may be handed out again.</summary>
    private void ForgetPooledCopies()
    {
        foreach (Stack<SceneObject> idle in _idleCopies.Values)
        {
            idle.Clear();
            _spareStacks.Push(idle);
        }
        _idleCopies.Clear();
        _templateOfCopy.Clear();
        _delayedRecycle.Clear();
    }
}
