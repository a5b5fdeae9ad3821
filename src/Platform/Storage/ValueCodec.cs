using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Storage;

/// <summary>Writes and reads one field type as JSON; one shared instance per type.</summary>
internal abstract class ValueCodec
{
    private static readonly ConcurrentDictionary<Type, ValueCodec> Codecs = new();

    /// <summary>What the JSON must hold, as said in error messages, such as "an int32 number".</summary>
    public abstract string Name { get; }

    /// <summary>
    /// The value arrives boxed, exactly as reflection or a list hands it over; it is null only
    /// where the field or element type is a reference type.
    /// </summary>
    public abstract void Write(Utf8JsonWriter writer, object? value);

    /// <returns>Null when <paramref name="value"/> was read, else what was wrong with the element.</returns>
    public abstract string? TryRead(JsonElement element, out object? value);

    /// <exception cref="NotSupportedException"><paramref name="type"/> is not a supported field type.</exception>
    public static ValueCodec For(Type type, FieldInfo? field = null)
    {
        if (Codecs.TryGetValue(type, out ValueCodec? codec))
        {
            return codec;
        }
        codec = Create(type) ?? throw new NotSupportedException(field == null
            ? $"Type {type.FullName} cannot be stored as a record value{Hint(type)}."
            : $"Field {field.DeclaringType?.FullName}.{field.Name} has type {type.FullName}, which cannot be stored in a record{Hint(type)}.");
        return Codecs.GetOrAdd(type, codec);
    }

    private static string Hint(Type type) =>
        type.IsClass && !KnownTypes.Contains(type) && !typeof(IEnumerable).IsAssignableFrom(type)
            ? " until it is made known with KnownTypes.Add" : "";

