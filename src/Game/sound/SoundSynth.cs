using Engine.Audio;

namespace Ostrel.Sound;

/// <summary>
/// Every sound of the game, made in code: short shaped tones and noise for the effects, a few
/// bars of a light tune for the music loop. Computed once per process; the samples are never changed.
/// A program start may keep them in its data folder, where a later start of the same build reads them back.
/// </summary>
internal static class SoundSynth
{
    public const string CacheFile = "sounds.cache";

    private static readonly Lazy<IReadOnlyDictionary<string, float[]>> Sounds = new(Make);
    private static string? _cacheDir;
    private static int _unkept;

    /// <summary>The samples of every sound, by name.</summary>
    public static IReadOnlyDictionary<string, float[]> All => Sounds.Value;

    /// <summary>
    /// The samples of every sound, for a game in <paramref name="dataDir"/>: sounds made for a start begun in that
    /// folder are written there now, on a spare core (the game has made the folder by then).
    /// </summary>
    public static IReadOnlyDictionary<string, float[]> For(string? dataDir)
    {
        var all = Sounds.Value;
        if (dataDir != null && _cacheDir is { } dir && string.Equals(Path.GetFullPath(dataDir), Path.GetFullPath(dir), StringComparison.Ordinal)
            && Interlocked.Exchange(ref _unkept, 0) == 1)
            _ = Task.Run(() => SampleCache.Write(Path.Combine(dir, CacheFile), CacheKey(), all));
        return all;
    }

    /// <summary>
    /// Computes the sounds on a spare core now, or reads them from <paramref name="dataDir"/> where a start of this
    /// build kept them (and keeps them there when they had to be made); <see cref="All"/> then waits for them, or
    /// finds them done.
    /// </summary>
    public static void Begin(string? dataDir = null)
    {
        _cacheDir = dataDir;
        _ = Task.Run(() => Sounds.Value);
    }

    private static IReadOnlyDictionary<string, float[]> Make()
    {
        var dir = _cacheDir;
        if (dir != null && SampleCache.Read(Path.Combine(dir, CacheFile), CacheKey()) is { } kept) return kept;
        var made = Build();
        if (dir != null) Volatile.Write(ref _unkept, 1);
        return made;
    }

    /// <summary>The builds of the code that makes the sounds (this one and the engine's synthesiser), and their rate.</summary>
    private static string CacheKey() =>
        $"{typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId:N} {typeof(SynthBuffer).Assembly.ManifestModule.ModuleVersionId:N} {AudioMixer.DefaultSampleRate}";

    /// <summary>
    /// The dot cannot occur in an enum member's name, so these keys cannot collide with those of
    /// Sfx.
    /// </summary>
    public static string ShotName(Weapon weapon) => "shot." + weapon;

    public static string DeathName(EnemyType type) => "death." + type;

    /// <summary>
    /// BombFuse becomes "bombfuse"; the invariant culture keeps the keys the same under any system
    /// language.
    /// </summary>
    public static string Name(Sfx sfx) => sfx.ToString().ToLowerInvariant();

