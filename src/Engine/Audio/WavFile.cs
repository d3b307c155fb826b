/*
 * Writes a 44-byte header, then the clip's samples as 16-bit integers; the path overload opens the
 * file and delegates to the stream one.
 */
namespace Stuntfield.Engine;

/// <summary>Writes clips as 16-bit PCM WAV files, for listening to and inspecting the game's sounds.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, string path)
    {
        using var stream = File.Create(path);
        Write(clip, stream);
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        int channels = clip.channels, frames = clip.samples;
        int dataBytes = frames * channels * 2;
        // The caller still owns the stream, so disposing the writer leaves it open.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Bytes following this field: 4 for WAVE, 24 for the format chunk, 8 for the data header,
        // then samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(clip.frequency);
        w.Write(clip.frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var data = clip.data;
        // Clamping stops loud samples overflowing the cast: 1.5 gives 32767, -1 gives -32767.
        for (int i = 0; i < frames * channels; i++)
            w.Write((short)Math.Round(Math.Clamp(data[i], -1f, 1f) * 32767f));
    }
}
