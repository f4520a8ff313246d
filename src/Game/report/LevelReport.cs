using System.Text.Json;
using Engine.Scene;
using Ostrel.External;
using Ostrel.Player;

namespace Ostrel.Report;

/// <summary>
/// Writes one JSON line per level played: the level number (counting on past the last level), how it ended
/// ("win", "lose" when given up, "quit" when the run ended during it), the seconds of game time from the
/// first step of play to the result, the hero's shots, the kills, deaths, revives, friends rescued and the
/// coins the level paid. It only watches the game's cells and signals.
/// </summary>
public sealed class LevelReport(TextWriter output) : SceneComponent
{
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(256);
    private IDisposable? _friends;
    private bool _playing;
    private Line _line;
    private PlayerPm? _hero;
    private int _enemiesAtStart;
    private int _coinsAtStart;
    private double _startedAt;

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    // Starts after the entry component on the same object, which has built the root by then.
    protected override void Start()
    {
        var root = Root.LiveEntity;
        if (root == null) return;
        root._gameState.Subscribe(state => OnState(root, state)).AddTo(this);
        root.revive.Subscribe(() => _line.Revives += _playing ? 1 : 0).AddTo(this);
        // Leaving the win screen fires Finish after the payout; giving up on the fail screen fires GameOver.
        root.Finish.Subscribe(() => End(root, "win")).AddTo(this);
        root.GameOver.Subscribe(() => End(root, "lose")).AddTo(this);
        Runtime.App.Quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        Runtime.App.Quitting -= OnQuitting;
        _friends?.Dispose();
        _friends = null;
        output.Flush();
    }

    private void OnQuitting()
    {
        if (Root.LiveEntity is { } root && _playing) End(root, "quit");
        output.Flush();
    }

    private void OnState(RootEntity root, GameState state)
    {
        switch (state)
        {
            case GameState.PLAY when !_playing:
                _playing = true;
                _line = new Line { Level = root._levelIndex.Value + 1 };
                _startedAt = Runtime.Time.Time;
                _enemiesAtStart = root.levelDataCounter.Value.enemiesLeft;
                _coinsAtStart = root.playerData.Value?.coins ?? 0;
                var fight = root.Game?.Fight;
                _hero = fight?.PlayerEntity?.Pm;
                _friends = fight?.LevelEntity?.Pm.friendsFound.Subscribe(() => _line.Friends++);
                break;
            case GameState.PREGAMEOVER when _playing:
                _line.Deaths++;
                Snapshot(root);
                break;
            case GameState.FINISH when _playing:
                Snapshot(root);
                break;
        }
    }

    /// <summary>The figures that the next level's set-up would overwrite, taken when the result is reached.</summary>
    private void Snapshot(RootEntity root)
    {
        _line.Seconds = Runtime.Time.Time - _startedAt;
        _line.Kills = _enemiesAtStart - root.levelDataCounter.Value.enemiesLeft;
        _line.Shots = _hero?.Shots ?? 0;
    }

    private void End(RootEntity root, string result)
    {
        if (!_playing) return;
        _playing = false;
        if (result == "quit") Snapshot(root);
        _friends?.Dispose();
        _friends = null;
        _line.Result = result;
        _line.Coins = Math.Max(0, (root.playerData.Value?.coins ?? 0) - _coinsAtStart);
        Write(_line);
        _hero = null;
    }

    private void Write(Line line)
    {
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", line.Level);
            json.WriteString("result", line.Result);
            json.WriteNumber("seconds", Math.Round(line.Seconds, 2));
            json.WriteNumber("shots", line.Shots);
            json.WriteNumber("kills", line.Kills);
            json.WriteNumber("deaths", line.Deaths);
            json.WriteNumber("revives", line.Revives);
            json.WriteNumber("friendsRescued", line.Friends);
            json.WriteNumber("coins", line.Coins);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(_buffer.WrittenSpan));
        output.Flush();
        _buffer.Clear();
        Lines++;
    }

    private struct Line
    {
        public int Level;
        public string Result;
        public double Seconds;
        public int Shots;
        public int Kills;
        public int Deaths;
        public int Revives;
        public int Friends;
        public int Coins;
    }
}
