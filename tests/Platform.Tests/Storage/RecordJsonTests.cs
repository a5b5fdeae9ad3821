/*
 * Pins the JSON text that RecordJson writes and the all-or-nothing way it reads. ToJson must keep
 * field order exactly, and FromJson either applies the whole text over the defaults or reports one
 * warning and returns plain defaults. TryRead follows the same rule on a record the caller owns,
 * but reports through its result and an error text. The static constructor registers
 * SettingsRecord before any test runs, because EveryTypeRecord holds one as a field.
 */
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Tests.Storage;

public sealed class RecordJsonTests
{
    private readonly List<string> _warnings = [];

    // A record inside a record is reached through a field's type, so it is named up front, as the game's lists do.
    static RecordJsonTests() => KnownTypes.Add(typeof(SettingsRecord));

    [Fact]
    public void Progress_record_is_compact_with_members_in_declaration_order()
    {
        // Compared as a whole string, so added spaces, renamed fields or a changed order fail.
        Assert.Equal("""{"m_LevelIndex":0,"m_Money":0,"m_SceneIndex":0}""", RecordJson.ToJson(new ProgressRecord()));
        Assert.Equal("""{"m_Sound":1,"m_Vibrate":1}""", RecordJson.ToJson(new SettingsRecord()));
    }

    [Fact]
    public void Members_follow_declaration_not_the_alphabet_base_fields_first_and_properties_left_out()
    {
        // The base class gives zeta, alpha and mid, then the derived class adds beta. Property is
        // absent although it is public and holds 7.
        Assert.Equal("""{"zeta":0,"alpha":0,"mid":0,"beta":0}""", RecordJson.ToJson(new DerivedRecord()));
    }

