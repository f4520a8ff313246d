/*
 * Plays the first level through the whole game without a display, using only the tap signal and
 * the stick. One test has a Pilot steer the player along waypoints until the level ends, then
 * checks the win, the rescue and the boat trip. The other taps once, never touches the stick and
 * expects the nearby enemies to come. Both read the starting state before the tap, since play
 * changes it.
 */
using System.Numerics;
using Engine.Scene;
using Game.Tests.App;
using Ostrel;

namespace Game.Tests.Gameplay;

public class LevelPlayTests
{
    [Fact]
    public void The_first_level_is_won_headless_with_a_tap_and_the_stick_alone()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        var fight = root.Game!.Fight!;
        var level = fight.LevelEntity!.Pm;
        int enemies = root.levelDataCounter.Value.enemiesLeft;
        Assert.True(enemies > 0);
        Assert.NotEmpty(level.Friends);

        // The position is copied before play, to measure later how far the boat has sailed.
        var dock = fight.boatTr.Value!.Position;
        root._onClick.Notify();
        Assert.Equal(GameState.PLAY, root._gameState.Value);

        // Cross the bridge and wait at its far end for the chasers, then fetch the friend, then run into the open finish.
        var pilot = new Pilot(run, root.player.Value!, [new(0, 0, 12), new(0, 0, 16), new(-5, 0, 29), new(0, 0, 34)], holdAt: 1, holdSeconds: 4);
        // Steering happens inside the condition, so the stick is fed each time it is evaluated.
        // The limit is 60 * 40 = 2400 frames, or 40 s at 60 frames a second.
        bool over = run.Host.StepUntil(() =>
        {
            pilot.Steer(root.moveCoor);
            return root._gameState.Value is GameState.FINISH or GameState.PREGAMEOVER;
        }, 60 * 40);

        Assert.True(over, "the level neither ended nor was lost in 40 s");
        Assert.Equal(GameState.FINISH, root._gameState.Value);
        Assert.All(level.Friends, f => Assert.True(f.Pm.Activated));
        Assert.Equal(0, root.levelDataCounter.Value.enemiesLeft);
        // BoardedAt stays at -1 unless the OnBOAT state was seen, so the first half proves the
        // player boarded. The second requires 2.5 s between boarding and the finish, less a
        // rounding margin.
        Assert.True(pilot.BoardedAt > 0 && run.Runtime.Time.Time - pilot.BoardedAt >= 2.5 - 1e-3);
        // Everyone sailed off on the boat, which is well out to sea by now.
        var boat = fight.boatTr.Value!;
        Assert.True(boat.Position.Z > dock.Z + 15f, $"the boat is at {boat.Position}, docked at {dock}");
        Assert.Same(boat, root.player.Value!.Parent);
        Assert.All(level.Friends, f => Assert.Same(boat, f.View.Transform.Parent));
    }

    [Fact]
    public void A_player_who_taps_to_start_the_first_level_and_stands_still_is_come_for_by_every_enemy_within_chasing_reach()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        var hero = root.player.Value!;
        var start = hero.Position;
        var enemies = root.Game!.Fight!.LevelEntity!.Pm.Enemies.Value.OfType<Ostrel.Enemies.EnemyView>().ToList();
        // The list is fixed before the tap, as distances change once the enemies move. At least
        // two must start within chasing reach but more than 16 units away, or they could be shot
        // without coming closer.
        var near = enemies.Where(e => Vector3.Distance(e.Transform.Position, start) < Ostrel.Enemies.EnemyView.ChaseDistance).ToList();
        Assert.True(near.Count >= 2 && near.All(e => Vector3.Distance(e.Transform.Position, start) > 16f), "the level's chasers start out of the gun's reach");
        root._onClick.Notify();

        // They come; a hero who never moves shoots them as they run into its gun's reach.
        bool came = run.Host.StepUntil(() => near.All(e => e.killed) || root._gameState.Value == GameState.PREGAMEOVER, 60 * 10);

        Assert.True(came, "enemies within chasing reach stood idle by a player standing still: " + string.Join("; ", near.Where(e => !e.killed).Select(e => $"{e.Transform.Position} following {e.Following}")));
        Assert.True(Vector3.Distance(start, hero.Position) < 1f, "the player stood still");
    }

    /// <summary>Steers the stick towards each waypoint in turn, as a thumb would, and notes when the player boards.</summary>
    private sealed class Pilot(GameRun run, Transform player, Vector3[] waypoints, int holdAt, double holdSeconds)
    {
        private int _next;
        /// <summary>
        /// Negative means the pause has not begun; it is set once, on first arrival at the holdAt
        /// waypoint.
        /// </summary>
        private double _holdUntil = -1;

        public double BoardedAt { get; private set; } = -1;

        public void Steer(Ostrel.External.ReactiveEvent<Vector2> stick)
        {
            if (BoardedAt < 0 && run.Root._gameState.Value == GameState.OnBOAT) BoardedAt = run.Runtime.Time.Time;
            double now = run.Runtime.Time.Time;
            var to = _next < waypoints.Length ? waypoints[_next] - player.Position : Vector3.Zero;
            // Height is dropped so that uneven ground cannot keep a waypoint out of the 0.6 reach.
            to.Y = 0;
            if (_next < waypoints.Length && to.Length() < 0.6f)
            {
                if (_next == holdAt && _holdUntil < 0) _holdUntil = now + holdSeconds;
                // Ordinary waypoints are passed on arrival. At holdAt with a 4 s pause, arriving
                // at 10 s sets _holdUntil to 14, and the index moves on at the first call from 14
                // s while the player is within reach.
                if (_next != holdAt || now >= _holdUntil) _next++;
            }
            bool holding = _next == holdAt && _holdUntil >= 0 && now < _holdUntil;
            // A zero stick is sent while pausing, after the last waypoint, and when the distance
            // is too small to normalize without dividing by zero.
            var dir = _next < waypoints.Length && !holding && to.Length() > 1e-3f ? Vector3.Normalize(to) : Vector3.Zero;
            stick.Notify(new Vector2(dir.X, dir.Z));
        }
    }
}
