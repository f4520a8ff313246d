using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>The fail screen: the level number, give up, and revive when a video is ready.</summary>
public class FailScreenView : SceneComponent
{
    public UIText? level;
    public UIButton? Next;
    public UIButton? ShowAds;

    public void SetMain(int level, bool videoReady)
    {
        if (this.level != null) this.level.Text = WinScreenView.Format("LEVEL {0}", level);
        ShowAds?.SceneObject.SetActive(videoReady);
    }
}