    /// <summary>
    /// The rows are plain defaults, extremes and awkward values, and the floating-point values that
    /// JSON numbers cannot express. The second row sets null where the default is not null, so a
    /// null that was left out would come back as the default. (Mood)42 has no name and must survive
    /// as a number.
    /// </summary>
    public static TheoryData<EveryTypeRecord> Records => new()
    {
        new EveryTypeRecord(),
        new EveryTypeRecord
        {
            Int = int.MinValue,
            Long = long.MaxValue,
            Float = 0.1f,
            Double = 0.1,
            Bool = false,
            Text = "quote\" backslash\\ slash/ tab\t nul\0 ünï 😀 \u2028 </script>",
            Mood = Mood.Negative,
            Bits = Bits.Low | Bits.High,
            Ints = [],
            Names = ["", null, "two"],
            Moods = [Mood.Calm, (Mood)42],
            Settings = null,
            Next = new EveryTypeRecord { Text = null, Ints = null, Names = null, Next = new EveryTypeRecord() },
        },
        new EveryTypeRecord { Float = float.NaN, Double = double.PositiveInfinity },
        new EveryTypeRecord { Float = float.NegativeInfinity, Double = double.NaN },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_supported_field_type_round_trips(EveryTypeRecord original)
    {
        string json = RecordJson.ToJson(original);

        EveryTypeRecord back = RecordJson.FromJson<EveryTypeRecord>(json, _warnings.Add);

        Assert.Empty(_warnings);
        // Writing the copy again compares all stored fields at once, without an equality method on
        // the records.
        Assert.Equal(json, RecordJson.ToJson(back));
        // Text and lists are also compared directly, since a loss in writing would look the same
        // in both JSON texts.
        Assert.Equal(original.Text, back.Text);
        Assert.Equal(original.Names, back.Names);
        Assert.Equal(original.Moods, back.Moods);
        Assert.Equal(original.Next?.Next is null, back.Next?.Next is null);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(16777216f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(-0f)]
    public void Floats_round_trip_to_the_bit(float value)
    {
        // Dividing by 3d gives the double digits that a float could not hold, so passing it
        // through float would be noticed.
        var record = new EveryTypeRecord { Float = value, Double = value / 3d };

        EveryTypeRecord back = RecordJson.FromJson<EveryTypeRecord>(RecordJson.ToJson(record), _warnings.Add);

        // Compares bits because == treats -0f and 0f as equal and would miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Float));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value / 3d), BitConverter.DoubleToInt64Bits(back.Double));
    }

    [Theory]
    [InlineData("""{"m_Sound":0}""", 0, 1)]
    [InlineData("""{"m_Vibrate":0}""", 1, 0)]
    [InlineData("{}", 1, 1)]
    [InlineData("""{"m_Extra":[1,{"a":"b"}],"m_Vibrate":0,"m_Sound":2,"m_More":null}""", 2, 0)]
    [InlineData("""{"m_Sound":3,"m_Sound":4}""", 4, 1)]
    public void Missing_members_keep_defaults_and_unknown_ones_are_ignored(string json, int sound, int vibrate)
    {
        SettingsRecord record = RecordJson.FromJson<SettingsRecord>(json, _warnings.Add);

        Assert.Empty(_warnings);
        // Both fields default to 1, so 1 means untouched. Of a repeated member the last wins: 3
        // then 4 gives 4, and without a warning.
        Assert.Equal((sound, vibrate), (record.m_Sound, record.m_Vibrate));
    }

    [Theory]
    [InlineData("""{"m_Sound":0,"m_Vibrate":"0"}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":1.5}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":1e0}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":3000000000}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":null}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":true}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":[0]}""", "m_Vibrate")]
    [InlineData("""{"m_Sound":0,"m_Vibrate":{}}""", "m_Vibrate")]
    public void A_member_of_the_wrong_type_drops_the_whole_record_to_defaults_with_one_warning(string json, string member)
    {
        // m_Sound comes first and is valid: a reader that assigns as it goes would keep it at 0.
        SettingsRecord record = RecordJson.FromJson<SettingsRecord>(json, _warnings.Add);

        // The valid 0 for m_Sound must be gone too: the result is a record of defaults, not a
        // partly filled one.
        Assert.Equal((1, 1), (record.m_Sound, record.m_Vibrate));
        string warning = Assert.Single(_warnings);
        Assert.Contains(nameof(SettingsRecord), warning, StringComparison.Ordinal);
        Assert.Contains(member, warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"Long":1.5}""")]
    [InlineData("""{"Float":1e39}""")]
    [InlineData("""{"Float":"1.5"}""")]
    [InlineData("""{"Double":"Inf"}""")]
    [InlineData("""{"Bool":1}""")]
    [InlineData("""{"Text":5}""")]
    [InlineData("""{"Text":"\uD800"}""")]
    [InlineData("""{"Mood":1.5}""")]
    [InlineData("""{"Mood":"Wild"}""")]
    [InlineData("""{"Mood":2147483648}""")]
    [InlineData("""{"Bits":256}""")]
    [InlineData("""{"Bits":-1}""")]
    [InlineData("""{"Ints":[1,"2"]}""")]
    [InlineData("""{"Ints":"1,2"}""")]
    [InlineData("""{"Names":[1]}""")]
    [InlineData("""{"Settings":{"m_Sound":"x"}}""")]
    [InlineData("""{"Settings":[]}""")]
    [InlineData("""{"Next":{"Next":{"Int":"deep"}}}""")]
    public void Wrong_types_anywhere_in_a_record_fall_back_to_defaults(string json)
    {
        // Puts a valid member in front by cutting the opening brace: {"Long":1.5} becomes
        // {"Int":5,"Long":1.5}. Int defaults to -1, so a 5 left behind would show that the record
        // was only partly reset.
        EveryTypeRecord record = RecordJson.FromJson<EveryTypeRecord>("""{"Int":5,""" + json[1..], _warnings.Add);

        // One warning even when the fault lies deep in nested records.
        Assert.Single(_warnings);
        Assert.Equal(RecordJson.ToJson(new EveryTypeRecord()), RecordJson.ToJson(record));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("""{"m_Sound":0,}""")]
    [InlineData("""{"m_Sound":0} {}""")]
    [InlineData("""{'m_Sound':0}""")]
    [InlineData("""{"m_Sound":0 /* comment */}""")]
    [InlineData("[1,2]")]
    [InlineData("5")]
    [InlineData("null")]
    // Valid JSON whose member name unescapes to a lone surrogate: decoding it throws past a JSON-only catch.
    [InlineData("""{"\uD800":0}""")]
    [InlineData("""{"m_Sound":0,"\uDC00x":1}""")]
    public void Broken_text_falls_back_to_defaults_with_one_warning(string json)
    {
        SettingsRecord record = RecordJson.FromJson<SettingsRecord>(json, _warnings.Add);

        // The strict reader also refuses a trailing comma, a second value, single quotes and
        // comments. A bare null is a failure too, so callers still get a record.
        Assert.Equal((1, 1), (record.m_Sound, record.m_Vibrate));
        Assert.Contains(nameof(SettingsRecord), Assert.Single(_warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void TryRead_fills_only_what_the_text_has_and_leaves_the_record_alone_on_failure()
    {
        // Neither 7 nor 8 is a default, so a record left alone can be told from one reset to
        // defaults.
        var record = new SettingsRecord { m_Sound = 7, m_Vibrate = 8 };

        Assert.False(RecordJson.TryRead("""{"m_Sound":0,"m_Vibrate":"x"}""", record, out string? error));
        Assert.Contains("m_Vibrate", error, StringComparison.Ordinal);
        Assert.Equal((7, 8), (record.m_Sound, record.m_Vibrate));

        // A missing member keeps what the record held, here 7, not the class default of 1.
        Assert.True(RecordJson.TryRead("""{"m_Vibrate":3}""", record, out error));
        Assert.Null(error);
        Assert.Equal((7, 3), (record.m_Sound, record.m_Vibrate));
    }

    [Fact]
    public void A_field_type_it_cannot_store_is_refused_by_name()
    {
        // An unsupported field stops the write with an exception instead of being left out, which
        // would lose data silently.
        var thrown = Assert.Throws<NotSupportedException>(() => RecordJson.ToJson(new UnsupportedFieldRecord()));
        Assert.Contains("lookup", thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_nested_record_nothing_made_known_is_refused_with_the_call_that_fixes_it()
    {
        // The inner field is filled by default, so the writer does meet the unregistered type. The
        // message must name both the field and the call to add.
        var thrown = Assert.Throws<NotSupportedException>(() => RecordJson.ToJson(new UnknownNestingRecord()));

        Assert.Contains("UnknownNestingRecord.inner", thrown.Message, StringComparison.Ordinal);
        Assert.Contains("KnownTypes.Add", thrown.Message, StringComparison.Ordinal);
    }
}
