/*
 * Encodes five float samples through RaylibAudio.WriteWav into a buffer the caller sizes, then
 * reads header fields and samples back at fixed byte offsets, little-endian whatever the machine.
 */
using System.Buffers.Binary;
using Range.Desktop.Audio;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class WavImageTests
{
    [Fact]
    public void Music_streams_read_a_valid_sixteen_bit_mono_wav_image()
    {
        var samples = new[] { 0f, 1f, -1f, 0.5f, 2f };
        // A 44-byte header, then two bytes a sample: 54 in all, with sample i at byte 44 + 2i.
        var bytes = new byte[44 + samples.Length * 2];
        RaylibAudio.WriteWav(bytes, samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        // The RIFF size excludes the first 8 bytes: 54 - 8 = 46.
        Assert.Equal(36 + 10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        // Full scale maps to the 16-bit limits; beyond full scale is held there, not wrapped.
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        // Negative full scale mirrors the positive, stopping one short of -32768.
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(52)));
    }
}
