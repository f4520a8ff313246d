using Engine.Core;
using Engine.Hosting;
using Engine.Replay;
using Game.Tests.App;
using Ostrel.App;
using Pavrin.Shop;

namespace Game.Tests.Replay;

/// <summary>Faults players reported, kept as the recorded runs that showed them and played back.</summary>
public sealed class ReportedFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-fault-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Plays a tape from Replay/Tapes in a new data folder that starts as the recorded one did.</summary>
    private void Replay(string tape)
    {
        using var reader = File.OpenText(Path.Combine(AppContext.BaseDirectory, "Replay", "Tapes", tape));
        var (header, frames, trailing) = InputTape.Read(reader);
        Directory.CreateDirectory(_dir);
        if (header.Store != null) File.WriteAllText(Path.Combine(_dir, "settings.json"), header.Store);
        using var host = new HeadlessHost(
            new EngineOptions { DataDir = _dir, Seed = header.Seed, LogToConsole = false },
            GameBuild.Create(new GameLaunchOptions()));
        Assert.Equal(frames.Count, TapePlayer.Play(host, header, frames, trailing));
    }

    [Fact]
    public void A_weapon_bought_just_before_quitting_mid_level_stays_paid_for_after_a_relaunch()
    {
        // The recorded player starts with 5000 coins, buys the first weapon from the start panel, starts the
        // level and quits during play. Reported: after a relaunch the weapon was kept and the coins were back.
        Replay("shop-purchase-then-quit.tape");

        using var run = new GameRun(_dir).Start();
        var weapons = run.Root.Content.GetshopData().categories.Single(c => c.name == "weapon");
        Assert.Equal(5000 - weapons.pricesScale[0], run.Root.shopCurrencyAmount.Value);
        Assert.Equal(Weapon.fire, run.Root.playerData.Value.weapon);
        Assert.Contains("\"fire\"", run.Store.GetString(ShopProfilePM.ProfileKey));
    }
}
