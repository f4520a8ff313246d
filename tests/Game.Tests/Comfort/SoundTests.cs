/*
 * Checks which sounds the game asks for and what the mixer makes of the requests. The runs play
 * into a null sink that records each request with its name and outcome, so nothing has to be
 * heard. Two tests change the game's state and read the sounds in order; the other two call the
 * sound functions directly, to crowd the mixer and to play out of earshot.
 */
using System.Numerics;
using Engine.Audio;
using Game.Tests.App;
using Ostrel;
using Ostrel.Sound;

namespace Game.Tests.Comfort;

public class SoundTests
{
    /// <summary>
    /// Clears the sink before recording, so requests made while the run was starting do not count.
    /// Call it after Start and before the actions under test.
    /// </summary>
    private static NullAudioSink Record(GameRun run)
    {
        var sink = Assert.IsType<NullAudioSink>(run.Runtime.Audio.Sink);
        sink.Clear();
        sink.Recording = true;
        return sink;
    }

    /// <summary>
    /// Replaced counts as heard alongside Played; dropped and out-of-range requests are left out.
    /// Names come in the order of the requests.
    /// </summary>
    private static string[] Played(NullAudioSink sink) =>
        sink.Requests.Where(r => r.Outcome is PlayOutcome.Played or PlayOutcome.Replaced).Select(r => r.Name).ToArray();

    [Fact]
    public void Boarding_the_horn_as_the_boat_sails_the_win_and_the_reward_sound_in_that_order()
    {
        using var run = new GameRun().Start();
        var sink = Record(run);
        var root = run.Root;
        // Straight from the start panel to the boat, so no gameplay sounds come between.
        root._gameState.Value = GameState.OnBOAT;
        // The horn follows boarding by half a second: at 0.4 s it must still be missing, and at
        // 0.6 s it has sounded.
        run.Host.StepSeconds(0.4);
        Assert.Equal(new[] { "boarding" }, Played(sink));
        run.Host.StepSeconds(0.2);
        root._gameState.Value = GameState.FINISH;
        root.shopCurrencyAmount.Value += 40;
        run.Host.Step();
        Assert.Equal(new[] { "boarding", "horn", "win", "coins" }, Played(sink));
        Assert.True(run.Runtime.Audio.Mixer.MusicPlaying);
    }

    [Fact]
    public void A_lost_level_plays_the_loss_and_spending_coins_plays_nothing()
    {
        using var run = new GameRun().Start();
        var sink = Record(run);
        // The rise to 100 gives the one "coins"; the fall to 40 must add nothing. No frame is
        // stepped, so the sounds have to be requested as the values change.
        run.Root.shopCurrencyAmount.Value = 100;
        run.Root.shopCurrencyAmount.Value = 40;
        run.Root._gameState.Value = GameState.PREGAMEOVER;
        Assert.Equal(new[] { "coins", "loss" }, Played(sink));
    }

    [Fact]
    public void A_crowded_fight_keeps_every_sound_within_its_voices_never_clips_and_keeps_the_music()
    {
        using var run = new GameRun().Start();
        var sink = Record(run);
        var mixer = run.Runtime.Audio.Mixer;
        var bank = SoundBank.Current!;
        mixer.ResetMeters();
        var near = mixer.Listener + new Vector3(0, -25, 15);
        // The fixed seed repeats the same fight on each run, so a failure can be reproduced.
        var rng = new Random(5);
        for (int frame = 0; frame < 180; frame++)
        {
            // Thirty enemies and a barrel chain around the player: everyone shooting, hit and dying.
            for (int e = 0; e < 30; e++)
            {
                // The upper bound of Next is exclusive, so each offset runs from -8 to 8.
                var at = near + new Vector3(rng.Next(-8, 9), 0, rng.Next(-8, 9));
                GameSounds.Shot((Weapon)(e % 5), at);
                GameSounds.At(Sfx.Hit, at);
                // One chance in four for each of 30 enemies gives about 7 deaths a frame, and one
                // in ten about 3 explosions, on top of 30 shots and 30 hits.
                if (rng.Next(4) == 0) GameSounds.Death((EnemyType)(e % 6), at);
                if (rng.Next(10) == 0) GameSounds.At(rng.Next(2) == 0 ? Sfx.Blast : Sfx.Barrel, at);
            }
            run.Host.Step();
            for (int i = 0; i < mixer.Clips.Count; i++)
            {
                int voices = mixer.ActiveVoices(new SoundId(i));
                Assert.True(voices <= mixer.Clips[i].MaxVoices, $"{mixer.Clips[i].Name}: {voices} voices");
            }
            Assert.True(mixer.ActiveVoices() <= AudioMixer.MaxVoices);
        }
        // Both outcomes must occur, or the fight was too small to reach the voice limits and the
        // checks in the loop would prove little.
        Assert.Contains(sink.Requests, r => r.Outcome == PlayOutcome.Dropped);
        Assert.Contains(sink.Requests, r => r.Outcome == PlayOutcome.Replaced);
        // The lower bound shows that the fight was really mixed; the small margin above the
        // ceiling allows for float rounding.
        Assert.InRange(sink.Peak, 0.3f, AudioMixer.MasterCeiling + 1e-4f);
        Assert.True(mixer.LowestMusicGain > 0.85f, $"the fight pushed the music down to {mixer.LowestMusicGain}");
        Assert.True(mixer.MusicPlaying);
        // Once the fight is over an interface click must still get a voice without replacing
        // another sound.
        Assert.Equal(PlayOutcome.Played, mixer.Play(bank[Sfx.Click]));
    }

    [Fact]
    public void Far_away_fights_are_not_heard()
    {
        using var run = new GameRun().Start();
        var sink = Record(run);
        var far = run.Runtime.Audio.Mixer.Listener + new Vector3(200, 0, 0);
        GameSounds.Death(EnemyType.big, far);
        // The request is still made and recorded; the mixer turns it down for distance.
        Assert.Equal(PlayOutcome.OutOfRange, Assert.Single(sink.Requests).Outcome);
    }
}
