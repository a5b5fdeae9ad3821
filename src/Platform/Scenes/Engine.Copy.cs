using System.Collections;
using System.Numerics;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Makes a deep copy of <paramref name="template"/> (a template or a live object): objects, their components with
    /// designer fields, and references inside the original pointing to the copies. The copy keeps the original's
    /// local pose under <paramref name="parent"/>, or takes the world <paramref name="position"/> and
    /// <paramref name="rotation"/> when given. Its components get OnCreate and OnEnabled once the whole copy exists.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        using (BeginConstruction())
        {
            copy = CopyTree(template, map);
            Scene scene = parent?.SceneObject.Scene ?? ActiveScene;
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, keepWorld: false);
            }
            else if (scene != copy.Scene)
            {
                SetSceneDeep(copy, scene);
            }
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
            CopyComponentFields(map);
        }
        return copy;
    }

    /// <summary>
    /// Copies staged roots (dormant objects a loader made and checked) into the active scene as its roots, in order,
    /// with one reference map, so references from one root into another land on the copies too.
    /// </summary>
    internal void InstantiateStaged(IReadOnlyList<SceneObject> roots)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        using (BeginConstruction())
        {
            foreach (SceneObject root in roots)
            {
                CopyTree(root, map);
            }
            CopyComponentFields(map);
        }
    }

    private static void CopyComponentFields(Dictionary<object, object> map)
    {
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Key is Component original)
            {
                CopyDesignerFields(original, pair.Value, map);
            }
        }
    }

    /// <summary>Copies a component type's designer data from <paramref name="source"/> onto <paramref name="target"/>.</summary>
    internal static void CopyDesignerFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (DesignerFieldInfo f in DesignerFields.Of(source.GetType()))
        {
            f.Field.SetValue(target, CopyValue(f.Field.GetValue(source), map));
        }
    }

    private SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var obj = new SceneObject(this, source.Name, ActiveScene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        _objects.Add(obj);
        map[source] = obj;
        map[source.Transform] = obj.Transform;
        obj.Transform.SetLocalPose(source.Transform.LocalPosition, source.Transform.LocalRotation);
        obj.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf)
        {
            obj.SetActive(false);
        }
        foreach (Component c in source.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            Component added = obj.AddComponent(c.GetType());
            added.Enabled = c.Enabled;
            map[c] = added;
        }
        foreach (Transform child in source.Transform.ChildList)
        {
            SceneObject childCopy = CopyTree(child.SceneObject, map);
            childCopy.Transform.SetParent(obj.Transform, keepWorld: false);
        }
        return obj;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case IDataAsset or Type:
                // Assets from data files are shared by every user, like the assets made by code below.
                return value;
            case SceneObject or Component or Transform:
                // Inside the copied tree: the copy; outside it: the same object.
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }
        Type type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (value is Array array)
        {
            var result = Array.CreateInstanceFromArrayType(type, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                result.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return result;
        }
        // The loader made every list type of a designer field known (or refused the file).
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            && KnownTypes.Find(type) is { } listType)
        {
            var result = (IList)Activator.CreateInstance(listType.Type, list.Count)!;
            foreach (object? item in list)
            {
                result.Add(CopyValue(item, map));
            }
            return result;
        }
        if (DesignerFields.Of(type).Count > 0 && KnownTypes.Find(type) is { } record && record.Type.GetConstructor(Type.EmptyTypes) is not null)
        {
            // A designer record (an entry of a list, an event binding): copied, so copies never share edits.
            object result = Activator.CreateInstance(record.Type)!;
            CopyDesignerFields(value, result, map);
            return result;
        }
        // Assets (meshes, materials, controllers, colour tables) are shared, as the designer expects.
        return value;
    }
}