    /// <summary>
    /// Numbers are quoted as they stand in the text, so a range error shows the offending value;
    /// strings, arrays and objects are named by kind only.
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => "the number " + element.GetRawText(),
        JsonValueKind.String => "a string",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "nothing",
    };

    protected string Expected(JsonElement element) => $"expected {Name}, found {Describe(element)}";

    private static bool IsRecord(KnownType known) =>
        known.Type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false }
        && known.Type.GetConstructor(Type.EmptyTypes) != null
        && !typeof(Delegate).IsAssignableFrom(known.Type) && !typeof(IEnumerable).IsAssignableFrom(known.Type);

    private static ValueCodec? Create(Type type)
    {
        if (type == typeof(int) || type == typeof(long) || type.IsEnum)
        {
            return new IntegerCodec(type);
        }
        if (type == typeof(float))
        {
            return new FloatingCodec(single: true);
        }
        if (type == typeof(double))
        {
            return new FloatingCodec(single: false);
        }
        if (type == typeof(bool))
        {
            return new BoolCodec();
        }
        if (type == typeof(string))
        {
            return new StringCodec();
        }
        if (type.IsSZArray)
        {
            return new SequenceCodec(type, type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new SequenceCodec(type, type.GetGenericArguments()[0]);
        }
        // A nested record is reached through a field's type, which the native build's trimmer cannot follow: it must
        // be a known type (its own record type is made known by the call that stores it).
        if (KnownTypes.Find(type) is { } known && IsRecord(known))
        {
            return new RecordCodec(known);
        }
        return null;
    }

    /// <summary>
    /// float and double. JSON has no NaN or infinities, so those are written as the strings "NaN", "Infinity" and
    /// "-Infinity", as System.Text.Json's named-literal option does.
    /// </summary>
    private sealed class FloatingCodec(bool single) : ValueCodec
    {
        public override string Name => single ? "a float number" : "a double number";

        public override void Write(Utf8JsonWriter writer, object? value)
        {
            // Unboxing needs the exact type: casting a boxed float straight to double would throw,
            // so it is unboxed as float and then widened.
            double number = single ? (float)value! : (double)value!;
            if (!double.IsFinite(number))
            {
                // NaN must be tested first, because NaN > 0 is false and it would come out as
                // "-Infinity".
                writer.WriteStringValue(double.IsNaN(number) ? "NaN" : number > 0 ? "Infinity" : "-Infinity");
            }
            else if (single)
            {
                // Written as a float to get the short text: 0.1f gives 0.1, while its widened
                // double would give 0.10000000149011612.
                writer.WriteNumberValue((float)value!);
            }
            else
            {
                writer.WriteNumberValue(number);
            }
        }

        public override string? TryRead(JsonElement element, out object? value)
        {
            // Null here means unreadable. The three names match exactly, so "nan" or a quoted
            // "1.5" is refused, and so is JSON null.
            double? number = element.ValueKind switch
            {
                JsonValueKind.Number => ReadNumber(element),
                JsonValueKind.String => element.GetString() switch
                {
                    "NaN" => double.NaN,
                    "Infinity" => double.PositiveInfinity,
                    "-Infinity" => double.NegativeInfinity,
                    _ => null,
                },
                _ => null,
            };
            // Boxed as the field's own type: a float field cannot take a boxed double.
            if (number is not double d)
            {
                value = null;
            }
            else if (single)
            {
                value = (float)d;
            }
            else
            {
                value = d;
            }
            return value == null ? Expected(element) : null;
        }

        // Out-of-range text parses as an infinity, which is not the value that was written. A float read through
        // double is exact, so narrowing it again gives back the same float.
        private double? ReadNumber(JsonElement element)
        {
            if (single)
            {
                // For a float field 1e39 is beyond the range, so the result is null and the caller
                // reports "expected a float number, found the number 1e39".
                return element.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
            }
            return element.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;
        }
    }

    private sealed class BoolCodec : ValueCodec
    {
        public override string Name => "true or false";

        public override void Write(Utf8JsonWriter writer, object? value) => writer.WriteBooleanValue((bool)value!);

        public override string? TryRead(JsonElement element, out object? value)
        {
            // No conversion is attempted: 0, 1, "true" and null all leave the value null and
            // produce an error.
            value = element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => null,
            };
            return value == null ? Expected(element) : null;
        }
    }

    /// <summary>Strings; a lone surrogate in a written string comes out as U+FFFD, as the JSON writer does.</summary>
    private sealed class StringCodec : NullableCodec
    {
        public override string Name => "a string or null";

        protected override void WriteValue(Utf8JsonWriter writer, object value) => writer.WriteStringValue((string)value);

        protected override string? ReadValue(JsonElement element, out object? value)
        {
            value = null;
            if (element.ValueKind != JsonValueKind.String)
            {
                return Expected(element);
            }
            // GetString throws when the escapes do not form valid text, such as a lone surrogate.
            // Turning that into a message here lets the callers add the member name or index,
            // which an escaping exception would lack.
            try
            {
                value = element.GetString();
                return null;
            }
            catch (InvalidOperationException e)
            {
                return e.Message;
            }
        }
    }

    /// <summary>
    /// int, long and enums; enums as their underlying integer, and any value of that type reads back (flag sets
    /// and values without a name too). A number out of the type's range, or with a fraction, is the wrong type.
    /// </summary>
    private sealed class IntegerCodec : ValueCodec
    {
        private readonly Type _type;
        private readonly Type _numeric;
        private readonly bool _unsigned;
        private readonly long _min;
        /// <summary>
        /// Unsigned so that one field can hold the upper limit of every integer type, ulong
        /// included; the lower limit fits a long.
        /// </summary>
        private readonly ulong _max;

        public IntegerCodec(Type type)
        {
            _type = type;
            // The limits come from the underlying type, so a byte-based enum gets 0 to 255. The
            // last arm of the switch serves long and enums based on it.
            _numeric = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
            (_unsigned, _min, _max) = Type.GetTypeCode(_numeric) switch
            {
                TypeCode.SByte => (false, sbyte.MinValue, (ulong)sbyte.MaxValue),
                TypeCode.Byte => (true, 0L, byte.MaxValue),
                TypeCode.Int16 => (false, short.MinValue, (ulong)short.MaxValue),
                TypeCode.UInt16 => (true, 0L, ushort.MaxValue),
                TypeCode.Int32 => (false, int.MinValue, (ulong)int.MaxValue),
                TypeCode.UInt32 => (true, 0L, uint.MaxValue),
                TypeCode.UInt64 => (true, 0L, ulong.MaxValue),
                _ => (false, long.MinValue, (ulong)long.MaxValue),
            };
            Name = type.IsEnum ? $"a {type.Name} number" : $"an {type.Name.ToLowerInvariant()} number";
        }

        public override string Name { get; }

        public override void Write(Utf8JsonWriter writer, object? value)
        {
            // A ulong-based enum value above long.MaxValue would overflow in ToInt64, hence the
            // separate unsigned path.
            if (_unsigned)
            {
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
            }
            else
            {
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
        }

        public override string? TryRead(JsonElement element, out object? value)
        {
            value = null;
            if (element.ValueKind != JsonValueKind.Number)
            {
                return Expected(element);
            }
            // TryGetUInt64 and TryGetInt64 return false for 1.5 or a number too large for 64 bits,
            // and the limits then narrow to the real type. In the signed branch, s < 0 is tested
            // before the cast because (ulong)(-1) is a huge number that would fail the upper
            // limit. With an sbyte-based enum, -1 passes, while 200 exceeds 127 and is refused.
            if (_unsigned && element.TryGetUInt64(out ulong u) && u <= _max)
            {
                // Enum.ToObject silently drops high bits, turning 256 into 0 for a byte-based
                // enum, so the range check has to come first.
                value = _type.IsEnum ? Enum.ToObject(_type, u) : Convert.ChangeType(u, _numeric, CultureInfo.InvariantCulture);
            }
            else if (!_unsigned && element.TryGetInt64(out long s) && s >= _min && (s < 0 || (ulong)s <= _max))
            {
                // ChangeType reboxes the long as the field's own type; an int field or int[]
                // element cannot take a boxed long.
                value = _type.IsEnum ? Enum.ToObject(_type, s) : Convert.ChangeType(s, _numeric, CultureInfo.InvariantCulture);
            }
            return value == null ? Expected(element) : null;
        }
    }

    /// <summary>One-dimensional arrays and List&lt;T&gt; of any supported element type, null allowed.</summary>
    private sealed class SequenceCodec : NullableCodec
    {
        private readonly Type _type;
        private readonly KnownType? _list;
        private readonly ValueCodec _element;

        public SequenceCodec(Type type, Type elementType)
        {
            _type = type;
            _list = type.IsArray ? null : KnownTypes.Find(type)
                ?? throw new NotSupportedException($"The list type {type.FullName} cannot be stored until it is made known with KnownTypes.Add.");
            _element = For(elementType);
            Name = (type.IsArray ? "an array of " : "a list of ") + elementType.Name + " values or null";
        }

        public override string Name { get; }

        protected override void WriteValue(Utf8JsonWriter writer, object value)
        {
            writer.WriteStartArray();
            // Arrays and List<T> both implement the non-generic IList, so one loop serves both,
            // boxing value-typed items.
            foreach (object? item in (IList)value)
            {
                _element.Write(writer, item);
            }
            writer.WriteEndArray();
        }

        protected override string? ReadValue(JsonElement element, out object? value)
        {
            value = null;
            if (element.ValueKind != JsonValueKind.Array)
            {
                return Expected(element);
            }
            int length = element.GetArrayLength();
            IList items = _list is null
                ? Array.CreateInstanceFromArrayType(_type, length)
                : (IList)Activator.CreateInstance(_list.Type, length)!;
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                string? problem = _element.TryRead(item, out object? itemValue);
                if (problem != null)
                {
                    return $"[{index}]: {problem}";
                }
                if (_type.IsArray)
                {
                    items[index] = itemValue;
                }
                else
                {
                    items.Add(itemValue);
                }
                index++;
            }
            value = items;
            return null;
        }
    }

    /// <summary>A nested record, read into a fresh instance so its own defaults fill the members the text lacks.</summary>
    private sealed class RecordCodec(KnownType known) : NullableCodec
    {
        public override string Name => $"a {known.Type.Name} object or null";

        // Looked up on use, not at construction, so a record may hold fields of its own type.
        private RecordShape Shape => RecordShape.Of(known);

        protected override void WriteValue(Utf8JsonWriter writer, object value) => Shape.Write(writer, value);

        protected override string? ReadValue(JsonElement element, out object? value)
        {
            value = null;
            if (element.ValueKind != JsonValueKind.Object)
            {
                return Expected(element);
            }
            object record = Activator.CreateInstance(known.Type)!;
            string? problem = Shape.ReadInto(element, record);
            value = problem == null ? record : null;
            return problem;
        }
    }

    /// <summary>Reference-typed values, for which JSON null stands for a null field.</summary>
    private abstract class NullableCodec : ValueCodec
    {
        /// <summary>
        /// Sealed, together with TryRead, so null is dealt with in one place: WriteValue is never
        /// given null and ReadValue never sees a JSON null.
        /// </summary>
        public sealed override void Write(Utf8JsonWriter writer, object? value)
        {
            if (value == null)
            {
                writer.WriteNullValue();
            }
            else
            {
                WriteValue(writer, value);
            }
        }

        public sealed override string? TryRead(JsonElement element, out object? value)
        {
            value = null;
            // For JSON null both the return and the value are null, meaning a successful read of
            // null. Callers must therefore judge success by the returned message, not by the
            // value.
            return element.ValueKind == JsonValueKind.Null ? null : ReadValue(element, out value);
        }

        protected abstract void WriteValue(Utf8JsonWriter writer, object value);

        protected abstract string? ReadValue(JsonElement element, out object? value);
    }
}
