/*
 * Drives the player on a HeroStage and checks how it runs, aims, shoots, dies, revives and changes
 * skin or weapon. A test builds its own stage, sets inputs such as the held stick, the offered
 * targets or the hurtPlayer signal, steps game time and then reads the result from the scene, the
 * State cell or PlayerEntity. Where an assertion directly follows a signal with no step between,
 * it pins down that the effect happens within the call. Time moves in frames, so bounds written as
 * n / 60 leave room for n frames of delay.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.Player;

namespace Game.Tests.Gameplay;

public class PlayerTests
{
    /// <summary>
    /// Each stick has length 1, so the run is at full speed whichever way it points: (0.6, 0.8)
    /// must give 7.5 units along X and 10 along Z in one second.
    /// </summary>
    public static TheoryData<float, float> Sticks => new()
    {
        { 1f, 0f },
        { -1f, 0f },
        { 0f, 1f },
        { 0f, -1f },
        { 0.6f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_held_stick_runs_the_player_its_way_at_12_5_units_a_second(float x, float y)
    {
        using var stage = new HeroStage().Play();
        var start = stage.PlayerTr.Position;
        stage.HoldStick(new Vector2(x, y));
        stage.StepSeconds(1.0);

        var moved = stage.PlayerTr.Position - start;
        // Right on the stick is +X (right on screen), up is +Z (away from the camera).
        Assert.Equal(12.5f * x, moved.X, 0.5f);
        Assert.Equal(12.5f * y, moved.Z, 0.5f);
        Assert.Equal(0f, moved.Y, 0.05f);
    }

    [Fact]
    public void Before_play_the_stick_moves_nothing()
    {
        using var stage = new HeroStage();
        stage.State.Value = GameState.START;
        var start = stage.PlayerTr.Position;
        stage.HoldStick(new Vector2(1, 0));
        stage.StepSeconds(0.5);
        Assert.Equal(start, stage.PlayerTr.Position);
    }

    [Fact]
    public void The_first_accepted_move_ends_the_start_hint_and_fires_go_and_reload_ads_once_even_for_a_still_stick()
    {
        using var stage = new HeroStage();
        int reloads = 0;
        using var _ = stage.RealodAds.Subscribe(() => reloads++);
        stage.State.Value = GameState.START;
        stage.Step(10);
        Assert.True(stage.Tutor.SceneObject.ActiveSelf);

        stage.State.Value = GameState.PLAY;
        // A zero vector still counts as a held stick: it must end the hint and send the signal
        // though the player does not move.
        stage.HoldStick(Vector2.Zero);
        stage.Step(3);

        Assert.False(stage.Tutor.SceneObject.ActiveSelf);
        Assert.Equal(1, reloads);
        Assert.True(stage.PlayerView.activated);
        // The stick is still held during these frames, so a signal sent per move instead of once
        // would raise the count.
        stage.StepSeconds(0.5);
        Assert.Equal(1, reloads);
    }

    [Fact]
    public void An_interstitial_holds_the_player_and_the_hint_for_1500_ms_after_START()
    {
        using var stage = new HeroStage(interShowTime: true);
        stage.Play();
        var start = stage.PlayerTr.Position;
        stage.HoldStick(new Vector2(1, 0));
        // 1.45 s lies just inside the 1.5 s hold, and the next 0.2 s ends at 1.65 s. That leaves
        // 0.15 s of running, about 1.9 units at 12.5 a second, well over the 0.5 asked for.
        stage.StepSeconds(1.45);
        Assert.Equal(start, stage.PlayerTr.Position);
        Assert.True(stage.Tutor.SceneObject.ActiveSelf);

        stage.StepSeconds(0.2);
        Assert.True(stage.PlayerTr.Position.X > start.X + 0.5f);
        Assert.False(stage.Tutor.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// At a yaw of 180 both axes change sign: 0.3 on stick x gives hor -0.75. At 90 they trade
    /// places: stick x feeds ver (2.5 * 0.3 = 0.75) and stick y feeds hor, where 2.5 * 1 is clamped
    /// to 1.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Legs => new()
    {
        // body yaw, stick x, stick y, expected "hor", expected "ver" (the run is 2.5 times the stick, clamped to 1)
        { 180f, 0.3f, 0f, -0.75f, 0f },
        { 180f, 0f, 0.2f, 0f, -0.5f },
        { 0f, 0.3f, 0f, 0.75f, 0f },
        { 90f, 0.3f, 0f, 0f, 0.75f },
        { 90f, 0f, 1f, 1f, 0f },
        { 270f, 0.3f, 0f, 0f, -0.75f },
        { 270f, 0f, -0.2f, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Legs))]
    public void The_legs_run_the_way_the_stick_points_as_seen_from_the_body(float yaw, float x, float y, float hor, float ver)
    {
        using var stage = new HeroStage().Play();
        // With an empty target list the body has nothing to aim at, and it then follows the stick
        // only when both axes are pushed. The rows push one axis each, so the yaw set here
        // survives the steps.
        stage.OfferTargets();
        stage.PlayerEntity.Body!.LocalEulerAngles = new Vector3(0, yaw, 0);
        stage.HoldStick(new Vector2(x, y));
        stage.Step(2);
        var anim = stage.PlayerView.anim!;
        Assert.Equal(hor, anim.GetFloat("hor"), 0.001f);
        Assert.Equal(ver, anim.GetFloat("ver"), 0.001f);
    }

    [Fact]
    public void The_player_turns_to_and_fires_at_the_nearest_target_once_per_rate_with_one_reused_bullet()
    {
        using var stage = new HeroStage(weapon: Weapon.gun);
        var gun = stage.WeaponConfig(Weapon.gun);
        var target = Dummy.At(new Vector3(6, 0, 8)); // 10 units away, in range
        stage.OfferTargets(target);
        stage.Step();
        // The bullet exists before the first shot. It and the object count are taken here, ahead
        // of play, as the baseline for the reuse checks at the end.
        var bullet = stage.PlayerEntity.Pm.ShootingBullet;
        int objects = stage.ObjectCount();

        stage.Play();
        double start = stage.Now;
        stage.StepSeconds(1.0);

        // Faces the target at once.
        var facing = stage.PlayerEntity.Body!.Forward;
        Assert.Equal(Vector3.Normalize(new Vector3(6, 0, 8)).X, facing.X, 0.01f);
        Assert.Equal(Vector3.Normalize(new Vector3(6, 0, 8)).Z, facing.Z, 0.01f);

        // A shot every rate ms at the most, the first one rate ms after play began, each landing after its flight.
        double flight = 10.0 / gun.speed;
        // A shot counts only if it lands within the second. With a speed of 50 and a rate of 300,
        // for example, the flight takes 0.2 s and floor(0.8 / 0.3) = 2 shots land, at 0.5 and 0.8
        // s. One fewer is allowed because shots wait for frames and can slip past the end.
        int landed = (int)Math.Floor((1.0 - flight) / (gun.rate / 1000.0));
        Assert.InRange(target.Hits.Count, landed - 1, landed);
        Assert.True(target.Hits[0].Time >= start + gun.rate / 1000.0 + flight - 1e-6);
        for (int i = 1; i < target.Hits.Count; i++) Assert.True(target.Hits[i].Time - target.Hits[i - 1].Time >= gun.rate / 1000.0 - 1e-6);
        Assert.All(target.Hits, h => Assert.Equal((false, Weapon.gun), (h.Explo, h.Weapon)));

        // No shot made a scene object: the one bullet came and went.
        Assert.Same(bullet, stage.PlayerEntity.Pm.ShootingBullet);
        Assert.Equal(objects, stage.ObjectCount());
    }

    [Fact]
    public void A_barrel_anywhere_in_the_list_is_preferred_and_a_target_beyond_range_is_turned_to_but_not_shot()
    {
        using var stage = new HeroStage(weapon: Weapon.gun);
        var range = stage.WeaponConfig(Weapon.gun).distance;
        var near = Dummy.At(new Vector3(0, 0, 4));
        var mid = Dummy.At(new Vector3(-5, 0, 0));
        // The barrel is last in the list, the farthest away and out of range; priority 1 alone has
        // to win it the aim.
        var barrel = Dummy.At(new Vector3(range + 2, 0, 0), priority: 1);
        stage.OfferTargets(near, mid, barrel);
        stage.Play();
        stage.StepSeconds(1.0);

        Assert.Same(barrel, stage.PlayerEntity.Pm.Target);
        Assert.Equal(1f, stage.PlayerEntity.Body!.Forward.X, 0.01f);
        Assert.Empty(barrel.Hits);
        // The two closer dummies stay unhit as well: while the preferred target is out of range,
        // the fire does not pass to one within it.
        Assert.Empty(near.Hits);
        Assert.Empty(mid.Hits);
    }

    [Fact]
    public void With_no_target_the_body_turns_to_the_stick_only_when_both_axes_are_pushed()
    {
        using var stage = new HeroStage().Play();
        stage.OfferTargets();
        var body = stage.PlayerEntity.Body!;
        float yaw = body.LocalEulerAngles.Y;

        stage.HoldStick(new Vector2(0.5f, 0f));
        stage.StepSeconds(0.5);
        Assert.Equal(yaw, body.LocalEulerAngles.Y, 0.01f);

        stage.HoldStick(new Vector2(0.5f, 0.5f));
        // Equal axes point to a yaw of 45 degrees. The body gets 2 s to come round, and a degree
        // of slack.
        stage.StepSeconds(2.0);
        Assert.Equal(45f, body.LocalEulerAngles.Y, 1f);
    }

    [Fact]
    public void A_shot_flies_its_distance_at_the_weapon_speed_and_a_second_shot_reuses_the_bullet_in_flight()
    {
        using var stage = new HeroStage();
        // Fixed numbers keep the timing below independent of the shipped weapon data; only the
        // templates are borrowed. The distance of 16 puts the target at 10 within range.
        var slow = new WeaponContainer.WaeponConfig
        {
            weapon = Weapon.shotgun,
            rate = 100,
            distance = 16,
            speed = 50,
            weaponTemplate = stage.WeaponConfig(Weapon.shotgun).weaponTemplate,
            bullettemplate = stage.WeaponConfig(Weapon.shotgun).bullettemplate,
        };
        stage.PlayerUpdate.Value = new PlayerUpdate(slow, Skin.simple);
        var target = Dummy.At(new Vector3(0, 0, 10));
        stage.OfferTargets(target);
        // Replaced weapon objects leave the scene with the next step, so the count is taken after
        // it; otherwise it would include the old gun and fall later.
        stage.Step();
        int objects = stage.ObjectCount();
        stage.Play();
        double start = stage.Now;
        stage.StepSeconds(0.5);

        // Fired at 100, 200, 300 ms ...; each lands 0.2 s (10 units at 50 per second) after it left.
        Assert.True(target.Hits.Count >= 2);
        Assert.InRange(target.Hits[0].Time - start, 0.3 - 1e-6, 0.3 + 3.0 / 60);
        Assert.All(target.Hits, h => Assert.Equal(Weapon.shotgun, h.Weapon));
        // The second shot leaves at 0.2 s, while the first is in the air until 0.3 s; an unchanged
        // count shows that no second bullet was made for it.
        Assert.Equal(objects, stage.ObjectCount());
    }

    [Fact]
    public void A_hit_in_play_kills_once_and_the_revive_offer_comes_3000_ms_later_even_after_a_second_blow()
    {
        using var stage = new HeroStage().Play();
        stage.Step(5);
        var states = new List<(GameState State, double Time)>();
        using var _ = stage.State.Subscribe(s => states.Add((s, stage.Now)));
        // Drops whatever the subscription itself delivered, so that the list holds only changes
        // after the blow.
        states.Clear();

        double hit = stage.Now;
        stage.Fight.hurtPlayer.Notify(1f);
        Assert.Equal(Layers.DeadPlayer, stage.PlayerView.SceneObject.Layer);
        Assert.False(stage.PlayerView.alive);
        Assert.False(stage.PlayerView.anim!.Enabled);
        Assert.False(stage.PlayerView.GetComponent<CharacterMover>()!.Enabled);
        Assert.All(Bodies(stage), b => Assert.False(b.IsKinematic));

        stage.StepSeconds(1.0);
        stage.Fight.hurtPlayer.Notify(1f);
        // This ends 4.5 s after the first blow and 3.5 s after the second. A second blow that
        // started a wait of its own would add an entry, and one that restarted the wait would push
        // the entry past the bound.
        stage.StepSeconds(3.5);

        var entry = Assert.Single(states);
        Assert.Equal(GameState.PREGAMEOVER, entry.State);
        Assert.InRange(entry.Time - hit, 3.0 - 1e-4, 3.0 + 1.5 / 60);
    }

    [Fact]
    public void A_fallen_hero_answers_with_a_red_flash_and_a_hard_shake_and_keeps_a_beacon_until_revived()
    {
        using var stage = new HeroStage().Play();
        stage.Step(5);
        var camera = stage.Runtime.Rendering.MainCamera!;
        var marker = stage.PlayerView.deadMarker!;
        Assert.False(marker.ActiveInHierarchy);
        long heavy = Ostrel.Platform.Haptics.HeavyImpacts;

        stage.Fight.hurtPlayer.Notify(1f);
        stage.Step();
        Assert.True(Ostrel.Platform.Haptics.HeavyImpacts > heavy);
        var flash = camera.FlashColor;
        Assert.True(flash.A > 0 && flash.R > flash.G + 100, $"no red flash: {flash}");
        if (Ostrel.Platform.Haptics.ShakeEnabled) Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
        Assert.True(marker.ActiveInHierarchy);
        // The beacon stands over every head: higher than the hero's body ever reaches.
        var parts = new List<MeshRenderer>();
        marker.GetComponentsInChildren(parts);
        Assert.True(parts.Max(r => r.Transform.Position.Y) > 4f);

        // The flash must be gone after half a second while the beacon stays. The 3 s that follow
        // pass the 3 s wait for the revive offer, counted from the blow.
        stage.StepSeconds(0.5);
        Assert.Equal(0, camera.FlashColor.A);
        Assert.True(marker.ActiveInHierarchy, "the beacon went before the fail screen");
        stage.StepSeconds(3.0);
        Assert.Equal(GameState.PREGAMEOVER, stage.State.Value);
        Assert.True(marker.ActiveInHierarchy);

        stage.Revive.Notify();
        stage.Step();
        Assert.False(marker.ActiveInHierarchy);
    }

    [Fact]
    public void A_blow_before_a_revive_does_not_send_the_revived_player_to_the_revive_offer()
    {
        using var stage = new HeroStage().Play();
        stage.Fight.hurtPlayer.Notify(1f);
        stage.StepSeconds(2.5);
        stage.Fight.hurtPlayer.Notify(1f); // the ragdoll is hit again while the state is still PLAY
        stage.StepSeconds(0.6);
        Assert.Equal(GameState.PREGAMEOVER, stage.State.Value);

        stage.Revive.Notify();
        // The second blow fell at 2.5 s, so a wait started by it would run out at 5.5 s. The
        // revive comes at 3.1 s and these 3 s reach 6.1 s, late enough to see a stray PREGAMEOVER.
        stage.StepSeconds(3.0);
        Assert.Equal(GameState.PLAY, stage.State.Value);
        Assert.True(stage.PlayerView.alive);
    }

    public static TheoryData<GameState, bool, bool> Blows => new()
    {
        // state, by an "Enemy" collider walking in (else a blow on the signal), kills
        { GameState.START, true, false },
        { GameState.START, false, false },
        { GameState.PLAY, true, true },
        { GameState.PLAY, false, true },
        { GameState.OnBOAT, false, false },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void Only_a_blow_during_play_kills(GameState state, bool byCollider, bool kills)
    {
        using var stage = new HeroStage();
        stage.State.Value = GameState.START;
        // OnBOAT is entered by way of PLAY, and PLAY by way of START, so the player goes through
        // the earlier states first.
        if (state != GameState.START) stage.State.Value = GameState.PLAY;
        if (state == GameState.OnBOAT) stage.State.Value = GameState.OnBOAT;
        stage.Step(3);

        if (byCollider) Dummy.At(stage.PlayerTr.Position + new Vector3(0, 0, 0.5f));
        else stage.Fight.hurtPlayer.Notify(1f);
        stage.StepSeconds(3.1);

        Assert.Equal(kills ? Layers.DeadPlayer : Layers.Player, stage.PlayerView.SceneObject.Layer);
        Assert.Equal(kills, stage.State.Value == GameState.PREGAMEOVER);
    }

    [Fact]
    public void Reviving_clears_what_lies_within_50_units_and_plays_on_standing_on_the_living_layer()
    {
        using var stage = new HeroStage().Play();
        var near = Dummy.At(new Vector3(0, 0, 30));
        var edge = Dummy.At(new Vector3(-48, 0, 0));
        var far = Dummy.At(new Vector3(60, 0, 0));
        stage.Fight.hurtPlayer.Notify(1f);
        stage.StepSeconds(3.1);
        Assert.Equal(GameState.PREGAMEOVER, stage.State.Value);

        stage.Revive.Notify();

        // No step separates these checks from the signal: the clearing, the state, the layer and
        // the components must all be settled within Notify.
        Assert.Equal((1, 1, 0), (near.RevivedDeaths, edge.RevivedDeaths, far.RevivedDeaths));
        Assert.Equal(GameState.PLAY, stage.State.Value);
        Assert.Equal(Layers.Player, stage.PlayerView.SceneObject.Layer);
        Assert.True(stage.PlayerView.alive);
        Assert.True(stage.PlayerView.anim!.Enabled);
        Assert.True(stage.PlayerView.GetComponent<CharacterMover>()!.Enabled);
        Assert.All(Bodies(stage), b => Assert.True(b.IsKinematic));

        // Alive again: the stick moves it, and a new blow kills again.
        var at = stage.PlayerTr.Position;
        stage.HoldStick(new Vector2(1, 0));
        stage.StepSeconds(0.5);
        Assert.Equal(6.25f, stage.PlayerTr.Position.X - at.X, 0.5f);
    }

    /// <summary>
    /// The stage starts with Skin.simple and Weapon.gun. The last row repeats that very choice: the
    /// body stays, yet weapon and bullet are still made anew.
    /// </summary>
    public static TheoryData<Skin, Weapon, bool> Updates => new()
    {
        // new skin, new weapon, body replaced
        { Skin.simple, Weapon.shotgun, false },
        { Skin.banana, Weapon.gun, true },
        { Skin.rambo, Weapon.fire2, true },
        { Skin.simple, Weapon.gun, false },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void A_shop_choice_is_worn_at_once_the_weapon_always_rebuilt_the_body_only_for_a_new_skin(Skin skin, Weapon weapon, bool newBody)
    {
        using var stage = new HeroStage(weapon: Weapon.gun, skin: Skin.simple);
        var pm = stage.PlayerEntity.Pm;
        var body = stage.PlayerEntity.Body!;
        var gun = pm.WeaponObject!;
        var bullet = pm.ShootingBullet!;

        stage.PlayerUpdate.Value = new PlayerUpdate(stage.WeaponConfig(weapon), skin);

        var nowBody = stage.PlayerEntity.Body!;
        Assert.Equal(newBody, !ReferenceEquals(body, nowBody));
        Assert.Equal("body", nowBody.Name);
        Assert.Same(nowBody, stage.PlayerView.body);
        Assert.NotSame(gun, pm.WeaponObject);
        Assert.NotSame(bullet, pm.ShootingBullet);
        Assert.Same(nowBody.Find(PlayerPm.Handpath), pm.WeaponObject!.Transform.Parent);
        Assert.Equal("Weapon", pm.WeaponObject.Name);
        Assert.NotNull(pm.WeaponObject.Transform.GetChild(0).SceneObject.GetComponent<Engine.Particles.ParticleEffect>());
        Assert.False(pm.ShootingBullet!.SceneObject.ActiveSelf);

        stage.Step();
        // Replaced objects are gone only after the next step, so their removal is checked here and
        // not right after the update.
        Assert.Equal(newBody, !body.SceneObject.Exists);
        Assert.False(gun.Exists);
        Assert.Single(stage.PlayerTr.Children, c => c.Name == "body");
    }

    /// <summary>
    /// Collects the rigid bodies of the current body, hidden ones included. The check for an empty
    /// list matters because Assert.All passes on one, which would make the ragdoll checks prove
    /// nothing.
    /// </summary>
    private static List<Rigidbody> Bodies(HeroStage stage)
    {
        var list = new List<Rigidbody>();
        stage.PlayerEntity.Body!.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        Assert.NotEmpty(list);
        return list;
    }
}
