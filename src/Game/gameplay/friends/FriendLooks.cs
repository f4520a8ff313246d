/*
 * Pairs each friend type with a body look and a ring colour, and has FriendTemplates.Friend turn
 * each set into a template.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel.Player;

/// <summary>The three friend templates, in the catalogue's order (simple, pinkHat, greenCap), in calm greens, pinks and yellows.</summary>
public static class FriendLooks
{
    private static readonly Color Skin = new(246, 204, 160);

    /// <summary>
    /// Each call builds a new array of new templates. The two looks with a Hat set Hair to null,
    /// while simple has hair and sets no Hat; all three share Skin and a Bulk of 1.25.
    /// </summary>
    public static Template[] Templates() =>
    [
        FriendTemplates.Friend(FriendType.simple,
            new HumanoidLook { Skin = Skin, Shirt = new Color(120, 200, 110), Pants = new Color(70, 100, 70), Hair = new Color(120, 80, 40), Bulk = 1.25f },
            new Color(140, 235, 120)),
        FriendTemplates.Friend(FriendType.pinkHat,
            new HumanoidLook { Skin = Skin, Shirt = new Color(255, 160, 200), Pants = new Color(90, 80, 130), Hair = null, Hat = new Color(255, 90, 170), Bulk = 1.25f },
            new Color(255, 150, 210)),
        FriendTemplates.Friend(FriendType.greenCap,
            new HumanoidLook { Skin = Skin, Shirt = new Color(250, 225, 90), Pants = new Color(70, 90, 60), Hair = null, Hat = new Color(50, 170, 80), Bulk = 1.25f },
            new Color(250, 230, 90)),
    ];
}
