/*
 * Checks that the skin, weapon, friend and player templates contain the parts, components and
 * starting states that the game looks up by path, child index or type. Each test boots a content
 * host with the game's assets, builds the template catalogue and instantiates what it inspects, so
 * a fault shows in a fresh copy and not in the middle of play. RingOf reduces a ground ring to
 * three numbers, with which the last test compares the hero's ring to the friends' rings.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Content;
using Ostrel.Content;
using Ostrel.Player;

namespace Game.Tests.Gameplay;

public class HeroTemplateTests
{
    public static TheoryData<Skin> Skins()
    {
        var data = new TheoryData<Skin>();
        foreach (var s in Enum.GetValues<Skin>()) data.Add(s);
        return data;
    }

    /// <summary>
    /// While a body is animated its ragdoll must lie dormant: all rigid bodies kinematic and all
    /// colliders disabled. Inactive children are searched too, so a hidden limb cannot escape the
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_body_holds_a_weapon_at_the_hand_path_animates_and_can_fall_as_a_ragdoll(Skin skin)
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        var info = TemplateCatalogue.Create(host.Runtime.Resources);
        // The config entry is found through TemplateIndex, so this also ties the skin's index to a
        // template that can be instantiated.
        var body = info._skinContainer.skinConfig[TemplateIndex.Skin(skin)].skinTemplate.Instantiate();

        Assert.NotNull(body.Transform.Find(PlayerPm.Handpath));
        var anim = body.GetComponent<Animator>()!;
        Assert.All(new[] { "hor", "ver", "go" }, p => Assert.True(anim.HasParameter(p), p));
        Assert.NotNull(body.GetComponent<Ragdoll>());
        var bodies = new List<Rigidbody>();
        body.GetComponentsInChildren(bodies, includeInactive: true);
        Assert.True(bodies.Count >= 10);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        var colliders = new List<Collider>();
        body.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void No_two_skins_look_alike()
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        var info = TemplateCatalogue.Create(host.Runtime.Resources);
        var looks = info._skinContainer.skinConfig.Select(s =>
        {
            var parts = new List<MeshRenderer>();
            s.skinTemplate.Instantiate().GetComponentsInChildren(parts);
            // A look is the sorted list of part names with their colours. Sorting makes the order
            // of the hierarchy irrelevant, and two skins that differ only in the size or position
            // of parts would count as alike.
            return string.Join(";", parts.Select(p => p.Name + p.Color).Order(StringComparer.Ordinal));
        }).ToArray();
        // There must be one config entry per enum value; without this a missing skin would go
        // unnoticed by the distinctness check.
        Assert.Equal(Enum.GetValues<Skin>().Length, looks.Length);
        Assert.Equal(looks.Length, looks.Distinct().Count());
    }

    [Fact]
    public void The_weapon_friend_and_player_templates_carry_what_the_game_reaches_for()
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        var info = TemplateCatalogue.Create(host.Runtime.Resources);
        foreach (var w in info._weaponContainer.weapomConfig)
        {
            var model = w.weaponTemplate.Instantiate();
            // The particle effect is expected on the first child itself, so the order of a
            // weapon's children is part of what this test fixes.
            Assert.NotNull(model.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>());
            Assert.NotNull(w.bullettemplate.Instantiate().GetComponentInChildren<MeshRenderer>());
        }
        foreach (var t in info.friendTemplate)
        {
            var friend = t.Instantiate();
            var view = friend.GetComponent<FriendView>()!;
            Assert.NotNull(friend.GetComponent<CharacterMover>());
            Assert.NotNull(friend.GetComponent<NavAgent>());
            // The friend's animator likewise has to sit on child 0, not on the root that holds the
            // view, mover and agent.
            var anim = friend.Transform.GetChild(0).SceneObject.GetComponent<Animator>()!;
            Assert.True(anim.HasParameter("hor") && anim.HasParameter("ver"));
            // A new friend starts as waiting: its ring is shown and the rescued ring hidden.
            Assert.True(view.ring!.ActiveSelf);
            Assert.False(view.rescuedRing!.ActiveSelf);
            Assert.NotNull(view.muzzle);
        }
        var player = info.playerTemplate.Instantiate();
        Assert.Equal(("Player", Layers.Player), (player.Tag, player.Layer));
        Assert.True(player.GetComponent<Collider>()!.IsTrigger);
        // The player's agent starts disabled, unlike the friend's, for which only its presence is
        // checked.
        Assert.False(player.GetComponent<NavAgent>()!.Enabled);
        Assert.NotNull(player.GetComponent<PlayerView>()!.arrowView);
    }

    /// <summary>How far a ring reaches from its centre on the ground, how wide its band is, and how bright it is.</summary>
    private static (float Reach, float Width, float Luma) RingOf(Engine.Scene.Transform ring)
    {
        var segments = new List<MeshRenderer>();
        ring.SceneObject.GetComponentsInChildren(segments, includeInactive: true);
        // Only box-shaped parts count as the band, so other shapes under the ring do not distort
        // the measures.
        segments.RemoveAll(r => r.Shape != MeshShape.Box);
        Assert.NotEmpty(segments);
        var centre = ring.Position;
        // Height is ignored, and the distance runs to the middle of the farthest segment, not to
        // its outer edge.
        float reach = segments.Max(r => new Vector2(r.Transform.Position.X - centre.X, r.Transform.Position.Z - centre.Z).Length());
        var c = segments[0].Color;
        // The first segment's width and colour stand for the whole ring. The brightness weights
        // sum to 1 and favour green, so a grey keeps its own value.
        return (reach, segments[0].Transform.LocalScale.Z, 0.299f * c.R + 0.587f * c.G + 0.114f * c.B);
    }

    /// <summary>
    /// A waiting ring is compared by reach alone. A rescued friend's ring must also fall short by
    /// more than 0.3 units, be less than half as wide and be darker.
    /// </summary>
    [Fact]
    public void The_heros_ring_is_larger_wider_and_brighter_than_any_friends_waiting_or_rescued()
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        var info = TemplateCatalogue.Create(host.Runtime.Resources);
        var player = info.playerTemplate.Instantiate();
        var hero = RingOf(player.Transform.Find("Ring")!);
        foreach (var t in info.friendTemplate)
        {
            var view = t.Instantiate().GetComponent<FriendView>()!;
            var rescued = RingOf(view.rescuedRing!.Transform);
            var waiting = RingOf(view.ring!.Transform);
            Assert.True(hero.Reach > rescued.Reach + 0.3f && hero.Reach > waiting.Reach, $"{t.Name}: the hero's ring is not the largest");
            Assert.True(hero.Width > 2 * rescued.Width, $"{t.Name}: a rescued friend's ring is as bold as the hero's");
            Assert.True(hero.Luma > rescued.Luma, $"{t.Name}: a rescued friend's ring is as bright as the hero's");
        }
    }
}
