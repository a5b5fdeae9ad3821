/*
 * Writes samples through the sink into a memory stream, then reads the finished WAV bytes back
 * field by field at their fixed offsets. The other test covers the sink's limits: it needs a
 * stream that can seek, may be disposed twice, and refuses samples after that.
 */
using System.Buffers.Binary;
using FeverBoard.Platform.Audio;

namespace FeverBoard.Platform.Tests.Audio;

public sealed class WavSinkTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5000)]
    public void The_file_is_a_mono_16_bit_wav_whose_header_gives_the_samples_written(int count)
    {
        var stream = new KeptStream();
        // A ramp, so a lost or swapped sample shows: -3000, -2963, -2926. With 5000 samples the
        // values outgrow 16 bits and wrap in the cast.
        short[] samples = Enumerable.Range(0, count).Select(i => (short)((i * 37) - 3000)).ToArray();
        using (var sink = new WavSink(stream))
        {
            // Written in two pieces, as frames write it.
            sink.Write(samples.AsSpan(0, count / 2));
            // For a count of 3 the pieces hold 1 and 2 samples; for 0 both are empty.
            sink.Write(samples.AsSpan(count / 2));
            Assert.Equal(count, sink.Samples);
        }

        // Read only after the using block, because Kept is filled when the sink closes the stream.
        byte[] file = stream.Kept;
        Assert.Equal(44 + (2 * count), file.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // The RIFF size leaves out the first 8 bytes: 3 samples make a 50-byte file and a size of
        // 42.
        Assert.Equal((uint)(36 + (2 * count)), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(file, 8, 8));
        // In order: PCM format, one channel, the sample rate, and bits per sample.
        Assert.Equal((1, 1, (uint)SoundSynth.SampleRate, 16), (
            BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(20)),
            BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(22)),
            BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(24)),
            (int)BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(34))));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(file, 36, 4));
        Assert.Equal((uint)(2 * count), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40)));
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (2 * i))));
        }
    }

    [Fact]
    public void A_stream_that_cannot_seek_is_refused_and_writing_after_the_end_fails()
    {
        Assert.Throws<ArgumentException>(() => new WavSink(new NoSeek()));
        var sink = new WavSink(new MemoryStream());
        sink.Dispose();
        sink.Dispose();
        Assert.Throws<ObjectDisposedException>(() => sink.Write([1]));
    }

    /// <summary>A memory stream that keeps its bytes when the sink closes it.</summary>
    private sealed class KeptStream : MemoryStream
    {
        public byte[] Kept { get; private set; } = [];

        protected override void Dispose(bool disposing)
        {
            Kept = ToArray();
            base.Dispose(disposing);
        }
    }

    private sealed class NoSeek : MemoryStream
    {
        public override bool CanSeek => false;
    }
}
