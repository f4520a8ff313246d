using Engine.Scene;
using Engine.UI;

namespace Pavrin.Shop;

/// <summary>The interface node of the main scene under which the shop screen is built.</summary>
public static class ShopScreen
{
    /// <summary>The shop draws over the game's interface.</summary>
    public const int SortOrder = 20;

    /// <summary>A canvas of its own over the whole window, with the node the screen is built under.</summary>
    public static RectNode CreateRoot()
    {
        var canvas = new SceneObject("ShopCanvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<UICanvas>().SortOrder = SortOrder;
        canvas.GetComponent<UICanvas>()!.MaxAspect = Ostrel.Settings.WindowFit.Column;
        var root = new SceneObject("ShopRoot", canvas.Transform);
        return root.AddComponent<RectNode>().Stretch();
    }
}
