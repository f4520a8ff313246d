using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.App;
using Ostrel.Content;
using Ostrel.UI;
using Pavrin.Shop;

namespace Ostrel;

/// <summary>
/// The main scene: a default view of the level area with the sun, the interface, and the entry
/// object whose <see cref="EnterPoint"/> builds the game in the first frame.
/// </summary>
public static class MainScene
{
    public static void Build(Scene scene, GameLaunchOptions options)
    {
        var runtime = EngineRuntime.Current;

        // Until a level brings its own camera, look over the start of the level from behind and above.
        var view = new SceneObject("Default View");
        view.Transform.Position = new Vector3(0, 22, -16);
        view.Transform.Rotation = Rotations.Euler(52, 0, 0);
        view.AddComponent<Camera>().FieldOfView = 55f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(55, -35, 0);
        sun.AddComponent<DirectionalLight>();

        var ui = InterfaceLayout.Build();

        var entry = new SceneObject("EnterPoint");
        var enter = new EnterPoint
        {
            templates = TemplateCatalogue.Create(runtime.Resources),
            gameInfoView = ui.GameInfoView,
            tutor = ui.Tutor,
            controll = ui.Controll,
            enemyProgressBarView = ui.EnemyProgressBarView,
            coinsCounterView = ui.CoinsCounterView,
            shopView = ShopScreen.CreateRoot(),
            levelProgressBarView = ui.LevelProgressBarView,
            rateUsuiRoot = ui.RateUsUiRoot,
            gdprRoot = ui.GdprRoot,
        };
        entry.AddComponent(enter);
        if (options.Report != null) entry.AddComponent(new Report.LevelReport(options.Report));
        if (options.MaxLevels is int max) entry.AddComponent(new RunLimits(max));
        if (options.Autoplay) new SceneObject("Autoplay").AddComponent<Autoplay.AutoPlayer>();
    }
}
