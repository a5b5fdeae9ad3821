using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace FeverBoard.Platform.Audio;

/// <summary>
/// Writes the mix into a stream as a WAV file: mono 16-bit PCM at <see cref="SoundSynth.SampleRate"/>. The header's
/// lengths are filled in at <see cref="Dispose"/>; until then the file reads as empty to most tools.
/// </summary>
public sealed class WavSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;

    private readonly Stream _stream;
    private readonly byte[] _bytes = new byte[4096];
    private long _samples;
    private bool _disposed;

    /// <param name="stream">A seekable, writable stream the sink owns from now on.</param>
    public WavSink(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite)
        {
            throw new ArgumentException("A WAV file is written to a seekable, writable stream.", nameof(stream));
        }
        _stream = stream;
        WriteHeader();
    }

    /// <summary>Samples written so far.</summary>
    public long Samples => _samples;

    public void Write(ReadOnlySpan<short> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (!samples.IsEmpty)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(samples[..n]).CopyTo(_bytes);
            }
            else
            {
                for (int i = 0; i < n; i++)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), samples[i]);
                }
            }
            _stream.Write(_bytes, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    /// <summary>Fills in the header's lengths and closes the stream.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _stream.Position = 0;
        WriteHeader();
        _stream.Dispose();
    }

    private void WriteHeader()
    {
        long dataBytes = _samples * 2;
        // A WAV file's lengths are 32-bit; a run past them (over 13 hours) keeps the largest the header can say.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SoundSynth.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SoundSynth.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _stream.Write(h);
    }
}
