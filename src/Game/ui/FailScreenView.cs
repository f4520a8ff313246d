using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>The fail screen: the level number, give up, and revive when a video is ready.</summary>
public class FailScreenView : SceneComponent
{
    public UIText? level;
    public UIButton? Next;
    public UIButton? ShowAds;

    /// <summary>The card, as tall as what it holds: with the offer the two buttons stack under the title, without it the give-up stands there alone.</summary>
    public RectNode? card;

    public const float CardWidth = 900f;
    public const float CardWithVideo = 900f;
    public const float CardWithoutVideo = 700f;

    public void SetMain(int level, bool videoReady)
    {
        if (this.level != null) this.level.Text = WinScreenView.Format("LEVEL {0}", level);
        ShowAds?.SceneObject.SetActive(videoReady);
        if (card != null) card.SizeDelta = new System.Numerics.Vector2(CardWidth, videoReady ? CardWithVideo : CardWithoutVideo);
    }
}
