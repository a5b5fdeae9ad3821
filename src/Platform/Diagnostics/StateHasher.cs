using System.Numerics;

namespace FeverBoard.Platform.Diagnostics;

/// <summary>
/// A 64-bit FNV-1a hash of values added in order. Floats are hashed by their bits, so two runs agree only when they
/// computed exactly the same numbers; strings by their characters, never by the per-process randomised
/// <see cref="string.GetHashCode()"/>.
/// </summary>
public struct StateHasher
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value => _started ? _value : OffsetBasis;

    public void Add(ulong value)
    {
        if (!_started)
        {
            _value = OffsetBasis;
            _started = true;
        }
        for (int i = 0; i < 8; i++)
        {
            _value = (_value ^ ((value >> (i * 8)) & 0xFF)) * Prime;
        }
    }

    public void Add(long value) => Add(unchecked((ulong)value));

    public void Add(int value) => Add(unchecked((ulong)(uint)value));

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    /// <summary>Adds the float's bits; 0 and -0 count as the same value, as every comparison in the game treats them.</summary>
    public void Add(float value) => Add(value == 0f ? 0UL : BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(value == 0.0 ? 0UL : BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    /// <summary>Adds the length and the characters; null and "" differ.</summary>
    public void Add(string? value)
    {
        if (value is null)
        {
            Add(-1);
            return;
        }
        Add(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            Add((int)value[i]);
        }
    }
}
