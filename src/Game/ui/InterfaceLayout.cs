/*
 * Builds the main scene's interface as a tree of scene objects and fills in the views' public
 * fields. Build makes the canvas, then hangs the joystick, the GameInfoView node and the popup
 * roots under it; the private helpers each make one part and return its view or node. No game data
 * is read and no click handlers are attached here. GameInfoView.SetMain does that later and skips
 * any button that is still null, so the fields must be filled before it runs.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using static Ostrel.UI.InterfaceStyle;

namespace Ostrel.UI;

/// <summary>
/// The main scene's interface, laid out on the 1080 x 1920 reference: the top bar (level number, coins,
/// enemy bar), the level strip and shop buttons before play, the start hint, the win and fail screens,
/// and the roots under which the rate-us and consent popups are built.
/// </summary>
public static class InterfaceLayout
{
    /// <summary>
    /// An anchor is a fraction of the parent, with x from the left and y from the bottom, and the
    /// same point of the element is pinned to it. Offsets from Top are therefore negative to go
    /// down, and offsets from Bottom positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    public static InterfaceViews Build()
    {
        var canvasObj = new SceneObject("Interface");
        canvasObj.AddComponent<UICanvas>().SortOrder = 0;
        canvasObj.GetComponent<UICanvas>()!.MaxAspect = Settings.WindowFit.Column;
        canvasObj.AddComponent<RectNode>().Stretch();
        var root = canvasObj.Transform;

        var controll = BuildJoystick(root);
        // GameInfoView sits on the node that holds the whole HUD, so everything it switches on and
        // off, the win and fail screens included, is a child of its own transform.
        var info = Stretch(root, "GameInfo").AddComponent<GameInfoView>();
        var hud = info.Transform;

        // Narrow enough to keep clear of the gear and the coins: a three-digit level shrinks instead of touching them.
        info.levelnumText = Text(hud, "LevelNumber", "Level 1", 96f, Top, new Vector2(0, -70), new Vector2(420, 130));
        info.levelnumText.ShrinkToFit = true;
        var coins = BuildCoins(hud);
        info.coinsCounter = coins.SceneObject;
        var enemyBar = BuildEnemyBar(hud);
        info.enemyProgressBar = enemyBar.SceneObject;
        var strip = BuildLevelStrip(hud);
        info.levelProgressBar = strip.SceneObject;

        // The row is as wide as the 1080 reference, so the 60 insets put the weapon button at 60
        // to 260 and the skin button at 820 to 1020.
        var shop = Node(hud, "ShopButtons", Bottom, new Vector2(0, 230), new Vector2(1080, 240));
        info.shopButtons = shop;
        info.shopWeapon = Button(shop.Transform, "Weapons", new Color(70, 130, 230), "", BottomLeft, new Vector2(60, 0), new Vector2(200, 200), null);
        Icon(info.shopWeapon.Transform, "Gun", Icons.Gun, Center, new Vector2(0, 12), 130);
        info.shopSkins = Button(shop.Transform, "Skins", new Color(200, 90, 200), "", BottomRight, new Vector2(-60, 0), new Vector2(200, 200), null);
        Icon(info.shopSkins.Transform, "Shirt", Icons.Shirt, Center, new Vector2(0, 12), 130);

        var tutor = Node(hud, "Tutor", Bottom, new Vector2(0, 520), new Vector2(900, 200), active: false);
        Text(tutor.Transform, "Hint", "HOLD AND DRAG TO MOVE", 64f, Center, Vector2.Zero, new Vector2(900, 120));
        info.tutor = tutor;

        info.winScreenView = BuildWinScreen(hud);
        info.failScreenView = BuildFailScreen(hud);

        // Both popup roots are children of the canvas, not of the HUD, so hiding parts of the HUD
        // leaves them alone. They stay empty here.
        var rateUs = Stretch(root, "RateUsRoot").GetComponent<RectNode>()!;
        var gdpr = Stretch(root, "GdprRoot").GetComponent<RectNode>()!;

        // The arguments are positional. The last two are both RectNode, so swapping them would
        // still compile and would build each popup under the other's root.
        return new InterfaceViews(canvasObj, info, tutor.Transform, controll, enemyBar, coins, strip, rateUs, gdpr);
    }

    private static JoystickInput BuildJoystick(Transform root)
    {
        var obj = Stretch(root, "Joystick");
        // The whole screen is the stick's area, and a tap anywhere counts as a tap on the interface.
        obj.GetComponent<RectNode>()!.FillWindow = true;
        // Fully transparent, yet it must remain a raycast target: JoystickInput.ScreenClick starts
        // a level only for a finger that IsPointerOverUI reports as over the interface.
        var area = Image(obj, new Color(0, 0, 0, 0));
        area.RaycastTarget = true;
        return obj.AddComponent<JoystickInput>();
    }

    private static CoinsCounterView BuildCoins(Transform hud)
    {
        var obj = Node(hud, "Coins", TopRight, new Vector2(-24, -40), new Vector2(290, 110));
        var view = obj.AddComponent<CoinsCounterView>();
        var back = Stretch(obj.Transform, "Back");
        // Radius 55 is half the 110 height, which makes the ends full half circles.
        Image(back, Panel, ImageShape.Rounded, 55f).RaycastTarget = false;
        view.back = back;
        Icon(obj.Transform, "Coin", Icons.Coin, new Vector2(0f, 0.5f), new Vector2(12, 0), 90);
        // The count keeps right of the coin (which ends at 102): a long balance shrinks instead of covering it.
        view.coinsTx = Text(obj.Transform, "Amount", "0", 72f, new Vector2(1f, 0.5f), new Vector2(-28, 4), new Vector2(150, 100), TextAlignment.MiddleRight);
        view.coinsTx.ShrinkToFit = true;
        return view;
    }

    private static EnemyProgressBarView BuildEnemyBar(Transform hud)
    {
        // Shares the top of the screen with the level number, so the two take turns: GameInfoView
        // shows the number in START and this bar in PLAY.
        var obj = Node(hud, "EnemyBar", Top, new Vector2(-40, -53), new Vector2(460, 84), active: false);
        var view = obj.AddComponent<EnemyProgressBarView>();
        var track = Image(obj, Track, ImageShape.Rounded, 42f);
        track.BorderWidth = 6f;
        track.BorderColor = new Color(255, 255, 255, 200);
        var fillObj = Stretch(obj.Transform, "Fill");
        // An inset of 10 leaves 64 of the track's 84 height, so radius 32 keeps the fill's ends
        // round and parallel to the track's 42.
        fillObj.GetComponent<RectNode>()!.Stretch(10f);
        var fill = Image(fillObj, Fill, ImageShape.Rounded, 32f);
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        view.stripe = fill;
        view.txCounter = Text(obj.Transform, "Percent", "0%", 60f, Center, new Vector2(0, 2), new Vector2(440, 84));
        return view;
    }

    private static LevelProgressBarView BuildLevelStrip(Transform hud)
    {
        // Starts inactive because LevelProgressBarView draws itself in OnEnable, which does
        // nothing until its SetMain has run. Switching it on in START then draws the current
        // level.
        var obj = Node(hud, "LevelStrip", Top, new Vector2(0, -230), new Vector2(1000, 150), active: false);
        var view = obj.AddComponent<LevelProgressBarView>();
        view.imgL = Icon(obj.Transform, "Here", EnvironmentPictures.All[0], new Vector2(0f, 0.5f), Vector2.Zero, 140);
        view.imgR = Icon(obj.Transform, "Next", EnvironmentPictures.All[1], new Vector2(1f, 0.5f), Vector2.Zero, 140);
        view.imgL.PictureOnly = view.imgR.PictureOnly = true;
        // The count must stay ten, since the view colours marks by level index modulo 10: index 23
        // gives three done marks, then the current one.
        var marks = new UIImage[10];
        for (int i = 0; i < marks.Length; i++)
        {
            // Subtracting 4.5 centres the ten marks: they run from -297 to 297, 66 apart, with
            // gaps of 16 between the 50-wide squares.
            var mark = Node(obj.Transform, "Mark" + i, Center, new Vector2((i - 4.5f) * 66f, 0), new Vector2(50, 50));
            marks[i] = Image(mark, Color.White, ImageShape.Rounded, 14f, 6f);
            marks[i].RaycastTarget = false;
        }
        view.levelStick = marks;
        view.envSprite = EnvironmentPictures.All;
        return view;
    }

    /// <summary>
    /// The shell shared by the win and fail screens. It returns the outer, inactive object and
    /// hands out the card, where the caller places its own content.
    /// </summary>
    private static SceneObject Screen(Transform hud, string name, string subtitle, Color subtitleColor, out Transform card)
    {
        var screen = Stretch(hud, name, active: false);
        screen.GetComponent<RectNode>()!.FillWindow = true;
        screen.AddComponent<UIFocusScope>();
        Image(screen, Dim);
        var cardObj = Node(screen.Transform, "Card", Center, new Vector2(0, 40), new Vector2(900, 1200));
        Image(cardObj, Card, ImageShape.Rounded, 60f, 16f).RaycastTarget = false;
        cardObj.AddComponent<UIPanel>().PopIn = true;
        card = cardObj.Transform;
        var sub = Text(card, "Subtitle", subtitle, 88f, Top, new Vector2(0, -230), new Vector2(860, 120));
        sub.Color = subtitleColor;
        return screen;
    }

    private static WinScreenView BuildWinScreen(Transform hud)
    {
        var screen = Screen(hud, "WinScreen", "COMPLETE!", Title, out var card);
        // The view must sit on the screen object itself: GameInfoView shows and hides the screen
        // through view.SceneObject, and Reward reads its ActiveSelf to tell which screen a watched
        // video belongs to.
        var view = screen.AddComponent<WinScreenView>();
        view.level = Text(card, "Level", "LEVEL 1", 110f, Top, new Vector2(0, -90), new Vector2(860, 150));

        var rows = Node(card, "Results", Center, new Vector2(0, 70), new Vector2(700, 380));
        view.enemiesCount = ResultRow(rows.Transform, "Enemies", "ENEMIES", EnemyHead, 0);
        view.moneyCount = ResultRow(rows.Transform, "Coins", "COINS", Icons.Coin, 1);
        view.bonusCount = ResultRow(rows.Transform, "Bonus", "BONUS", Icons.Coin, 2);

        // This set and WithoutVideo occupy the same spot, so only one may be active at a time.
        // Next and Next2 both lead to GameInfoView.ClickFinish.
        var set1 = Node(card, "WithVideo", Bottom, new Vector2(0, 60), new Vector2(860, 360));
        view.buttonsVar1 = set1;
        view.ShowAds = Button(set1.Transform, "ShowAds", Video, "x3 BONUS", Top, Vector2.Zero, new Vector2(640, 180), Icons.Play, 70f);
        view.Next = LinkButton(set1.Transform, "Next", "NO, THANKS", Bottom, new Vector2(0, 10), new Vector2(500, 110));

        var set2 = Node(card, "WithoutVideo", Bottom, new Vector2(0, 60), new Vector2(860, 360), active: false);
        view.buttonsVar2 = set2;
        view.Next2 = Button(set2.Transform, "Next2", Go, "CONTINUE", Center, Vector2.Zero, new Vector2(640, 190), null, 76f);
        return view;
    }

    /// <summary>
    /// Rows are 115 high and step down by 125, so row 2 ends at 365, inside the 380 container; a
    /// fourth would not fit. Across the 700 width the label ends at 360, the icon spans 370 to 450
    /// and the value starts at 460. Only the value text is returned, as the rest never changes.
    /// </summary>
    private static UIText ResultRow(Transform rows, string name, string label, UIPicture icon, int row)
    {
        var line = Node(rows, name, Top, new Vector2(0, -row * 125f), new Vector2(700, 115));
        Text(line.Transform, "Label", label, 60f, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(360, 100), TextAlignment.MiddleLeft);
        Icon(line.Transform, "Icon", icon, new Vector2(1f, 0.5f), new Vector2(-250, 0), 80);
        var value = Text(line.Transform, "Value", "+0", 76f, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(240, 110), TextAlignment.MiddleRight);
        value.Color = Title;
        return value;
    }

    private static FailScreenView BuildFailScreen(Transform hud)
    {
        var screen = Screen(hud, "FailScreen", "FAILED", new Color(255, 110, 90), out var card);
        var view = screen.AddComponent<FailScreenView>();
        view.level = Text(card, "Level", "LEVEL 1", 110f, Top, new Vector2(0, -90), new Vector2(860, 150));
        // The buttons stand on the card's bottom edge, which the view raises or lowers with the offer.
        view.card = card.SceneObject.GetComponent<RectNode>();
        // Spans 300 to 490 above the card's bottom edge, 40 clear of the button below, which ends
        // at 260.
        view.ShowAds = Button(card, "ShowAds", Video, "REVIVE", Bottom, new Vector2(0, 300), new Vector2(640, 190), Icons.Play, 76f);
        view.Next = Button(card, "Next", Go, "TRY AGAIN", Bottom, new Vector2(0, 90), new Vector2(640, 170), null, 70f);
        return view;
    }
}
