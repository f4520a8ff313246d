/*
 * Runs AudioMixer without a sound device and checks voice limits, start gaps, limiting, distance
 * fading, bus levels and holding. A Rig owns the clock and frame number the mixer reads, and a
 * recording NullAudioSink that pulls samples and keeps the requests and the peak. Tests register
 * clips, play them, then call Advance to move time and mix, or call Render to look at a single
 * next sample. Clips are mostly constant values, so an expected output is a plain sum of products.
 * The last test drives Limiter alone.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Samples per second, for the clips and the mixer alike: a clip of 0.05 seconds is 400 samples
    /// long.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>A mixer on a hand-driven clock, recording into a null sink.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The mixer reads Now and Frame through delegates, so a change here reaches it at its next
        /// look without any call.
        /// </summary>
        public double Now;
        public long Frame;
        public readonly AudioMixer Mixer;
        public readonly NullAudioSink Sink = new() { Recording = true };

        public Rig()
        {
            // The lambdas capture the rig and not the present values; passing plain numbers would
            // freeze the mixer's time at zero.
            Mixer = new AudioMixer(() => Frame, () => Now, Rate) { Sink = Sink };
        }

        /// <summary>Moves the clock on one frame and mixes that frame's samples.</summary>
        public void Advance(float seconds)
        {
            // The clock moves by the same span that is then mixed, so gaps measured in time and
            // voices measured in samples stay in step. Sounds played after this call carry the new
            // frame number.
            Now += seconds;
            Frame++;
            Sink.Pump(Mixer, seconds);
        }
    }

    /// <summary>
    /// The cast drops any fraction of a sample.
    /// </summary>
    private static float[] Constant(float value, float seconds) => Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray();

    [Fact]
    public void A_sound_never_has_more_voices_than_it_is_allowed_and_the_oldest_makes_way()
    {
        var rig = new Rig();
        var shot = rig.Mixer.Register(new SoundClip("shot", Constant(0.5f, 1f), maxVoices: 3, minGapSeconds: 0.05f));
        var outcomes = new List<PlayOutcome>();
        for (int i = 0; i < 10; i++)
        {
            // Shots come 0.1 s apart, beyond the 0.05 s gap, so none is dropped. Each lasts a full
            // second, so a fourth start finds three still sounding and has to replace one.
            outcomes.Add(rig.Mixer.Play(shot));
            Assert.True(rig.Mixer.ActiveVoices(shot) <= 3, $"{rig.Mixer.ActiveVoices(shot)} voices after shot {i}");
            rig.Advance(0.1f);
        }
        Assert.Equal(new[] { PlayOutcome.Played, PlayOutcome.Played, PlayOutcome.Played }, outcomes.Take(3));
        Assert.All(outcomes.Skip(3), o => Assert.Equal(PlayOutcome.Replaced, o));
        Assert.Equal(3, rig.Mixer.ActiveVoices(shot));
    }

    [Fact]
    public void A_second_start_of_the_same_sound_within_its_gap_is_dropped_and_reported()
    {
        var rig = new Rig();
        var hit = rig.Mixer.Register(new SoundClip("hit", Constant(0.2f, 0.5f), maxVoices: 8, minGapSeconds: 0.05f));
        Assert.Equal(PlayOutcome.Played, rig.Mixer.Play(hit));
        Assert.Equal(PlayOutcome.Dropped, rig.Mixer.Play(hit));
        // At 0.04 s the gap of 0.05 s is still open. At 0.06 s the sound plays although the last
        // dropped request was only 0.02 s ago: the gap counts from the last start that was heard,
        // not from the last attempt.
        rig.Advance(0.04f);
        Assert.Equal(PlayOutcome.Dropped, rig.Mixer.Play(hit));
        rig.Advance(0.02f);
        Assert.Equal(PlayOutcome.Played, rig.Mixer.Play(hit));
        Assert.Equal(2, rig.Mixer.ActiveVoices(hit));
        // The sink is told of dropped requests too, each with the frame it was made in; the first
        // two share frame 0 because the clock had not moved between them.
        Assert.Equal(
            new[] { ("hit", 0L, PlayOutcome.Played), ("hit", 0L, PlayOutcome.Dropped), ("hit", 1L, PlayOutcome.Dropped), ("hit", 2L, PlayOutcome.Played) },
            rig.Sink.Requests.Select(r => (r.Name, r.Frame, r.Outcome)));
    }

    [Fact]
    public void A_crowd_of_loud_sounds_never_clips_and_leaves_the_music_its_level()
    {
        var rig = new Rig();
        var music = rig.Mixer.Register(new SoundClip("music", Constant(0.3f, 2f), SoundBus.Music, loop: true));
        // With no gap and half-second clips, each of the six can fill its six voices within six
        // frames, asking for 36 voices besides the music.
        var clips = Enumerable.Range(0, 6).Select(i => rig.Mixer.Register(new SoundClip($"boom{i}", Constant(0.9f, 0.5f), maxVoices: 6, minGapSeconds: 0f))).ToArray();
        rig.Mixer.PlayMusic(music);
        for (int f = 0; f < 60; f++)
        {
            foreach (var c in clips) rig.Mixer.Play(c);
            rig.Advance(1f / 60f);
            Assert.True(rig.Mixer.ActiveVoices() <= AudioMixer.MaxVoices);
        }
        // Thirty-odd voices near full scale would sum to about 30; the output stays under the ceiling.
        Assert.InRange(rig.Sink.Peak, 0.5f, AudioMixer.MasterCeiling + 1e-4f);
        // A low gain here proves that the crowd really was loud enough to need limiting; without
        // it the peak check could pass for the wrong reason.
        Assert.True(rig.Mixer.LowestEffectsGain < 0.1f, "the effects were never held back");
        // The effects are capped below full scale, so the master limiter barely touches the music.
        Assert.True(rig.Mixer.LowestMusicGain > 0.9f, $"the music was pushed down to {rig.Mixer.LowestMusicGain}");
        // The music started before the crowd and is the oldest voice, so a mixer that made room by
        // age alone would have cut it off.
        Assert.True(rig.Mixer.MusicPlaying, "the music lost its voice to the crowd");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(32f, 1f)]
    [InlineData(61f, 0.25f)]
    [InlineData(90f, 0f)]
    [InlineData(500f, 0f)]
    public void World_sounds_fade_with_distance_from_the_listener(float distance, float expected)
    {
        // The distance of 61 lies halfway between 32 and 90, where a straight fade would give 0.5;
        // the expected 0.25 is the square of that. With the clip's volume of 0.8 the request then
        // carries a gain of 0.2.
        var rig = new Rig();
        var blast = rig.Mixer.Register(new SoundClip("blast", Constant(0.5f, 0.2f), volume: 0.8f));
        rig.Mixer.Listener = new Vector3(10, 25, -15);
        var outcome = rig.Mixer.PlayAt(blast, rig.Mixer.Listener + new Vector3(0, 0, distance));
        Assert.Equal(expected, rig.Mixer.Attenuation(distance), 3);
        var request = Assert.Single(rig.Sink.Requests);
        Assert.Equal(0.8f * expected, request.Gain, 3);
        // A sound too far away still leaves one request, with gain 0, but is reported as out of
        // range and not as played.
        Assert.Equal(expected > 0 ? PlayOutcome.Played : PlayOutcome.OutOfRange, outcome);
    }

    [Fact]
    public void A_switched_off_bus_plays_nothing_and_the_music_keeps_its_place()
    {
        var rig = new Rig();
        // The value of each sample tells its position in the clip, so one rendered sample shows
        // how far the music has run.
        var ramp = Enumerable.Range(0, Rate).Select(i => i / (float)Rate * 0.5f).ToArray();
        var music = rig.Mixer.Register(new SoundClip("music", ramp, SoundBus.Music, loop: true));
        var click = rig.Mixer.Register(new SoundClip("click", Constant(0.5f, 0.1f), SoundBus.Interface));
        rig.Mixer.PlayMusic(music);
        rig.Mixer.SetBusOn(SoundBus.Music, false);
        rig.Mixer.SetBusOn(SoundBus.Interface, false);
        Assert.Equal(PlayOutcome.Muted, rig.Mixer.Play(click));
        // The music must move on in silence here: sample 4000 of the ramp is 0.25, whereas a voice
        // paused by the switch would come back at 0.
        rig.Advance(0.5f);
        Assert.Equal(0f, rig.Sink.Peak);
        rig.Mixer.SetBusOn(SoundBus.Music, true);
        var block = new float[1];
        rig.Mixer.Render(block);
        // Half a second into a one-second ramp from 0 to 0.5.
        Assert.Equal(0.25f, block[0], 2);
    }

    [Theory]
    [InlineData(SoundBus.Effects, 0.5f, 1f, 0.1f, 0.1f)]
    [InlineData(SoundBus.Music, 1f, 0.3f, 0.2f, 0.03f)]
    [InlineData(SoundBus.Interface, 0f, 0.5f, 0f, 0.05f)]
    public void A_bus_level_scales_the_sounds_already_playing_and_leaves_the_other_buses_alone(SoundBus bus, float level, float musicLevel, float expectedSound, float expectedMusic)
    {
        // When the row names the music bus, the other sound goes on Effects. First row: 0.2 at
        // level 0.5 gives 0.1, plus music 0.1 at level 1, so 0.2 in all. Second row: 0.2 at level
        // 1 plus 0.1 at 0.3, so 0.23.
        var rig = new Rig();
        var music = rig.Mixer.Register(new SoundClip("music", Constant(0.1f, 1f), SoundBus.Music, loop: true));
        var sound = rig.Mixer.Register(new SoundClip("sound", Constant(0.2f, 1f), bus == SoundBus.Music ? SoundBus.Effects : bus));
        rig.Mixer.PlayMusic(music);
        Assert.Equal(PlayOutcome.Played, rig.Mixer.Play(sound));
        // Set while both play: the next samples mixed are at the new levels.
        rig.Mixer.SetBusLevel(bus == SoundBus.Music ? SoundBus.Effects : bus, level);
        rig.Mixer.SetBusLevel(SoundBus.Music, musicLevel);
        var block = new float[1];
        rig.Mixer.Render(block);
        Assert.Equal(expectedSound + expectedMusic, block[0], 3);
    }

    [Fact]
    public void The_master_level_scales_everything_and_levels_stay_between_silence_and_full()
    {
        var rig = new Rig();
        var music = rig.Mixer.Register(new SoundClip("music", Constant(0.1f, 1f), SoundBus.Music, loop: true));
        var click = rig.Mixer.Register(new SoundClip("click", Constant(0.2f, 1f), SoundBus.Interface));
        rig.Mixer.PlayMusic(music);
        rig.Mixer.Play(click);
        // Both buses are scaled after they are summed or before, with the same result: (0.1 + 0.2)
        // * 0.5 = 0.15.
        rig.Mixer.MasterLevel = 0.5f;
        var block = new float[1];
        rig.Mixer.Render(block);
        Assert.Equal(0.15f, block[0], 3);
        // Values outside the range are pulled to its nearest end and not refused: 7 reads back as
        // 1, and -1 as 0.
        rig.Mixer.MasterLevel = 7f;
        rig.Mixer.SetBusLevel(SoundBus.Music, -1f);
        Assert.Equal((1f, 0f), (rig.Mixer.MasterLevel, rig.Mixer.BusLevel(SoundBus.Music)));
    }

    [Fact]
    public void Held_effects_resume_where_they_stopped_while_interface_sounds_play_on()
    {
        var rig = new Rig();
        var fuse = rig.Mixer.Register(new SoundClip("fuse", Constant(0.3f, 0.2f)));
        var click = rig.Mixer.Register(new SoundClip("click", Constant(0.3f, 0.05f), SoundBus.Interface));
        rig.Mixer.Play(fuse);
        // The fuse lasts 0.2 s and has used 0.1 s when it is held. The held second must not count,
        // so it still sounds at 0.19 s of its own time and has ended by 0.21 s.
        rig.Advance(0.1f);
        rig.Mixer.EffectsHeld = true;
        rig.Mixer.Play(click);
        rig.Advance(1f);
        Assert.Equal(1, rig.Mixer.ActiveVoices(fuse));
        Assert.Equal(0, rig.Mixer.ActiveVoices(click));
        rig.Mixer.EffectsHeld = false;
        rig.Advance(0.09f);
        Assert.Equal(1, rig.Mixer.ActiveVoices(fuse));
        rig.Advance(0.02f);
        Assert.Equal(0, rig.Mixer.ActiveVoices(fuse));
    }

    [Fact]
    public void The_limiter_keeps_every_sample_under_its_ceiling_and_lets_quiet_ones_through()
    {
        var limiter = new Limiter(0.5f, 0.01f, Rate);
        // The fixed seed repeats the same input on each run. Samples lie between -4 and 4, up to
        // eight times the ceiling, and jump without warning, so the limiter has to act on the very
        // sample that is too loud.
        var rng = new Random(3);
        for (int i = 0; i < 4000; i++)
        {
            float s = (float)(rng.NextDouble() * 8 - 4);
            Assert.InRange(MathF.Abs(limiter.Process(s)), 0f, 0.5f + 1e-6f);
        }
        // After a tenth of a second of quiet the gain is back to 1.
        for (int i = 0; i < Rate / 10; i++) limiter.Process(0.1f);
        Assert.Equal(0.1f, limiter.Process(0.1f), 5);
    }
}
