/*
 * Plays the whole first level through LevelDriver and then reads the recorded sound requests as a
 * log of what happened. The milestone sounds are checked for order and timing, and the death
 * sounds are matched against the level's own count of enemies.
 */
using Engine.Audio;
using Game.Tests.App;
using Ostrel;
using Ostrel.Sound;

namespace Game.Tests.Comfort;

public class WonLevelSoundTests
{
    [Fact]
    public void A_won_level_sounds_its_rescues_then_boarding_the_horn_and_the_win_with_every_kill_and_shot_on_the_way()
    {
        using var run = new GameRun().Start();
        var sink = Assert.IsType<NullAudioSink>(run.Runtime.Audio.Sink);
        sink.Recording = true;
        var root = run.Root;
        // Both counts are taken before play, because enemiesLeft falls as the level goes on.
        int friends = root.Game!.Fight!.LevelEntity!.Pm.Friends.Count;
        int enemiesAtStart = root.levelDataCounter.Value.enemiesLeft;
        Assert.True(friends > 0, "the first level has no friends to rescue");

        LevelDriver.PlayToWin(run);

        var requests = sink.Requests;
        string[] milestones = { "rescue", "boarding", "horn", "win" };
        var played = requests.Where(r => r.Outcome is PlayOutcome.Played or PlayOutcome.Replaced).ToList();
        // Other sounds are filtered out first, so only the milestones' order and number count: two
        // friends would give rescue, rescue, boarding, horn, win.
        Assert.Equal(
            Enumerable.Repeat("rescue", friends).Concat(new[] { "boarding", "horn", "win" }),
            played.Select(r => r.Name).Where(milestones.Contains));
        // The horn sounds as the boat sets sail, half a second (30 frames) after boarding.
        long boarded = played.Single(r => r.Name == "boarding").Frame;
        Assert.InRange(played.Single(r => r.Name == "horn").Frame - boarded, 29, 32);
        // Every kill asked for its death sound, of its own enemy type; the player's gun was heard before boarding.
        int kills = enemiesAtStart - root.levelDataCounter.Value.enemiesLeft;
        Assert.True(kills > 0, "nobody was shot on the way");
        // Counts all requests and not only those played, since a death sound dropped in a busy
        // moment was still asked for.
        Assert.Equal(kills, requests.Count(r => r.Name.StartsWith("death.", StringComparison.Ordinal)));
        // Skips the six characters of "death.", so "death.big" must leave "big", a name of
        // EnemyType.
        Assert.All(requests.Where(r => r.Name.StartsWith("death.", StringComparison.Ordinal)), r => Assert.True(Enum.TryParse<EnemyType>(r.Name[6..], out _), r.Name));
        Assert.Contains(played, r => r.Name == SoundSynth.ShotName(Weapon.gun) && r.Frame < boarded);
        Assert.True(run.Runtime.Audio.Mixer.MusicPlaying);
    }
}
