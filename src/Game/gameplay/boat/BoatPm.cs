using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Boat;

/// <summary>Places the boat, takes everyone on board at OnBOAT, sails it off and calls the win 2000 ms after departure.</summary>
public class BoatPm : BaseDisposable
{
    /// <summary>Sailing speed in units per second.</summary>
    public const float SailSpeed = 10f;

    /// <summary>From departure to the win, in milliseconds.</summary>
    public const int FinishDelayMs = 2000;

    public record struct MainDepend(
        ReactiveCell<Transform?> boatTr,
        Level Level,
        IReactiveCell<GameState> gameState,
        IReadOnlyReactiveTrigger goAway,
        ReactiveTrigger jumpOnBoat);

    private readonly MainDepend _mainDepend;
    private Transform? boat;

    public BoatPm(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        AddUnsafe(_mainDepend.boatTr.Subscribe(SetTransform));
        AddUnsafe(_mainDepend.goAway.Subscribe(GoAway));
        AddUnsafe(_mainDepend.gameState.Subscribe(GameStateReciever));
    }

    public void SetTransform(Transform? boat)
    {
        if (boat == null) return;
        this.boat = boat;
        boat.Position = _mainDepend.Level.boatPosition;
    }

    public void GameStateReciever(GameState state)
    {
        if (state == GameState.OnBOAT) _mainDepend.jumpOnBoat.Notify();
    }

    /// <summary>Sails along the boat's own forward every frame until the level is torn down.</summary>
    public async void GoAway()
    {
        Fin();
        try
        {
            var time = EngineRuntime.Current.Time;
            while (_mainDepend.boatTr.Value!.SceneObject.ActiveSelf && !IsDisposed)
            {
                boat!.Translate(new Vector3(0f, 0f, SailSpeed * time.DeltaTime));
                await Wait.Frame();
                if (!boat.SceneObject.Exists) return;
            }
        }
        catch (Exception)
        {
            // The boat went with its level.
        }
    }

    public async void Fin()
    {
        await Wait.Milliseconds(FinishDelayMs);
        if (IsDisposed) return;
        _mainDepend.gameState.Value = GameState.FINISH;
    }
}
