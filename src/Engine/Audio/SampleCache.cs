using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace Engine.Audio;

/// <summary>
/// Sounds made in code, kept in a file so that a later start reads them instead of making them again. The file
/// holds a key (whatever names the code and settings that made the sounds) and each sound's name and samples; a
/// file of another key, or one that is damaged or cut short, is as good as none.
/// </summary>
public static class SampleCache
{
    private const string Magic = "samples 1";

    /// <summary>The sounds kept under <paramref name="key"/> in <paramref name="path"/>, or null when there are none for it.</summary>
    public static Dictionary<string, float[]>? Read(string path, string key)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenRead(path);
            using var reader = new BinaryReader(file, Encoding.UTF8);
            if (reader.ReadString() != Magic || reader.ReadString() != key) return null;
            int count = reader.ReadInt32();
            if (count < 0) return null;
            var sounds = new Dictionary<string, float[]>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                int length = reader.ReadInt32();
                // A damaged length never makes a buffer bigger than what is left of the file.
                if (length < 1 || (long)length * sizeof(float) > file.Length - file.Position) return null;
                var samples = new float[length];
                file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                if (!sounds.TryAdd(name, samples)) return null;
            }
            return file.Position == file.Length ? sounds : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="sounds"/> under <paramref name="key"/>; a folder that cannot be written keeps nothing.</summary>
    public static void Write(string path, string key, IReadOnlyDictionary<string, float[]> sounds) =>
        KeptFile.Write(path, file =>
        {
            using var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
            writer.Write(Magic);
            writer.Write(key);
            writer.Write(sounds.Count);
            foreach (var (name, samples) in sounds)
            {
                writer.Write(name);
                writer.Write(samples.Length);
                writer.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
        });
}
