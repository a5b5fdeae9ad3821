/*
 * Supplies the RecordJson tests with classes whose public fields are the data to store. Non-zero
 * defaults tell a field left alone from one set to zero, and field order and types each provoke a
 * particular rule.
 */
namespace FeverBoard.Platform.Tests.Storage;

// Records shaped like the game's progress and settings records.
public class ProgressRecord
{
    public int m_LevelIndex;
    public int m_Money;
    public int m_SceneIndex;
}

public class SettingsRecord
{
    public int m_Sound = 1;
    public int m_Vibrate = 1;
}

/// <summary>
/// Declared out of alphabetical order, so sorting the names would show in the output.
/// </summary>
public class OutOfOrderRecord
{
    public int zeta;
    public int alpha;
    public int mid;

    // Properties are not record members.
    public int Property { get; set; } = 7;
}

public class DerivedRecord : OutOfOrderRecord
{
    public int beta;
}

public enum Mood
{
    Negative = -3,
    Calm = 0,
    Wild = 5,
}

[Flags]
public enum Bits : byte
{
    None = 0,
    Low = 1,
    High = 128,
}

public class EveryTypeRecord
{
    public int Int = -1;
    public long Long = -1;
    public float Float = -1f;
    public double Double = -1d;
    public bool Bool = true;
    public string? Text = "default";
    public Mood Mood = Mood.Wild;
    public Bits Bits = Bits.Low;
    public int[]? Ints = [9];
    public List<string?>? Names = ["default"];
    public Mood[]? Moods;
    public SettingsRecord? Settings = new();
    public EveryTypeRecord? Next;
}

public class UnsupportedFieldRecord
{
    public int fine;
    public Dictionary<string, int> lookup = [];
}

public class UnknownNestingRecord
{
    public int fine;
    public NeverKnownRecord? inner = new();
}

/// <summary>
/// Must stay unregistered with KnownTypes, or the test expecting a refusal for UnknownNestingRecord
/// would fail.
/// </summary>
public class NeverKnownRecord
{
    public int value;
}
