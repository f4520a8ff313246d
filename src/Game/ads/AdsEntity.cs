/*
 * Builds the ads controller from the game's shared cells and triggers and ties its lifetime to
 * this object. The short constructor forwards to the second with the shared mediator instance; the
 * second accepts any mediator and does the wiring, after which the controller acts on its own
 * subscriptions and nothing here drives it.
 */
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Platform.Ads;

namespace Ostrel.Ads;

/// <summary>The ads feature: hands the shared cells and the level count to its <see cref="AdsPm"/>.</summary>
public class AdsEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        ReactiveTrigger Finish,
        IReactiveCell<int> levelIndex,
        ReactiveTrigger RealodAds,
        ReactiveCell<int> levelCounter,
        ReactiveCell<bool> rewardedVideoReady,
        ReactiveTrigger rewardedVideoShown,
        ReactiveEvent<VideoPlacement> needToShowReawardedVideo,
        ReactiveTrigger ShoprewardedAdRequested,
        ReactiveCell<bool> interShowTime);

    private readonly MainDepend _mainDepend;
    private readonly AdsPm pm;

    public AdsEntity(MainDepend mainDepend)
        : this(mainDepend, AdMediator.Instance)
    {
    }

    public AdsEntity(MainDepend mainDepend, AdMediator mediator)
    {
        _mainDepend = mainDepend;
        // The content object goes no further than this call: only its level count is passed on,
        // read once, so a count that changed later would not reach the reports.
        pm = AddUnsafe(new AdsPm(new AdsPm.MainDepend(
            _mainDepend.Finish,
            _mainDepend.levelIndex,
            _mainDepend.RealodAds,
            _mainDepend.content.GetLevelCount(),
            _mainDepend.levelCounter,
            _mainDepend.rewardedVideoReady,
            _mainDepend.rewardedVideoShown,
            _mainDepend.needToShowReawardedVideo,
            _mainDepend.ShoprewardedAdRequested,
            _mainDepend.interShowTime), mediator));
    }

    internal AdsPm Pm => pm;
}