    private static Dictionary<string, float[]> Build()
    {
        var all = new Dictionary<string, float[]>(StringComparer.Ordinal);
        // The gains of the layers matter only relative to each other, since the finished mix is
        // scaled to peak; SoundBank's volume then sets the loudness in play. The fade brings the
        // end down so that a cut tail does not click. A repeated name silently replaces the
        // earlier entry.
        void Add(string name, SynthBuffer b, float peak = 0.9f) => all[name] = b.Normalize(peak).FadeOut().ToArray();

        Add(ShotName(Weapon.gun), new SynthBuffer(0.12f)
            .Tone(0, 0.09f, 950, 260, 0.6f, Waveform.Square, 0.001f, 0.03f)
            .Noise(0, 0.06f, 6000, 1500, 0.7f, 0.001f, 0.02f));
        Add(ShotName(Weapon.fire), new SynthBuffer(0.22f, noiseSeed: 11)
            .Noise(0, 0.22f, 1800, 500, 1f, 0.02f, 0.1f)
            .Tone(0, 0.2f, 90, 60, 0.25f, Waveform.Saw, 0.02f, 0.1f));
        Add(ShotName(Weapon.shotgun), new SynthBuffer(0.3f, noiseSeed: 12)
            .Noise(0, 0.28f, 3500, 300, 1f, 0.001f, 0.06f)
            .Tone(0, 0.25f, 140, 50, 0.6f, Waveform.Sine, 0.001f, 0.08f));
        Add(ShotName(Weapon.fire2), new SynthBuffer(0.26f, noiseSeed: 13)
            .Noise(0, 0.26f, 2600, 700, 1f, 0.015f, 0.12f)
            .Tone(0, 0.24f, 320, 180, 0.3f, Waveform.Triangle, 0.015f, 0.1f));
        Add(ShotName(Weapon.shotgun2), new SynthBuffer(0.36f, noiseSeed: 14)
            .Noise(0, 0.2f, 4000, 400, 1f, 0.001f, 0.05f)
            .Noise(0.08f, 0.25f, 3000, 250, 0.8f, 0.001f, 0.06f)
            .Tone(0, 0.3f, 120, 40, 0.6f, Waveform.Sine, 0.001f, 0.1f));

        Add(Name(Sfx.Hit), new SynthBuffer(0.09f, noiseSeed: 21)
            .Noise(0, 0.05f, 7000, 2500, 0.8f, 0.001f, 0.015f)
            .Tone(0, 0.08f, 620, 180, 0.5f, Waveform.Triangle, 0.001f, 0.025f), 0.7f);

        Add(DeathName(EnemyType.simple), new SynthBuffer(0.32f, noiseSeed: 31)
            .Tone(0, 0.3f, 420, 110, 0.7f, Waveform.Saw, 0.005f, 0.12f)
            .Noise(0, 0.12f, 2500, 600, 0.5f, 0.001f, 0.05f));
        Add(DeathName(EnemyType.big), new SynthBuffer(0.5f, noiseSeed: 32)
            .Tone(0, 0.48f, 200, 55, 0.8f, Waveform.Saw, 0.01f, 0.2f)
            .Noise(0, 0.3f, 900, 150, 0.7f, 0.002f, 0.12f));
        // Two square tones that stay 10 Hz apart through the glide beat against each other about
        // ten times a second, which roughens the sound.
        Add(DeathName(EnemyType.thrower), new SynthBuffer(0.36f, noiseSeed: 33)
            .Tone(0, 0.34f, 680, 220, 0.6f, Waveform.Square, 0.005f, 0.12f)
            .Tone(0, 0.34f, 690, 230, 0.4f, Waveform.Square, 0.005f, 0.12f));
        Add(DeathName(EnemyType.matreshka), new SynthBuffer(0.3f, noiseSeed: 34)
            .Tone(0, 0.05f, 820, 760, 0.8f, Waveform.Triangle, 0.001f, 0.015f)
            .Tone(0.07f, 0.05f, 620, 560, 0.8f, Waveform.Triangle, 0.001f, 0.015f)
            .Noise(0.07f, 0.2f, 3000, 800, 0.4f, 0.001f, 0.05f));
        Add(DeathName(EnemyType.smallThrowable), new SynthBuffer(0.18f, noiseSeed: 35)
            .Tone(0, 0.16f, 950, 320, 0.7f, Waveform.Square, 0.002f, 0.06f));
        Add(DeathName(EnemyType.matreshkaHalf), new SynthBuffer(0.1f, noiseSeed: 36)
            .Tone(0, 0.08f, 1300, 900, 0.7f, Waveform.Triangle, 0.001f, 0.025f), 0.6f);

        Add(Name(Sfx.BombFuse), new SynthBuffer(0.7f, noiseSeed: 41)
            .Noise(0, 0.7f, 7500, 6000, 0.5f, 0.03f)
            .Noise(0.1f, 0.02f, 9000, 9000, 0.9f).Noise(0.33f, 0.02f, 9000, 9000, 0.9f).Noise(0.52f, 0.02f, 9000, 9000, 0.9f), 0.5f);
        Add(Name(Sfx.Blast), new SynthBuffer(0.9f, noiseSeed: 42)
            .Noise(0, 0.9f, 2000, 90, 1f, 0.001f, 0.22f)
            .Tone(0, 0.7f, 85, 28, 0.9f, Waveform.Sine, 0.001f, 0.25f));
        Add(Name(Sfx.Barrel), new SynthBuffer(0.9f, noiseSeed: 43)
            .Noise(0, 0.8f, 2600, 120, 1f, 0.001f, 0.18f)
            .Tone(0, 0.8f, 310, 290, 0.35f, Waveform.Triangle, 0.001f, 0.3f)
            .Tone(0, 0.6f, 95, 35, 0.8f, Waveform.Sine, 0.001f, 0.2f));
        Add(Name(Sfx.Saw), new SynthBuffer(0.4f, noiseSeed: 44)
            .Tone(0, 0.4f, 190, 170, 0.5f, Waveform.Saw, 0.01f, 0.25f)
            .Noise(0, 0.4f, 5000, 3000, 0.6f, 0.005f, 0.15f), 0.7f);

        float c5 = 523.25f, e5 = 659.25f, g5 = 783.99f, c6 = 1046.5f;
        var rescue = new SynthBuffer(0.45f);
        Arpeggio(rescue, 0, 0.1f, new[] { c5, e5, g5 }, 0.5f, 0.12f);
        Add(Name(Sfx.Rescue), rescue, 0.7f);
        Add(Name(Sfx.Boarding), new SynthBuffer(0.35f)
            .Tone(0, 0.15f, 392, 440, 0.5f, Waveform.Triangle, 0.005f, 0.08f)
            .Tone(0.13f, 0.2f, 587, 660, 0.5f, Waveform.Triangle, 0.005f, 0.1f), 0.6f);
        // The pitches stand at 2:3:4 and fall by the same ratio (108/110 = 162/165 = 216/220), so
        // the chord stays in tune as it sags.
        Add(Name(Sfx.Horn), new SynthBuffer(1.2f)
            .Tone(0, 1.15f, 110, 108, 0.5f, Waveform.Square, 0.06f)
            .Tone(0, 1.15f, 165, 162, 0.35f, Waveform.Saw, 0.06f)
            .Tone(0, 1.15f, 220, 216, 0.2f, Waveform.Sine, 0.06f), 0.75f);
        // The run's last note sounds from 0.36 s to 0.66 s, so the held chord entering at 0.5 s
        // overlaps it; 0.5 + 0.8 fills the 1.3 s buffer exactly.
        var win = new SynthBuffer(1.3f);
        Arpeggio(win, 0, 0.12f, new[] { c5, e5, g5, c6 }, 0.45f, 0.2f);
        foreach (var f in new[] { c5, e5, g5, c6 }) win.Tone(0.5f, 0.8f, f, f, 0.22f, Waveform.Triangle, 0.01f, 0.35f);
        Add(Name(Sfx.Win), win, 0.75f);
        var loss = new SynthBuffer(1.3f);
        Arpeggio(loss, 0, 0.22f, new[] { 392f, 370f, 349.2f }, 0.45f, 0.2f, Waveform.Triangle);
        loss.Tone(0.66f, 0.6f, 329.6f, 300f, 0.45f, Waveform.Triangle, 0.01f, 0.3f);
        Add(Name(Sfx.Loss), loss, 0.75f);
        Add(Name(Sfx.Click), new SynthBuffer(0.05f)
            .Tone(0, 0.045f, 1250, 880, 0.8f, Waveform.Sine, 0.001f, 0.012f), 0.5f);
        Add(Name(Sfx.Coins), new SynthBuffer(0.3f)
            .Tone(0, 0.1f, 1319, 1319, 0.5f, Waveform.Square, 0.002f, 0.05f)
            .Tone(0.08f, 0.2f, 1760, 1760, 0.5f, Waveform.Square, 0.002f, 0.08f), 0.45f);

        // Stored without Add, whose fade-out would leave a dip each time the loop comes round;
        // Music sets its own peak.
        all[Name(Sfx.Music)] = Music();
        return all;
    }

