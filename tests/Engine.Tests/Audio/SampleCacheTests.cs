/*
 * Writes named sample arrays to a cache file under a key and checks that SampleCache.Read returns
 * them unchanged, or null for another key, a missing file or damaged bytes. The test runner makes
 * a new instance for each case, so the constructor and Dispose give each its own temporary folder.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Sounds kept in a file come back exactly as they were, or not at all.</summary>
public sealed class SampleCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-samples-" + Guid.NewGuid().ToString("N"));

    public SampleCacheTests() => Directory.CreateDirectory(_dir);

    private string File1 => Path.Combine(_dir, "sounds.cache");

    /// <summary>
    /// The second sound holds both ends of the range and the smallest positive float, which storage
    /// at a lower precision would lose.
    /// </summary>
    private static Dictionary<string, float[]> Sounds() => new(StringComparer.Ordinal)
    {
        ["shot"] = new SynthBuffer(0.05f).Tone(0, 0.05f, 900, 300, 0.6f, Waveform.Square).Normalize().ToArray(),
        ["hat"] = [0f, -1f, 1f, float.Epsilon, -0.25f],
    };

    [Fact]
    public void Kept_sounds_are_read_back_bit_for_bit_under_their_own_key_only()
    {
        var sounds = Sounds();
        SampleCache.Write(File1, "build a", sounds);

        var back = SampleCache.Read(File1, "build a");

        Assert.NotNull(back);
        // Names are sorted on both sides because a dictionary promises no order.
        Assert.Equal(sounds.Keys.Order(), back.Keys.Order());
        foreach (var (name, samples) in sounds) Assert.Equal(samples, back[name]);
        Assert.Null(SampleCache.Read(File1, "build b"));
        Assert.Null(SampleCache.Read(Path.Combine(_dir, "none"), "build a"));
    }

    [Theory]
    [InlineData("cut short", 0)]
    [InlineData("cut in its header", 1)]
    [InlineData("a length beyond the file", 2)]
    [InlineData("bytes after the last sound", 3)]
    public void A_damaged_file_is_as_good_as_none(string damage, int how)
    {
        SampleCache.Write(File1, "k", Sounds());
        var bytes = File.ReadAllBytes(File1);
        bytes = how switch
        {
            0 => bytes[..^3],
            1 => bytes[..5],
            // The first sound's length follows its name: "samples 1", "k", count, then "shot" (or "hat").
            2 => LengthBeyond(bytes),
            _ => [.. bytes, 0, 0, 0, 0],
        };
        File.WriteAllBytes(File1, bytes);

        Assert.True(SampleCache.Read(File1, "k") == null, damage);
    }

    /// <summary>
    /// Overwrites the first sound's sample count in place with a number far larger than the file.
    /// The offset is 1 + 9 + 1 + 1 + 4 = 16, where the name's length byte stands; skipping that
    /// byte and the name gives 21 for "shot" or 20 for "hat".
    /// </summary>
    private static byte[] LengthBeyond(byte[] bytes)
    {
        int at = 1 + "samples 1".Length + 1 + 1 + 4;
        at += 1 + bytes[at];
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, at);
        return bytes;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
