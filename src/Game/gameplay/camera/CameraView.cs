using Engine.Rendering;
using Engine.Scene;
using Ostrel.External;

namespace Ostrel;

/// <summary>The level's camera on its template: the celebration effects shown when the boat leaves.</summary>
public class CameraView : SceneComponent
{
    public record struct MainDepend(ReactiveCell<Transform?>? camTr, IReadOnlyReactiveTrigger goAway);

    private MainDepend _mainDepend;

    /// <summary>The celebration effects, inactive on the template.</summary>
    public SceneObject[] confetty = [];

    /// <summary>Whether the camera renders a depth texture.</summary>
    public bool RenderDepth = true;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        SetCameraDepth();
        _mainDepend.goAway.Subscribe(ActivateConf).AddTo(this);
    }

    public void SetCameraDepth()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        camera.DepthTextureMode = RenderDepth
            ? camera.DepthTextureMode | DepthTextureMode.Depth
            : camera.DepthTextureMode & ~DepthTextureMode.Depth;
    }

    public void ActivateConf()
    {
        foreach (var c in confetty) c.SetActive(true);
    }
}
