using Engine.Core;
using Ostrel.External;

namespace Ostrel.Sound;

/// <summary>
/// Plays what the shared cells tell of: the music from the start, boarding and then the horn when
/// everyone is on the boat, a jingle for a win or a loss, the coins of a reward, a click for every
/// button of the interface. Gameplay moments
/// (shots, hits, deaths, blasts) are played where they happen, through <see cref="GameSounds"/>.
/// </summary>
public class SoundPm : BaseDisposable
{
    /// <summary>The boat sails this long after boarding, and sounds its horn as it does.</summary>
    public const int HornDelayMs = 500;

    public record struct MainDepend(
        IReadOnlyReactiveCell<GameState> gameState,
        IReadOnlyReactiveCell<int> shopCurrencyAmount);

    private readonly MainDepend _mainDepend;
    private readonly SoundBank _bank;
    private readonly EngineRuntime _runtime;
    private int _coins;

    public SoundPm(MainDepend mainDepend, EngineRuntime runtime)
    {
        _mainDepend = mainDepend;
        _runtime = runtime;
        _bank = SoundBank.Install(runtime);
        runtime.Audio.Mixer.PlayMusic(_bank[Sfx.Music]);
        _coins = mainDepend.shopCurrencyAmount.Value;
        AddUnsafe(mainDepend.gameState.Subscribe(OnState));
        AddUnsafe(mainDepend.shopCurrencyAmount.Subscribe(OnCoins));
        runtime.UI.Clicked += OnClicked;
    }

    private void OnClicked(Engine.UI.UISelectable button) => Play(Sfx.Click);

    private void OnState(GameState state)
    {
        switch (state)
        {
            case GameState.OnBOAT:
                Play(Sfx.Boarding);
                AddUnsafe(ReactiveExtensions.DelayedCall(() => Play(Sfx.Horn), TimeSpan.FromMilliseconds(HornDelayMs)));
                break;
            case GameState.FINISH:
                Play(Sfx.Win);
                break;
            case GameState.PREGAMEOVER:
                Play(Sfx.Loss);
                break;
        }
    }

    private void OnCoins(int coins)
    {
        if (coins > _coins) Play(Sfx.Coins);
        _coins = coins;
    }

    private void Play(Sfx sfx)
    {
        if (!IsDisposed) _runtime.Audio.Play(_bank[sfx]);
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        _runtime.UI.Clicked -= OnClicked;
        _runtime.Audio.Mixer.StopMusic();
        _runtime.Audio.Mixer.StopEffects();
    }
}
