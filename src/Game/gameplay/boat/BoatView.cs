using Engine.Core;
using Engine.Scene;
using Ostrel.External;

namespace Ostrel.Boat;

/// <summary>The boat on its template: the seats, the boarding effect, and seating the player and every friend.</summary>
public class BoatView : SceneComponent
{
    /// <summary>From boarding to departure, in milliseconds.</summary>
    public const int BoardingMs = 500;

    public record struct MainDepend(
        ReactiveCell<Transform?> boatTr,
        ReactiveCell<List<Transform>> FriendsToSearch,
        ReactiveCell<Transform?> player,
        ReactiveTrigger goAway,
        ReactiveTrigger jumpOnBoat);

    private MainDepend _mainDepend;

    /// <summary>Seats: 0 for the player, i + 1 for the i-th friend. Set by the template.</summary>
    public Transform[] places = [];

    private readonly List<Transform> _FriendsToSearch = new();
    private bool enter;

    /// <summary>The effect shown at boarding; inactive on the template.</summary>
    public SceneObject? fx;

    /// <summary>The friends the boat takes on board, in level order.</summary>
    public IReadOnlyList<Transform> Passengers => _FriendsToSearch;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _mainDepend.boatTr.Value = Transform;
        _mainDepend.FriendsToSearch.Subscribe(GetFriendsList).AddTo(this);
        _mainDepend.jumpOnBoat.Subscribe(Entering).AddTo(this);
    }

    public void GetFriendsList(List<Transform>? FriendsToSearch)
    {
        if (FriendsToSearch != null) _FriendsToSearch.AddRange(FriendsToSearch);
    }

    /// <summary>Seats everyone once, lights the effect and sets sail 500 ms later.</summary>
    public async void Entering()
    {
        if (!enter)
        {
            enter = true;
            var player = _mainDepend.player.Value;
            if (player != null && places.Length > 0)
            {
                player.Position = places[0].Position;
                player.SetParent(Transform, worldPositionStays: true);
            }
            for (int i = 0; i < _FriendsToSearch.Count; i++)
            {
                // A boat with too few seats puts the rest of the friends on its last seat.
                var seat = places.Length == 0 ? Transform : places[Math.Min(i + 1, places.Length - 1)];
                _FriendsToSearch[i].Position = seat.Position;
                _FriendsToSearch[i].SetParent(Transform, worldPositionStays: true);
            }
        }
        fx?.SetActive(true);
        await Wait.Milliseconds(BoardingMs);
        if (!SceneObject.Exists) return;
        _mainDepend.goAway.Notify();
    }
}
