/*
 * Checks what a shell's blast does to props that are held still: Explode is called directly, a
 * frame is stepped, and the pieces' bodies are read for release and velocity. Piece and Projectile
 * build the scene, and each prop is a root with one offset piece, so the direction from root to
 * piece differs from the one from shell to piece. The debug mode, which logs the struck object and
 * leaves it held, and the timed end of an unspent shell are covered as well.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;

namespace Broadside.Game.Tests.Combat;

public sealed class ExplosiveProjectileTests : GameFixture
{
    /// <summary>A prop held still: a root object with one kinematic piece at the given offset.</summary>
    private static Rigidbody Piece(string name, Vector3 root, Vector3 offset)
    {
        var prop = new SceneObject(name);
        prop.Transform.Position = root;
        var piece = new SceneObject(name + " piece");
        piece.Transform.SetParent(prop.Transform, false);
        piece.Transform.LocalPosition = offset;
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = piece.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    private static ExplosiveProjectile Projectile(bool testDebug = false)
    {
        var so = new SceneObject("Shell");
        so.Transform.Position = new Vector3(0f, 2f, 0f);
        var shell = so.AddComponent<ExplosiveProjectile>();
        shell.radius = 4f;
        shell.forceMult = 5f;
        shell.testDebug = testDebug;
        return shell;
    }

    [Fact]
    public void A_blast_frees_the_still_pieces_in_reach_and_pushes_each_away_from_below_its_own_props_centre()
    {
        // The shell sits at (0, 2, 0) with radius 4. The right piece is at (2.6, 2, 0), 2.6 away,
        // and the left one at (-2, 2, 0.6), about 2.1 away, while the far one is 20 away.
        var right = Piece("Right", new Vector3(2f, 0f, 0f), new Vector3(0.6f, 2f, 0f));
        var left = Piece("Left", new Vector3(-2f, 0f, 0f), new Vector3(0f, 2f, 0.6f));
        var far = Piece("Far", new Vector3(20f, 0f, 0f), new Vector3(0f, 2f, 0f));
        Host.Step();
        var shell = Projectile();

        shell.Explode(right.SceneObject);
        Host.Step();

        Assert.False(right.IsKinematic || left.IsKinematic, "a piece in reach stayed held");
        Assert.True(far.IsKinematic, "a piece out of reach was freed");
        Assert.True(right.Velocity.X > 1f && MathF.Abs(right.Velocity.Z) < 0.1f, $"the right piece flew {right.Velocity}");
        // The left piece lies 0.6 along z from its own root, so it must fly along z. A push
        // measured from the shell would send it mostly along -x.
        Assert.True(left.Velocity.Z > 1f && MathF.Abs(left.Velocity.X) < 0.1f, $"the left piece flew {left.Velocity}");
        Assert.False(EngineObject.IsAlive(shell.SceneObject));
    }

    [Fact]
    public void In_test_mode_it_only_names_what_it_struck_and_an_unspent_one_goes_after_its_life_time()
    {
        var piece = Piece("Crate", new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f));
        Host.Step();
        var shell = Projectile(testDebug: true);
        shell.Explode(piece.SceneObject);
        Host.Step();
        Assert.True(piece.IsKinematic);
        Assert.Contains("Cannon ball has hit: Crate piece", Logs.Messages(LogLevel.Info));
        Assert.False(EngineObject.IsAlive(shell.SceneObject));

        var idle = Projectile();
        idle.selfDestructTimer = 1f;
        // The two runs check the limit of 1 s from both sides: alive after 0.9 s, gone after 1.1 s
        // in total.
        Host.RunFor(0.9);
        Assert.True(EngineObject.IsAlive(idle.SceneObject));
        Host.RunFor(0.2);
        Assert.False(EngineObject.IsAlive(idle.SceneObject), "the shell outlived its life time");
    }
}
