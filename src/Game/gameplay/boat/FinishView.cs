using Engine.Physics;
using Engine.Scene;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>
/// The finish zone beside the boat: a solid box until every friend is found, then an open trigger; the
/// player walking into it finishes the level.
/// </summary>
public class FinishView : SceneComponent, ITrigger
{
    public record struct MainDepend(
        ReactiveCell<Transform?> player,
        IReadOnlyReactiveTrigger AllFriendsFound,
        IReactiveCell<GameState> gameState,
        ReactiveCell<List<Transform>> FriendsToSearch);

    private MainDepend _mainDepend;
    private bool ready;

    /// <summary>Shown while the zone is shut; set by the template.</summary>
    public SceneObject? closedLook;

    /// <summary>Shown once the zone is open; set by the template.</summary>
    public SceneObject? openLook;

    public bool Ready => ready;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _mainDepend.AllFriendsFound.Subscribe(Wait).AddTo(this);
    }

    /// <summary>Opens the zone: the arrow may point at it and the player may walk in.</summary>
    public void Wait()
    {
        _mainDepend.FriendsToSearch.Value?.Add(Transform);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = true;
        ready = true;
        closedLook?.SetActive(false);
        openLook?.SetActive(true);
    }

    public void Entering(Collider other)
    {
        other.SceneObject.GetComponent<IFinish>()?.DoFinish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ready) Entering(other);
    }
}
