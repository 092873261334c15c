using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class ShipCollisionTests : SandboxFixture
{
    /// <summary>How deep two hull boxes overlap on the sea plane (negative: the gap between them).</summary>
    private static float Overlap(SceneObject a, SceneObject b) => HullFootprint.Of(a).Penetration(HullFootprint.Of(b)).depth;

    // The player's ship sails by the keys into another ship lying across its way, into the island and into the shore.
    [Theory]
    [InlineData("Enemy Frigate", 0f, 0f, -12f, 0f, Key.Up)]
    [InlineData("Island", 22f, 0f, -6f, 0f, Key.Up)]
    [InlineData("Shore", -28f, 0f, 0f, -90f, Key.Left)]
    public void A_ship_driven_at_full_speed_into_a_ship_or_the_land_is_stopped_at_its_collider(string what, float x, float y, float z, float yaw, Key key)
    {
        var other = SceneObject.Find(what)!;
        if (what == "Enemy Frigate") Place(Frigate, new Vector3(0f, 0f, 8f), 90f);
        Place(Player, new Vector3(x, y, z), yaw);
        Host.Step();
        Host.Platform.Input.Press(key);
        float deepest = float.MinValue;
        bool touched = false;
        for (int i = 0; i < 400; i++)
        {
            Host.Step();
            float o = Overlap(Player, other);
            deepest = MathF.Max(deepest, o);
            touched |= o > -0.05f;
        }
        Assert.True(touched, $"the ship never reached {what}");
        Assert.True(deepest < 0.25f, $"the ship sailed {deepest:F2} into {what}");
    }

    // Hulls that got inside each other (a long ship swung round beside another, a rammer driving on into its target):
    // crossed on one centre the contact between them pushes only up and down, which the sea plane holds.
    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(1f, 2f, 60f)]
    [InlineData(0.5f, 1f, 0f)]
    public void Two_ships_left_inside_each_other_come_apart(float x, float z, float yaw)
    {
        Place(Player, Vector3.Zero, 0f);
        Place(Frigate, new Vector3(x, 0f, z), yaw);
        Host.Step();
        Assert.True(Overlap(Player, Frigate) > 1f, "the ships were not placed inside each other");
        Host.RunFor(6);
        Assert.True(Overlap(Player, Frigate) < 0.25f, $"the ships still lie {Overlap(Player, Frigate):F2} inside each other");
        Assert.All(new[] { Player, Frigate }, s => Assert.True(MathF.Abs(s.Transform.Position.Y) < 0.1f, $"{s.Name} left the sea plane"));
    }

    [Fact]
    public void Both_ships_of_a_ram_take_its_damage_once_in_the_measure_of_their_mass_and_hull()
    {
        foreach (var ship in new[] { Player, Frigate })
        {
            Stats(ship).resistBase.calc_v = 0f;
            Stats(ship).resistRam.calc_v = 0f;
        }
        Place(Frigate, new Vector3(0f, 0f, 8f), 90f);
        Host.Step();
        var player = Hull(Player);
        var frigate = Hull(Frigate);
        float p0 = player.CurrentBaseHealth, f0 = frigate.CurrentBaseHealth;
        Host.Platform.Input.Press(Key.Up);
        Assert.True(Host.RunUntil(() => player.CurrentBaseHealth < p0, 400), "the ram did no damage");
        float pLoss = p0 - player.CurrentBaseHealth, fLoss = f0 - frigate.CurrentBaseHealth;
        float startZ = Frigate.Transform.Position.Z;
        Host.RunFor(3); // pushing on: one contact, one ram
        Assert.Equal(pLoss, p0 - player.CurrentBaseHealth, 5);
        Assert.True(Frigate.Transform.Position.Z > startZ + 3f, "the frigate was not pushed out of the way");

        // Damage = 10 x relative speed / mass / maximum hull, the same speed for both.
        float Measure(SceneObject s) => s.GetComponent<Rigidbody>()!.Mass * Stats(s).maxBaseHP.calc_v;
        Assert.True(fLoss > 0f, "the rammed ship took no damage");
        float expected = Measure(Frigate) / Measure(Player); // within the hulls' float steps of a tiny loss
        Assert.InRange(pLoss / fLoss, expected * 0.98f, expected * 1.02f);
        float speed = pLoss * Measure(Player) / 10f;
        Assert.InRange(speed, 1f, 12f);
    }
}
