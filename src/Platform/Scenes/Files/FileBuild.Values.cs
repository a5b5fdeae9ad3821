/*
 * Turns the JSON values of a content file into the typed values of designer fields and sets them
 * by reflection. FillFields takes an object's members one by one, checks each and converts it with
 * ReadValue, which picks a reader by the field's type and calls itself for list entries and
 * nullables. Nested records go back through FillFields, so they get the same checks as the outer
 * object. References are looked up while the fields are read, so an object named by a path must
 * already be findable in the PathScope. A value that does not fit is reported as an error on the
 * JSON node that holds it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

internal sealed partial class FileBuild
{
    /// <summary>Sets the designer fields of <paramref name="target"/> named in <paramref name="fields"/>; other keys are errors.</summary>
    private void FillFields(object target, JsonNode fields, PathScope scope)
    {
        Type type = target.GetType();
        fields.Expect(JsonKind.Object, $"the fields of {type.Name}");
        // Fields the file does not name keep the value the target already has. An error partway
        // leaves the earlier members set.
        foreach (KeyValuePair<string, JsonNode> m in fields.Members)
        {
            DesignerFieldInfo f = DesignerFields.Find(type, m.Key)
                ?? throw m.Value.Error($"{type.Name} has no designer field {Quote.Text(m.Key)}");
            // Null and list length are checked on the raw node, so an overlong list is refused
            // before any entry is made. The range check needs the converted value and so comes
            // after ReadValue.
            NullRule.Check(f.Field, m.Value, $"{type.Name}.{m.Key}");
            CheckItems(f.Field, m.Value, $"{type.Name}.{m.Key}");
            object? value = ReadValue(f.Field.FieldType, m.Value, scope, $"{type.Name}.{m.Key}");
            RangeRule.Check(f.Field, value, m.Value, $"{type.Name}.{m.Key}");
            f.Field.SetValue(target, value);
        }
        // Runs once every named field is set, since these rules may compare one field with
        // another.
        CheckTogether(target, fields);
    }

    /// <summary>
    /// Lets a target that implements IDesignerChecked judge its values as a whole; other targets
    /// pass untouched. Its DesignerValueException names a field, which is used to put the error at
    /// a place in the file.
    /// </summary>
    private static void CheckTogether(object target, JsonNode fields)
    {
        if (target is not IDesignerChecked checkedTarget)
        {
            return;
        }
        try
        {
            checkedTarget.CheckDesignerValues();
        }
        catch (DesignerValueException e)
        {
            throw FieldNode(fields, e.Field).Error($"{target.GetType().Name}.{e.Field}: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the value boxed, ready for SetValue. The order of the cases matters, because the
    /// first that fits wins. The text in what grows with the recursion, so an error in the third
    /// entry of a list names it with [2].
    /// </summary>
    private object? ReadValue(Type t, JsonNode n, PathScope scope, string what)
    {
        // An int? given null becomes null, and given 5 becomes a boxed int, which reflection
        // accepts for the nullable field.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return n.Kind == JsonKind.Null ? null : ReadValue(inner, n, scope, what);
        }
        // A null for a plain value type is not caught here: it falls through to that type's own
        // reader.
        if (n.Kind == JsonKind.Null && !t.IsValueType)
        {
            return null;
        }
        if (t == typeof(string))
        {
            return n.AsString(what);
        }
        if (t == typeof(bool))
        {
            return n.AsBool(what);
        }
        if (t == typeof(float))
        {
            return n.AsFloat(what);
        }
        if (t == typeof(double))
        {
            return n.AsDouble(what);
        }
        if (t == typeof(int))
        {
            return (int)n.AsInteger(what, int.MinValue, int.MaxValue);
        }
        if (t == typeof(long))
        {
            return n.AsInteger(what, long.MinValue, long.MaxValue);
        }
        if (SmallIntegerRange(t) is (long min, long max))
        {
            // AsInteger yields a long, and reflection does not narrow a boxed long to a short or
            // byte field, so the value is converted to the exact type first.
            return Convert.ChangeType(n.AsInteger(what, min, max), t, CultureInfo.InvariantCulture);
        }
        if (t.IsEnum)
        {
            return n.AsEnum(t, what);
        }
        if (t == typeof(Vector2))
        {
            float[] v = n.AsFloats(2, 2, what);
            return new Vector2(v[0], v[1]);
        }
        if (t == typeof(Vector3))
        {
            return ReadVector3(n, what);
        }
        if (t == typeof(Vector4))
        {
            float[] v = n.AsFloats(4, 4, what);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (t == typeof(Quaternion))
        {
            // Files write a rotation as three angles in degrees, not as the four parts of a
            // quaternion.
            return Euler.ToQuaternion(ReadVector3(n, $"{what} (Euler degrees)"));
        }
        if (t == typeof(Color))
        {
            return ReadColor(n, what);
        }
        if (t == typeof(SceneObject))
        {
            return ReadObjectReference(n, scope, what, out _);
        }
        if (t == typeof(Transform))
        {
            return ReadObjectReference(n, scope, what, out _).Transform;
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            return ReadComponentReference(t, n, scope, what);
        }
        if (t == typeof(EventBinding))
        {
            return ReadBinding(n, scope, what);
        }
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            Type element = t.GetElementType()!;
            n.Expect(JsonKind.Array, what);
            // Takes the array type itself, not the element type. An empty JSON list gives an array
            // of length zero, not null.
            var array = Array.CreateInstanceFromArrayType(t, n.Items.Count);
            for (int i = 0; i < n.Items.Count; i++)
            {
                array.SetValue(ReadValue(element, n.Items[i], scope, $"{what}[{i}]"), i);
            }
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = t.GetGenericArguments()[0];
            n.Expect(JsonKind.Array, what);
            KnownType known = KnownTypes.Find(t)
                ?? throw n.Error($"{what} is a list of {element.Name}, which files cannot set until the list type is made known with KnownTypes.Add");
            // The count is passed as the list's capacity only; the entries are still added one by
            // one, in file order.
            var list = (IList)Activator.CreateInstance(known.Type, n.Items.Count)!;
            for (int i = 0; i < n.Items.Count; i++)
            {
                list.Add(ReadValue(element, n.Items[i], scope, $"{what}[{i}]"));
            }
            return list;
        }
        // Comes before the record case, so in a class-typed field an object with an "asset" key is
        // read as an asset reference and never as a record. Value types skip this.
        if (!t.IsValueType && n.Kind == JsonKind.Object && n.Get("asset") is { } assetNode)
        {
            n.CheckKeys("an asset reference", "asset");
            string name = assetNode.AsString("an asset name");
            object asset = loader.LoadAsset(name, assetNode);
            // Checked here so that a wrong asset type is reported at its place in the file, before
            // SetValue could reject it.
            return t.IsInstanceOfType(asset)
                ? asset
                : throw assetNode.Error($"the asset {Quote.Text(name)} is a {asset.GetType().Name}, but {what} needs a {t.Name}");
        }
        // Only a known type has designer fields: one reached through a field's type is named in KnownTypes.
        if (DesignerFields.Of(t).Count > 0 && KnownTypes.Find(t) is { } record
            && (t.IsValueType || record.Type.GetConstructor(Type.EmptyTypes) is not null))
        {
            if (n.Kind != JsonKind.Object)
            {
                throw n.Error($"{what} must be an object of {t.Name}'s fields, not {n.KindName}");
            }
            // A struct is filled in its box and unboxed by the caller's SetValue.
            object value = Activator.CreateInstance(record.Type)!;
            /// <summary>
            /// Fields the file leaves out keep what the new instance started with.
            /// </summary>
            FillFields(value, n, scope);
            return value;
        }
        throw n.Error($"{what} is of type {t.Name}, which files cannot set (give it designer fields and make it known with KnownTypes.Add, or load it as an asset)");
    }

    /// <summary>
    /// Null means the type is not one of these. The bounds are held as long, which has room for all
    /// of uint; ulong would not fit and has no entry.
    /// </summary>
    private static (long Min, long Max)? SmallIntegerRange(Type t) =>
        t == typeof(short) ? (short.MinValue, short.MaxValue)
        : t == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : t == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : t == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : t == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : null;

    private static Color ReadColor(JsonNode n, string what)
    {
        if (n.Kind == JsonKind.String)
        {
            string s = n.Text;
            // The lengths count the '#', so short forms such as #FFF are refused. The hex style
            // also rejects signs and spaces.
            if (s.Length is 7 or 9 && s[0] == '#'
                && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            {
                if (s.Length == 7)
                {
                    // Six digits carry no alpha, so the colour moves up a byte and gets full
                    // alpha: #FF8000 parses as 0x00FF8000 and becomes 0xFF8000FF, which is red
                    // 255, green 128, blue 0, alpha 255.
                    rgba = (rgba << 8) | 0xFF;
                }
                return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }
            throw n.Error($"{what} must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1, not {Quote.Text(s)}");
        }
        float[] v = n.AsFloats(3, 4, $"{what} (a colour)");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>A path (string or <c>{"path"}</c>) or a template (<c>{"template"}</c>); <paramref name="componentNode"/> gives the component name, if one is written.</summary>
    private SceneObject ReadObjectReference(JsonNode n, PathScope scope, string what, out JsonNode? componentNode)
    {
        // Stays null for the plain string form, which has no place for a component name.
        componentNode = null;
        if (n.Kind == JsonKind.Object)
        {
            n.CheckKeys("a reference", "path", "template", "component");
            componentNode = n.Get("component");
            if (n.Get("template") is { } templateNode)
            {
                if (n.Get("path") is { } both)
                {
                    throw both.Error("a reference names a path or a template, not both");
                }
                string name = templateNode.AsString("a template name");
                loader.RecordLink(templateNode, name);
                return loader.LoadTemplate(name, templateNode);
            }
            JsonNode pathNode = n.Get("path") ?? throw n.Error($"{what} needs a 'path' or a 'template'");
            return FindPath(pathNode, scope, what);
        }
        if (n.Kind == JsonKind.String)
        {
            return FindPath(n, scope, what);
        }
        throw n.Error($"{what} must be an object path or {{\"template\": name}}, not {n.KindName}");
    }

    /// <summary>
    /// Never returns null: a path with no object is an error, and so is any path in a scope that
    /// does not allow them.
    /// </summary>
    private static SceneObject FindPath(JsonNode pathNode, PathScope scope, string what)
    {
        string path = pathNode.AsString(what);
        if (!scope.AllowsPaths)
        {
            throw pathNode.Error($"data assets cannot refer to objects by path ({Quote.Text(path)})");
        }
        return scope.Find(path) ?? throw pathNode.Error($"{what} refers to {Quote.Text(path)}, but no object is at that path");
    }

    /// <summary>
    /// Without a written component name the field's own type is looked for. A written one may be
    /// more specific, which lets a field of a base type pick out one derived component, but it must
    /// be assignable to the field.
    /// </summary>
    private Component ReadComponentReference(Type fieldType, JsonNode n, PathScope scope, string what)
    {
        SceneObject obj = ReadObjectReference(n, scope, what, out JsonNode? componentNode);
        Type type = fieldType;
        if (componentNode is not null)
        {
            type = ResolveComponentType(componentNode);
            if (!fieldType.IsAssignableFrom(type))
            {
                throw componentNode.Error($"{what} needs a {fieldType.Name}, and {type.Name} is not one");
            }
        }
        return obj.GetComponent(type) ?? throw n.Error($"{what} refers to {Quote.Text(obj.Name)}, which has no {type.Name}");
    }

    /// <summary>
    /// The target is given by path only, not by template. The binding keeps the object, the
    /// component type and the method name, and the method is looked up here so that a wrong name
    /// fails at load.
    /// </summary>
    private EventBinding ReadBinding(JsonNode n, PathScope scope, string what)
    {
        n.Expect(JsonKind.Object, what);
        n.CheckKeys("an event binding", "target", "component", "method", "argument");
        JsonNode targetNode = n.Get("target") ?? throw n.Error($"{what} needs a 'target' path");
        JsonNode compNode = n.Get("component") ?? throw n.Error($"{what} needs the 'component' type to call");
        JsonNode methodNode = n.Get("method") ?? throw n.Error($"{what} needs a 'method'");
        SceneObject target = FindPath(targetNode, scope, what);
        Type type = ResolveComponentType(compNode);
        if (target.GetComponent(type) is null)
        {
            throw compNode.Error($"{what} targets {Quote.Text(target.Name)}, which has no {type.Name}");
        }
        string method = methodNode.AsString("a method name");
        var binding = new EventBinding { Target = target, ComponentType = type, Method = method };
        JsonNode? arg = n.Get("argument");
        // The JSON kind decides which argument kinds are tried, in order. A whole number such as 3
        // tries Int, then Float, so it can also call a method that takes a float; 2.5 does not
        // parse as a long and tries Float only. A missing or null argument means a method without
        // one.
        EventArgumentKind[] tried = arg?.Kind switch
        {
            null or JsonKind.Null => [EventArgumentKind.None],
            JsonKind.String => [EventArgumentKind.String],
            JsonKind.True or JsonKind.False => [EventArgumentKind.Bool],
            JsonKind.Number => long.TryParse(arg.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                ? [EventArgumentKind.Int, EventArgumentKind.Float]
                : [EventArgumentKind.Float],
            _ => throw arg.Error($"an event argument must be a number, a string or a boolean, not {arg.KindName}"),
        };
        string? problem = null;
        foreach (EventArgumentKind kind in tried)
        {
            if (EventBinding.FindMethod(type, method, kind, out string? p) is null)
            {
                // Keeps the first failure, so for 3 the message is the one about Int, not Float.
                problem ??= p;
                continue;
            }
            binding.ArgumentKind = kind;
            // None has no case because there is nothing to store. The other kinds are only tried
            // when an argument node is present, so arg is not null in them.
            switch (kind)
            {
                case EventArgumentKind.Int:
                    binding.IntArgument = (int)arg!.AsInteger("an event argument", int.MinValue, int.MaxValue);
                    break;
                case EventArgumentKind.Float:
                    binding.FloatArgument = arg!.AsFloat("an event argument");
                    break;
                case EventArgumentKind.String:
                    binding.StringArgument = arg!.Text;
                    break;
                case EventArgumentKind.Bool:
                    binding.BoolArgument = arg!.Kind == JsonKind.True;
                    break;
            }
            return binding;
        }
        // Reached only when no kind matched. At least one kind is always tried, and the message
        // relies on FindMethod giving a problem when it finds nothing.
        throw methodNode.Error(problem!);
    }
}
