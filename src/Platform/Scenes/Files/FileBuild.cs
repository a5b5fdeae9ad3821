/*
 * Turns the parsed JSON of a scene, a template or a data asset into live .NET objects. BuildScene
 * and BuildTemplate walk the tree through BuildObject, which calls itself for children and goes
 * through BuildTemplateInstance into other template files. The walk creates objects and components
 * at once but only queues the filling of component fields in _fieldJobs, and RunFieldJobs empties
 * that queue when the tree is complete. BuildAsset has no tree to wait for, so it fills its fields
 * directly. Problems are thrown through the JsonNode concerned, which gives the message its file,
 * line and path.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// One run of the loader over a scene, template or asset file. Objects are made first, in file order and depth first,
/// as dormant staging objects; then designer fields are filled in the same order (so every path can be resolved and
/// a template's own values come before the overrides of its instance). Nothing reaches the live scene from here.
/// </summary>
internal sealed partial class FileBuild(SceneFileLoader loader)
{
    /// <summary>
    /// Each job captures its component, JSON node and PathScope, and the list order is the order in
    /// which values are written, so a later job wins over an earlier one for the same field.
    /// </summary>
    private readonly List<Action> _fieldJobs = [];
    /// <summary>
    /// Names of the templates being expanded at this moment, used to detect a template that reaches
    /// itself.
    /// </summary>
    private readonly Stack<string> _templateChain = new();
    /// <summary>
    /// The file of the first object built. It is set once, so objects from nested templates are
    /// counted against the file that started the run.
    /// </summary>
    private string? _topFile;

    private Engine Engine => loader.Engine;

    internal List<SceneObject> BuildScene(JsonNode root)
    {
        root.Expect(JsonKind.Object, "a scene file");
        root.CheckKeys("a scene file", "objects");
        PathScope scope = PathScope.ForScene();
        JsonNode? objects = root.Get("objects");
        // Null here means the key is absent, which gives an empty scene. A written null is a node
        // of kind Null and fails the Expect below.
        if (objects is not null)
        {
            objects.Expect(JsonKind.Array, "'objects'");
            CheckListLength(objects, MaxObjectsPerFile, "'objects'");
            foreach (JsonNode item in objects.Items)
            {
                // The queued jobs share this scope, so they see the roots added after them as
                // well: a field of the first object may name the last one.
                scope.SceneRoots!.Add(BuildObject(item, scope, parent: null));
            }
        }
        RunFieldJobs();
        return scope.SceneRoots!;
    }

    /// <summary>Makes a template file as a dormant object; <paramref name="registerEarly"/> lets it refer to itself.</summary>
    internal SceneObject BuildTemplate(JsonNode root, string name, Action<SceneObject> registerEarly)
    {
        // Pushed before the walk so that an instance of this template at any depth is caught. If A
        // holds B and B holds A, the chain is A, B when the second A is met, and that node gets
        // the error.
        _templateChain.Push(name);
        PathScope scope = PathScope.ForTemplate();
        SceneObject template = BuildObject(root, scope, parent: null, defaultName: name);
        // The jobs queued during the walk hold this same scope, so Root has to be set before they
        // run or their paths would have nothing to start from.
        scope.Root = template;
        registerEarly(template);
        try
        {
            RunFieldJobs();
        }
        catch
        {
            // The template was registered before its fields were filled, so a failure has to
            // withdraw the half-filled object.
            loader.Forget(name);
            throw;
        }
        return template;
    }

    internal object BuildAsset(JsonNode root, string name, Action<object> registerEarly)
    {
        root.Expect(JsonKind.Object, "a data asset file");
        root.CheckKeys("a data asset file", "type", "fields");
        JsonNode typeNode = root.Get("type") ?? throw root.Error("a data asset needs a 'type'");
        Type type = ResolveType(typeNode, "a data asset");
        if (!typeof(IDataAsset).IsAssignableFrom(type))
        {
            throw typeNode.Error($"{type.Name} is not a data asset type");
        }
        // Created only after the type check, and registered before its fields are filled so that
        // they can refer back to the asset itself.
        object asset = Activator.CreateInstance(type)!;
        registerEarly(asset);
        try
        {
            JsonNode? fields = root.Get("fields");
            if (fields is not null)
            {
                FillFields(asset, fields, PathScope.ForAsset());
            }
            try
            {
                ((IDataAsset)asset).OnLoaded();
            }
            catch (DesignerValueException e)
            {
                // Moves an error raised by the asset's own code to the place in the file that
                // caused it, or to the file's root node when there is no "fields".
                throw FieldNode(fields ?? root, e.Field).Error(e.Message);
            }
        }
        catch
        {
            loader.Forget(name);
            throw;
        }
        return asset;
    }

    // The deepest node of a dotted field path that the file writes; a value left at its default points at "fields".
    private static JsonNode FieldNode(JsonNode fields, string path)
    {
        JsonNode node = fields;
        foreach (string key in path.Split('.'))
        {
            // Get also returns null on a node that is not an object. For the path "a.b", a file
            // that writes "a" as a number yields the node of "a".
            if (node.Get(key) is not { } next)
            {
                break;
            }
            node = next;
        }
        return node;
    }

    private void RunFieldJobs()
    {
        // Jobs may not add jobs: nested templates and assets are built by their own runs.
        foreach (Action job in _fieldJobs)
        {
            job();
        }
        _fieldJobs.Clear();
    }

    /// <summary>
    /// Applies the keys in a fixed order on top of a new object or a template instance. Absent keys
    /// leave what is there, so an instance keeps the template's tag, layer and transform unless its
    /// own node writes them.
    /// </summary>
    private SceneObject BuildObject(JsonNode node, PathScope scope, Transform? parent, string defaultName = "Object")
    {
        node.Expect(JsonKind.Object, "an object");
        node.CheckKeys("an object", "name", "tag", "layer", "active", "transform", "components", "children", "template", "overrides");
        CountObject(node, _topFile ??= node.File);
        SceneObject obj;
        JsonNode? templateNode = node.Get("template");
        if (templateNode is not null)
        {
            obj = BuildTemplateInstance(templateNode, parent);
        }
        else
        {
            if (node.Get("overrides") is { } stray)
            {
                throw stray.Error("only template instances have overrides");
            }
            obj = Engine.CreateTemplateObject(defaultName, parent);
        }
        // The last name written wins: for a template "Door" the object starts as "Door", then
        // takes the "name" in the template file, then the one on the instance.
        if (node.Get("name") is { } nameNode)
        {
            obj.Name = nameNode.AsString("a name");
        }
        if (node.Get("tag") is { } tag)
        {
            obj.Tag = tag.AsString("a tag");
        }
        if (node.Get("layer") is { } layer)
        {
            obj.Layer = (int)layer.AsInteger("a layer", 0, 31);
        }
        if (node.Get("transform") is { } transform)
        {
            ApplyTransform(obj.Transform, transform);
        }
        if (node.Get("components") is { } components)
        {
            components.Expect(JsonKind.Array, "'components'");
            CheckListLength(components, MaxComponentsPerObject, "'components'");
            foreach (JsonNode c in components.Items)
            {
                AddComponent(obj, c, scope);
            }
        }
        if (node.Get("children") is { } children)
        {
            children.Expect(JsonKind.Array, "'children'");
            CheckListLength(children, MaxChildrenPerObject, "'children'");
            foreach (JsonNode child in children.Items)
            {
                // The result can be dropped because the child hangs from the parent transform
                // passed in.
                BuildObject(child, scope, obj.Transform);
            }
        }
        // Runs after components and children because AddOverride looks up its target immediately,
        // and may aim at something this same node has just added.
        if (node.Get("overrides") is { } overrides)
        {
            overrides.Expect(JsonKind.Array, "'overrides'");
            foreach (JsonNode o in overrides.Items)
            {
                AddOverride(obj, o, scope);
            }
        }
        // Comes last, so it also beats an override that sets "active" on the instance itself.
        if (node.Get("active") is { } active)
        {
            obj.SetActive(active.AsBool("'active'"));
        }
        return obj;
    }

    /// <summary>
    /// Builds the instance afresh from the template's file. Its field jobs join this run's queue
    /// but carry their own scope, so paths written in the template resolve below the instance's
    /// root and not in the outer file.
    /// </summary>
    private SceneObject BuildTemplateInstance(JsonNode templateNode, Transform? parent)
    {
        string name = templateNode.AsString("a template name");
        loader.Folder.CheckName(name, templateNode);
        loader.RecordLink(templateNode, name);
        string relative = SceneFileLoader.TemplateFile(name);
        if (_templateChain.Contains(name))
        {
            throw templateNode.Error($"the template {Quote.Text(name)} contains an instance of itself");
        }
        JsonNode root = loader.ReadFile(relative, templateNode, $"there is no template {Quote.Text(name)}");
        _templateChain.Push(name);
        var inner = PathScope.ForTemplate();
        SceneObject obj = BuildObject(root, inner, parent, defaultName: name);
        inner.Root = obj;
        // Only templates still open count as a cycle, so popping here lets two instances of one
        // template stand side by side.
        _templateChain.Pop();
        return obj;
    }

    private void AddComponent(SceneObject obj, JsonNode node, PathScope scope)
    {
        node.Expect(JsonKind.Object, "a component");
        node.CheckKeys("a component", "type", "enabled", "fields");
        JsonNode typeNode = node.Get("type") ?? throw node.Error("a component needs a 'type'");
        Type type = ResolveComponentType(typeNode);
        // The component exists from here on, so overrides can find it during the walk; only its
        // field values wait.
        Component c = obj.AddComponent(type);
        if (node.Get("enabled") is { } enabled)
        {
            c.Enabled = enabled.AsBool("'enabled'");
        }
        if (node.Get("fields") is { } fields)
        {
            _fieldJobs.Add(() => FillFields(c, fields, scope));
        }
    }

    /// <summary>
    /// Changes one object inside an instance. The scope is that of the file writing the override,
    /// so paths in the new values are relative to that file and not to the template.
    /// </summary>
    private void AddOverride(SceneObject instance, JsonNode node, PathScope scope)
    {
        node.Expect(JsonKind.Object, "an override");
        node.CheckKeys("an override", "path", "component", "fields", "active");
        JsonNode? pathNode = node.Get("path");
        string path = pathNode?.AsString("an override's path") ?? "";
        // An absent path counts as "" and means the instance itself.
        SceneObject target = path is "" or "." ? instance : instance.Transform.Find(path)?.SceneObject
            ?? throw (pathNode ?? node).Error($"the template instance {Quote.Text(instance.Name)} has no object at {Quote.Text(path)}");
        if (node.Get("active") is { } active)
        {
            target.SetActive(active.AsBool("'active'"));
        }
        JsonNode? fields = node.Get("fields");
        // An override that only sets "active" ends here, so "component" is required only together
        // with "fields".
        if (fields is null)
        {
            return;
        }
        JsonNode compNode = node.Get("component") ?? throw node.Error("an override of fields needs the 'component' they belong to");
        Type type = ResolveComponentType(compNode);
        Component c = target.GetComponent(type)
            ?? throw compNode.Error($"{Quote.Text(target.Name)} in the template instance {Quote.Text(instance.Name)} has no {type.Name}");
        // Queued after the template's own fields, which were queued while the instance was made.
        _fieldJobs.Add(() => FillFields(c, fields, scope));
    }

    private static void ApplyTransform(Transform t, JsonNode node)
    {
        node.Expect(JsonKind.Object, "a transform");
        node.CheckKeys("a transform", "position", "rotation", "scale");
        if (node.Get("position") is { } p)
        {
            t.LocalPosition = Bounded(ReadVector3(p, "a position"), p, "a position");
        }
        if (node.Get("rotation") is { } r)
        {
            t.LocalRotation = Euler.ToQuaternion(ReadVector3(r, "a rotation (Euler degrees)"));
        }
        if (node.Get("scale") is { } s)
        {
            t.LocalScale = Bounded(ReadVector3(s, "a scale"), s, "a scale");
        }
    }

    /// <summary>How far from its parent, or how large, a file may place an object: far beyond a course's size.</summary>
    internal const float MaxTransformValue = 1_000_000f;

    // Positions or scales near the float range pass the number rules but break the physics and the renderer.
    private static Vector3 Bounded(Vector3 v, JsonNode node, string what)
    {
        // The limit itself is allowed. Values are already floats, spaced 0.0625 apart here, so
        // 1000000.01 rounds to 1000000 and passes, while 1000001 fails. NaN would slip through
        // these comparisons, but AsFloat has already refused anything not finite.
        if (MathF.Abs(v.X) > MaxTransformValue || MathF.Abs(v.Y) > MaxTransformValue || MathF.Abs(v.Z) > MaxTransformValue)
        {
            throw node.Error($"{what} must lie within -1000000 and 1000000 on every axis");
        }
        return v;
    }

    /// <summary>
    /// The attribute tells the trimmer which members of the returned type must be kept, since
    /// AddComponent and GetComponent receive it only at run time.
    /// </summary>
    [return: DynamicallyAccessedMembers(KnownTypes.Nameable)]
    private Type ResolveComponentType(JsonNode typeNode)
    {
        Type type = ResolveType(typeNode, "a component");
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw typeNode.Error($"{type.Name} is not a component type");
        }
        return type;
    }

    [return: DynamicallyAccessedMembers(KnownTypes.Nameable)]
    private Type ResolveType(JsonNode typeNode, string what)
    {
        string name = typeNode.AsString($"the type of {what}");
        // A failed lookup reports the resolver's own explanation at the node that names the type.
        return loader.Types.TryResolve(name, out NameableType? type, out string? problem)
            ? type.Type
            : throw typeNode.Error(problem!);
    }

    private static Vector3 ReadVector3(JsonNode n, string what)
    {
        // With both limits at 3, an array of any other length or an object lacking x, y or z
        // throws, so the three indexes below exist.
        float[] v = n.AsFloats(3, 3, what);
        return new Vector3(v[0], v[1], v[2]);
    }
}
