using System.Buffers.Binary;
using System.Numerics;

namespace FeverBoard.Game.Ghost;

/// <summary>
/// A ride as a ghost replays it: at every <see cref="g_Interval"/> seconds of ride time, where the rider stood and
/// how each of its joints was turned. Packed, a sample is the move since the one before in millimetres (three
/// 16-bit numbers) and each joint's rotation in 32 bits (its three smallest components at 10 bits each), so a
/// 30-second ride over a rider of 18 joints takes about 23 KB. Only drawn: nothing of the ride's own state is in it.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Seconds of ride time between two samples; the ghost is moved between them.</summary>
    public const float g_Interval = 0.1f;

    /// <summary>Samples kept at most: ten minutes of a ride, well past the longest level.</summary>
    public const int g_MaxSamples = 6000;

    private const byte g_Format = 1;
    private const int g_HeaderBytes = 1 + 1 + 4 + 12;
    private const float g_Millimetres = 1000f;

    private readonly Vector3[] m_Positions;
    private readonly Quaternion[] m_Rotations;

    /// <param name="joints">The joints each sample turns, 1 to 255.</param>
    /// <param name="capacity">The samples it can hold.</param>
    public GhostTrack(int joints, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(joints, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(joints, 255);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Joints = joints;
        m_Positions = new Vector3[capacity];
        m_Rotations = new Quaternion[capacity * joints];
    }

    public int Joints { get; }

    /// <summary>The samples taken so far.</summary>
    public int Count { get; private set; }

    /// <summary>The ride time of the last sample: the ride ends there.</summary>
    public float Duration => Math.Max(Count - 1, 0) * g_Interval;

    /// <summary>Whether another sample fits.</summary>
    public bool IsFull => Count == m_Positions.Length;

    /// <summary>Forgets the samples, keeping the room for them.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds a sample; nothing once full. <paramref name="rotations"/> has one rotation per joint.</summary>
    public void Add(Vector3 position, ReadOnlySpan<Quaternion> rotations)
    {
        if (IsFull)
        {
            return;
        }
        if (rotations.Length != Joints)
        {
            throw new ArgumentException($"A sample turns {Joints} joints, not {rotations.Length}.", nameof(rotations));
        }
        m_Positions[Count] = position;
        rotations.CopyTo(m_Rotations.AsSpan(Count * Joints, Joints));
        Count++;
    }

    /// <summary>
    /// The pose at <paramref name="time"/> seconds of ride time, between the two samples around it; before the first
    /// sample the first, after the last the last. False when the track has no samples.
    /// </summary>
    public bool PoseAt(float time, out Vector3 position, Span<Quaternion> rotations)
    {
        if (Count == 0)
        {
            position = default;
            return false;
        }
        float at = Math.Clamp(time / g_Interval, 0f, Count - 1);
        int i = Math.Min((int)at, Count - 1);
        int j = Math.Min(i + 1, Count - 1);
        float t = at - i;
        position = Vector3.Lerp(m_Positions[i], m_Positions[j], t);
        int n = Math.Min(rotations.Length, Joints);
        for (int k = 0; k < n; k++)
        {
            rotations[k] = Quaternion.Slerp(m_Rotations[(i * Joints) + k], m_Rotations[(j * Joints) + k], t);
        }
        return true;
    }

    /// <summary>The samples as bytes: a header, then each sample's move and joint rotations.</summary>
    public byte[] Pack()
    {
        int sample = 6 + (4 * Joints);
        byte[] bytes = new byte[g_HeaderBytes + (Count * sample)];
        bytes[0] = g_Format;
        bytes[1] = (byte)Joints;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), Count);
        // Whole millimetres, each move taken from where the unpacked ghost will stand, so rounding never adds up.
        int x = 0, y = 0, z = 0;
        if (Count > 0)
        {
            (x, y, z) = Millimetres(m_Positions[0]);
        }
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6), x);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), y);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), z);
        int at = g_HeaderBytes;
        for (int i = 0; i < Count; i++)
        {
            (int tx, int ty, int tz) = Millimetres(m_Positions[i]);
            short dx = Step(tx - x), dy = Step(ty - y), dz = Step(tz - z);
            x += dx;
            y += dy;
            z += dz;
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at), dx);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at + 2), dy);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at + 4), dz);
            at += 6;
            for (int k = 0; k < Joints; k++)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), PackRotation(m_Rotations[(i * Joints) + k]));
                at += 4;
            }
        }
        return bytes;
    }

    /// <summary>The track <paramref name="bytes"/> holds, or null with <paramref name="problem"/> saying why not.</summary>
    public static GhostTrack? Unpack(ReadOnlySpan<byte> bytes, out string? problem)
    {
        if (bytes.Length < g_HeaderBytes || bytes[0] != g_Format)
        {
            problem = "it is not a ghost of this game's making";
            return null;
        }
        int joints = bytes[1];
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[2..]);
        if (joints == 0 || count < 0 || count > g_MaxSamples || bytes.Length != g_HeaderBytes + ((long)count * (6 + (4 * joints))))
        {
            problem = "its samples are cut short or of another size";
            return null;
        }
        var track = new GhostTrack(joints, count);
        int x = BinaryPrimitives.ReadInt32LittleEndian(bytes[6..]);
        int y = BinaryPrimitives.ReadInt32LittleEndian(bytes[10..]);
        int z = BinaryPrimitives.ReadInt32LittleEndian(bytes[14..]);
        int at = g_HeaderBytes;
        for (int i = 0; i < count; i++)
        {
            x += BinaryPrimitives.ReadInt16LittleEndian(bytes[at..]);
            y += BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 2)..]);
            z += BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 4)..]);
            at += 6;
            track.m_Positions[i] = new Vector3(x, y, z) / g_Millimetres;
            for (int k = 0; k < joints; k++)
            {
                track.m_Rotations[(i * joints) + k] = UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]));
                at += 4;
            }
        }
        track.Count = count;
        problem = null;
        return track;
    }

    private static (int X, int Y, int Z) Millimetres(Vector3 p) =>
        ((int)MathF.Round(Math.Clamp(p.X, -2e6f, 2e6f) * g_Millimetres), (int)MathF.Round(Math.Clamp(p.Y, -2e6f, 2e6f) * g_Millimetres), (int)MathF.Round(Math.Clamp(p.Z, -2e6f, 2e6f) * g_Millimetres));

    // A move too long for one sample (over 32 m in a tenth of a second) is spread over the samples after it.
    private static short Step(int millimetres) => (short)Math.Clamp(millimetres, short.MinValue, short.MaxValue);

    private const float g_Root2 = 1.41421356f;

    // The largest component is left out (it follows from the others, a unit quaternion's components squaring to 1)
    // and made positive, which turns nothing; the other three lie within ±1/√2.
    private static uint PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            q = Quaternion.Identity;
        }
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }
            float unit = Math.Clamp(((c[i] * sign * g_Root2) + 1f) * 0.5f, 0f, 1f);
            packed |= (uint)MathF.Round(unit * 1023f) << shift;
            shift -= 10;
        }
        return packed;
    }

    private static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }
            float v = ((((packed >> shift) & 1023u) / 1023f * 2f) - 1f) / g_Root2;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