    /// <summary>
    /// Notes start one step apart but last 2.5 steps, so neighbours overlap. The buffer must reach
    /// start + (notes + 1.5) * step: the three rescue notes, 0.1 s apart, end at 0.45 s, its full
    /// length.
    /// </summary>
    private static void Arpeggio(SynthBuffer b, float start, float step, float[] notes, float gain, float decay, Waveform wave = Waveform.Triangle)
    {
        for (int i = 0; i < notes.Length; i++) b.Tone(start + i * step, step * 2.5f, notes[i], notes[i], gain, wave, 0.004f, decay);
    }

    /// <summary>Four bars at 120 beats a minute over C, A minor, F and G: bass, a plucked arpeggio and a soft hat. Loops seamlessly.</summary>
    private static float[] Music()
    {
        const float beat = 0.5f;
        var bars = new[]
        {
            (Root: 130.81f, Chord: new[] { 261.63f, 329.63f, 392.00f }),
            (Root: 110.00f, Chord: new[] { 220.00f, 261.63f, 329.63f }),
            (Root: 87.31f, Chord: new[] { 174.61f, 220.00f, 261.63f }),
            (Root: 98.00f, Chord: new[] { 196.00f, 246.94f, 293.66f }),
        };
        // Four bars of four beats at 0.5 s make 8 s; a length that is not a whole number of beats
        // would make the rhythm stumble at the loop point.
        var b = new SynthBuffer(bars.Length * 4 * beat, noiseSeed: 77);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float t0 = bar * 4 * beat;
            var (root, chord) = bars[bar];
            for (int q = 0; q < 4; q++)
            {
                b.Tone(t0 + q * beat, beat * 0.9f, root, root, 0.55f, Waveform.Triangle, 0.01f, 0.3f);
                b.Noise(t0 + q * beat + beat / 2, 0.05f, 9000, 7000, 0.12f, 0.001f, 0.015f);
            }
            for (int e = 0; e < 8; e++)
            {
                // Cycles the three chord notes over eight half-beats and lifts the last two an
                // octave: over C that is 261.63, 329.63, 392, the same again, then 523.26 and
                // 659.26.
                float f = chord[e % 3] * (e >= 6 ? 2f : 1f);
                // The last of these starts at 7.75 s and ends at 7.975 s, so no note runs past the
                // loop point.
                b.Tone(t0 + e * beat / 2, beat * 0.45f, f, f, 0.18f, Waveform.Square, 0.003f, 0.08f);
            }
        }
        return b.Normalize(0.8f).ToArray();
    }
}
