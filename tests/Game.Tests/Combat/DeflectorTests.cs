/*
 * Checks the ring of spheres a ship can carry as a shield: where the spheres sit, how they return
 * home, which balls and ships they go after, and when the shield perk switches its device on and
 * off. The tests run on the sandbox's ships with templates loaded from the resources. Shield puts
 * a device on a carrier, and Ball launches a real cannonball for a given shooter. Friend or foe
 * depends on the ships' teams, so tests that change a TeamID do so before they create the shield
 * or the ball.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Combat;

public sealed class DeflectorTests : SandboxFixture
{
    /// <summary>
    /// The device is switched off while Init ties it to its carrier and sets the number of spheres,
    /// and switched on afterwards, because it is the switching on that shows the spheres.
    /// </summary>
    private DeflectorController Shield(SceneObject carrier, int count = 8, string template = "Arms/Deflector")
    {
        var device = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, carrier.Transform.Position, Quaternion.Identity);
        device.SetActive(false);
        var deflector = device.GetComponent<DeflectorController>()!;
        deflector.Init(carrier, count);
        device.SetActive(true);
        return deflector;
    }

    /// <summary>A live cannonball of the shooter flying at the given velocity.</summary>
    private BulletController Ball(SceneObject shooter, Vector3 at, Vector3 velocity)
    {
        var ball = EngineObject.Instantiate(Resources.Load<SceneObject>("Bullets/Cannonball")!, at, Quaternion.Identity);
        var bullet = ball.GetComponent<BulletController>()!;
        bullet.OnObjectSpawn();
        bullet.Velocity = velocity;
        // Of the calls here this one alone receives the shooter, so without it the ball would have
        // no owner by which a shield could judge it.
        bullet.Normalize(shooter);
        return bullet;
    }

    /// <summary>
    /// The step is 360 / count, so 45 degrees for 8 spheres and 72 for 5, starting on the +x side.
    /// With 8 spheres, number 2 stands at 90 degrees, which is 4 units along +z.
    /// </summary>
    [Theory]
    [InlineData(8, 45f)]
    [InlineData(5, 72f)]
    public void The_spheres_sit_evenly_round_a_circle_of_the_shields_radius(int count, float step)
    {
        var shield = Shield(Player, count);
        var centre = Player.Transform.Position;

        Assert.Equal(count, shield.spheres.Count);
        Assert.Equal(count, shield.anchorPoints.Count);
        for (int i = 0; i < count; i++)
        {
            var d = shield.anchorPoints[i].Transform.Position - centre;
            float theta = i * step * MathEx.Deg2Rad;
            Assert.Equal(4f * MathF.Cos(theta), d.X, 3);
            Assert.Equal(4f * MathF.Sin(theta), d.Z, 3);
            Assert.True(shield.spheres[i].ActiveSelf, "switching the shield on shows every sphere");
        }
    }

    /// <summary>
    /// Near the anchor the speed is 2.5 times the distance (0.5 gives 1.25), farther off 5 times (3
    /// gives 15), and mult scales the result (2 gives 30).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1.25f)]
    [InlineData(3f, 1f, 15f)]
    [InlineData(3f, 2f, 30f)]
    public void An_idle_sphere_flies_home_gently_near_its_anchor_and_fast_far_off(float distance, float mult, float speed) =>
        Assert.Equal(speed, DeflectorController.PullVelocity(new Vector3(distance, 0f, 0f), Vector3.Zero, mult).Length(), 3);

    /// <summary>
    /// Follows one interception from claim to impact: the ball's Interceptable names the sphere
    /// sent after it, that sphere belongs to this shield, and the ball is stopped beside it. The
    /// audio recording has to start before the impact to catch the sound.
    /// </summary>
    [Fact]
    public void A_sphere_intercepts_a_hostile_ball_and_the_carrier_goes_unhurt()
    {
        var audio = AudioSystem.Record();
        var hull = Hull(Player);
        var before = hull.CurrentHealth;
        Place(Frigate, Player.Transform.Position + new Vector3(-30f, 0f, 0f), 90f);
        var shield = Shield(Player);
        Host.RunFor(0.5);

        // Aimed low at the hull: unchecked it strikes the ship in about half a second.
        var ball = Ball(Frigate, Player.Transform.Position + new Vector3(-14f, 3f, 0f), new Vector3(25f, 0f, 0f));
        var claim = ball.GetComponent<Interceptable>()!;
        Assert.True(Host.RunUntil(() => claim.isBeingIntercepted, 30), "no sphere was sent after the enemy ball");
        var chaser = claim.sphereIntercepting!.GetComponent<DeflectorSphere>()!;
        Assert.Contains(chaser.SceneObject, shield.spheres);
        Assert.True(Host.RunUntil(() => !ball.SceneObject.ActiveSelf, 100), "the ball was never stopped");
        float left = Vector3.Distance(ball.Transform.Position, chaser.Transform.Position);
        // A ball could also vanish for some other reason, so its last place must be within 2.5
        // units of the chaser.
        Assert.True(left < 2.5f, $"the ball ended {left} from its chaser, not on it");

        Assert.Equal(before, hull.CurrentHealth);
        Assert.Contains(audio.Requests, r => r.Kind == AudioRequestKind.PlayOneShot && r.Clip == "hit");
        // Counts the chaser together with any sphere still on a chase; a total of 1 means that no
        // second sphere is out after the same ball.
        Assert.Equal(1, shield.spheres.Count(s => s.GetComponent<DeflectorSphere>()!.isIntercepting || s == chaser.SceneObject));
    }

    [Theory]
    [InlineData("Player Ship")]
    [InlineData("Ally")]
    public void A_shield_never_chases_its_own_sides_balls(string shooterName)
    {
        var shooter = shooterName == "Player Ship" ? Player : Frigate;
        // For the ally case the frigate joins the player's team before it shoots.
        if (shooter == Frigate) Frigate.GetComponent<TargetController>()!.TeamID = Team.Player;
        var shield = Shield(Player);
        Host.RunFor(0.3);

        // At 2 units a second the ball covers just 1.2 units in the 0.6 seconds, so it stays about
        // 9 units from the ship, giving the shield time to react if it were going to.
        var ball = Ball(shooter, Player.Transform.Position + new Vector3(-10f, 2f, 0f), new Vector3(2f, 0f, 0f));
        Host.RunFor(0.6);

        Assert.False(ball.GetComponent<Interceptable>()!.isBeingIntercepted);
        Assert.All(shield.spheres, s => Assert.False(s.GetComponent<DeflectorSphere>()!.isIntercepting));

        // A ball of its own side flies through a sphere of the ring as through air.
        var sphere = shield.spheres[0];
        // The ball starts 3.5 units before the sphere and flies 12 * 0.45 = 5.4, so it should end
        // about 1.9 past it; the check asks for more than 1. It reaches the sphere's centre after
        // about 0.29 seconds.
        var through = Ball(shooter, sphere.Transform.Position + new Vector3(-3.5f, 0f, 0f), new Vector3(12f, 0f, 0f));
        Host.RunFor(0.45); // armed before it reaches the sphere
        Assert.True(through.SceneObject.ActiveSelf && through.Transform.Position.X > sphere.Transform.Position.X + 1f,
            "the shield stopped its own side's ball");
    }

    /// <summary>
    /// Hostility is judged between the carrier's team and the victim's, not against the player:
    /// Enemy and Enemy_Easier count as one side. The scan and the strike are checked separately,
    /// since a sphere may touch a ship that the scan did not choose.
    /// </summary>
    [Theory]
    [InlineData(Team.Player, Team.Enemy, true)]
    [InlineData(Team.Player, Team.Player, false)]
    [InlineData(Team.Enemy, Team.Player, true)]
    [InlineData(Team.Enemy, Team.Enemy_Easier, false)]
    [InlineData(Team.Enemy, Team.Enemy, false)]
    public void A_ramming_shield_chases_and_strikes_only_ships_hostile_to_its_carrier(Team carrier, Team victim, bool struck)
    {
        Schooner.GetComponent<TargetController>()!.TeamID = carrier;
        Frigate.GetComponent<TargetController>()!.TeamID = victim;
        // With no hull resistance the full 12 points of damage arrive, so the expected loss is
        // exact.
        Stats(Frigate).resistBase.calc_v = 0f;
        var shield = Shield(Schooner, template: "Arms/DeflectorRam");
        shield.damage = 12f;
        var hull = Hull(Frigate);
        float before = hull.CurrentBaseHealth;
        var sphere = shield.spheres[0].GetComponent<DeflectorSphere>()!;

        Place(Frigate, Schooner.Transform.Position + new Vector3(12f, 0f, 0f), 0f);
        // The player's ship is moved 60 units off, five times as far as the frigate, to keep it
        // from being picked in the frigate's place.
        Place(Player, Schooner.Transform.Position + new Vector3(0f, 0f, 60f), 0f);
        Host.Step();
        // The step before may already have chosen a target, so it is cleared and the result comes
        // from this one scan.
        shield.target = null;
        shield.Detect();
        Assert.True(struck == (shield.target == Frigate.Transform), $"the scan chose {shield.target?.Name ?? "nothing"}");

        // The contact is reported by hand, so the strike does not depend on a chase reaching the
        // frigate.
        sphere.OnContact(Frigate.GetComponent<Collider>()!);

        Assert.Equal(struck ? before - 12f : before, hull.CurrentBaseHealth, 3);
        // A strike uses the sphere up and switches it off; touching a friendly ship leaves it in
        // place.
        Assert.Equal(!struck, sphere.SceneObject.ActiveSelf);
        if (!struck) return;
        shield.SceneObject.SetActive(false);
        shield.SceneObject.SetActive(true);
        Assert.True(sphere.SceneObject.ActiveSelf, "a used-up sphere comes back when the shield is switched on again");
    }

    /// <summary>
    /// The post has no velocity to lead, so the sphere must head straight along +z at its full
    /// chase speed. When the time is up the chase ends and timeOut is back at its full value, ready
    /// for the next one.
    /// </summary>
    [Fact]
    public void A_chase_after_a_target_without_a_rigid_body_aims_straight_at_it_and_times_out()
    {
        var shield = Shield(Player);
        Host.Step();
        var sphere = shield.spheres[0].GetComponent<DeflectorSphere>()!;
        var post = new SceneObject("Post");
        post.Transform.Position = sphere.Transform.Position + new Vector3(0f, 0f, 10f);

        sphere.Intercept(post.Transform);
        Host.Step();
        var v = sphere.rb!.Velocity;
        Assert.Equal(sphere.interceptingVelocity, v.Length(), 2);
        Assert.True(v.Z > 0.99f * v.Length(), $"the sphere flew {v}, not at the post");
        Host.RunFor(sphere.chaseTimeout + 0.1);
        Assert.False(sphere.isIntercepting, "the chase outlived its time");
        Assert.Equal(sphere.chaseTimeout, sphere.timeOut, 3);
    }

    [Fact]
    public void The_shield_perk_keeps_its_device_off_five_seconds_then_on_five_seconds_round_the_ship()
    {
        // The perk is cloned so that linking it to a ship does not alter the loaded asset. After
        // LinkController, deflectorTemplate holds the device attached to the player.
        var perk = (TmpShild)Resources.Load<TmpShild>("Perks/Shield_Bullet")!.Clone();
        perk.LinkController(Player.GetComponent<StatController>()!);
        var device = perk.deflectorTemplate!;
        var shield = device.GetComponent<DeflectorController>()!;
        Assert.Same(Player, shield.attachObject);
        Assert.Equal(5, shield.spheres.Count);
        Assert.Equal("Bullet", perk.GetCollapseType());

        // The checks fall 0.3 seconds to either side of the switching times: off at 4.7, on at
        // 5.3, and off again at 10.3, since the on time runs from 5 to 10.
        Host.RunFor(4.7);
        Assert.False(device.ActiveSelf, "the shield came on early");
        Host.RunFor(0.6);
        Assert.True(device.ActiveSelf, "the shield did not come on after its off time");
        Assert.All(shield.spheres, s => Assert.True(s.ActiveSelf));
        Host.RunFor(5.0);
        Assert.False(device.ActiveSelf, "the shield outstayed its on time");
        Assert.All(shield.spheres, s => Assert.False(s.ActiveSelf));

        // The list is copied first, because the shield that owns it is destroyed by the unlinking.
        // The spheres are checked one by one, as removing the device must take them along.
        var spheres = shield.spheres.ToList();
        perk.UnLinkController();
        Host.Step();
        Assert.False(EngineObject.IsAlive(device));
        Assert.All(spheres, s => Assert.False(EngineObject.IsAlive(s), "a sphere outlived its shield"));
    }
}
