/*
 * Checks two things the physics is set up from: the world each scene owns, and the layer file that
 * names layers, ignored pairs and tags. The scene tests register small scenes, load them through
 * the runtime and follow bodies across the change. The layer tests point the static content root
 * at a temporary folder through UseLayerFile, or at the real content through FindContent, and only
 * then touch Layers, Engine.Physics or ContentBinder. Dispose undoes that override, which would
 * otherwise outlive the test.
 */
using System.Numerics;

namespace Broadside.Engine.Tests.Physics;

public sealed class WorldAndLayerTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);
    private DirectoryInfo? _content;

    public void Dispose()
    {
        _host.Dispose();
        ContentRoot.Override(null);
        // The folder exists only if UseLayerFile ran; it is deleted after the override is lifted,
        // so the content root never points at a folder that is gone.
        _content?.Delete(true);
    }

    /// <summary>Points the content root at a folder of its own holding only this layer file (none when null).</summary>
    private void UseLayerFile(string? text)
    {
        // A test may call this again: the folder is reused and its file replaced. Deleting a file
        // that is not there does nothing, so null also works as the first call.
        _content ??= Directory.CreateTempSubdirectory("layers");
        var file = Path.Combine(_content.FullName, "Layers.json");
        if (text is null) File.Delete(file);
        else File.WriteAllText(file, text);
        ContentRoot.Override(_content.FullName);
    }

    [Fact]
    public void EachSceneHasItsOwnWorld_DisposedOnUnload_WhileKeptObjectsGoOnFalling()
    {
        var scenes = _host.Runtime.Scenes;
        Rigidbody? kept = null;
        Rigidbody? local = null;
        scenes.Register("Sea", _ =>
        {
            Make.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            local = Make.Ball("local", new Vector3(0, 1, 0));
            // High up and far to the side, this ball cannot land on the floor, so its fall goes on
            // through the scene change.
            kept = Make.Ball("kept", new Vector3(50, 100, 0));
            EngineObject.DontDestroyOnLoad(kept);
        });
        scenes.Register("Empty", _ => { });
        // Capture starts before the first load, so that complaints from loading, stepping and
        // unloading all count against the empty logs expected at the end.
        using var log = Log.Capture();

        scenes.LoadScene("Sea");
        _host.Step(10);
        var system = PhysicsSystem.Current;
        // Taken while the scene is loaded, since the world leaves the list on unload and could not
        // be found there afterwards.
        var seaWorld = system.Worlds.Single(w => w.Scene.Name == "Sea");
        Assert.Contains(system.Worlds, w => w.Scene == scenes.PersistentScene);

        scenes.LoadScene("Empty");
        float y = kept!.Transform.Position.Y;
        _host.Step(10);

        Assert.True(seaWorld.IsDisposed);
        Assert.DoesNotContain(system.Worlds, w => w.Scene.Name == "Sea");
        Assert.False(EngineObject.IsAlive(local));
        // Under a gravity of about 9.81, ten steps from rest drop a body only some 0.2 units; more
        // than 0.5 means the ball kept the speed it had gained before the load.
        Assert.True(kept.Transform.Position.Y < y - 0.5f);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ABodyKeptAcrossLoadsAfterItFellAWhile_MovesToTheKeptWorldAtTheNextStep_AtItsSpeed()
    {
        var scenes = _host.Runtime.Scenes;
        Rigidbody? ball = null;
        scenes.Register("Sea", _ => ball = Make.Ball("ball", new Vector3(0, 100, 0)));
        scenes.Register("Empty", _ => { });
        scenes.LoadScene("Sea");
        _host.RunFor(0.4);
        Assert.Equal("Sea", ball!.World!.Scene.Name);
        // Velocity is negative while falling, so the later check that it is no greater than this
        // means the ball is at least as fast after changing worlds.
        float speed = ball.Velocity.Y;

        EngineObject.DontDestroyOnLoad(ball.SceneObject);
        // The change of world is made by the step, not by the call above, so the new world is
        // looked for only after it.
        _host.Step();

        Assert.Same(scenes.PersistentScene, ball.World!.Scene);
        Assert.True(speed < -1f && ball.Velocity.Y <= speed, $"the ball lost its fall: {speed} then {ball.Velocity.Y}");
        scenes.LoadScene("Empty");
        float y = ball.Transform.Position.Y;
        _host.RunFor(0.5);
        // Half a second from rest would give a drop of about 1.3 under a gravity of 9.81, so 1.5
        // is out of reach unless the earlier speed was carried over.
        Assert.True(ball.Transform.Position.Y < y - 1.5f);
    }

    [Fact]
    public void TheContentLayerFile_NamesTheGamesLayers()
    {
        ContentRoot.Override(FindContent());
        Assert.Equal(8, Layers.NameToLayer("Ship"));
        Assert.Equal("Ground", Layers.LayerToName(13));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.NotEqual(0, Layers.GetMask("TowerDefault", "TowerPart", "Ship") & (1 << 8));
        // Three distinct layers give three bits, here 8, 10 and 16; a name that was lost or shared
        // a layer would lower the count.
        Assert.Equal(3, BitCount(Layers.GetMask("TowerDefault", "TowerPart", "Ship")));
        Assert.Equal(16, Layers.NameToLayer("TowerDefault"));
        Assert.Equal(10, Layers.NameToLayer("TowerPart"));
        // Ships ride the sea plane without grinding on the water's collider.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Layers.NameToLayer("Ship"), Layers.NameToLayer("Water")));
    }

    [Fact]
    public void IgnoredPairsInTheLayerFile_ReachTheCollisionMatrix_AndBadPairsNameTheLine()
    {
        UseLayerFile("{\n  \"layers\": {\"Ship\": 8, \"Debris\": 11},\n  \"ignoreCollisions\": [[\"Ship\", \"Debris\"]]\n}\n");
        // The physics of this runtime starts with its first use, after the override.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(11, 8));
        // Ignoring Ship against Debris must not stop ships from meeting each other. The check
        // before asks for the pair as 11, 8 though the file lists 8, 11, so order does not matter.
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(8, 8));

        UseLayerFile("{\n  \"layers\": {\"Ship\": 8},\n  \"ignoreCollisions\": [\n    [\"Ship\", \"Debris\"]\n  ]\n}\n");
        // The bad file is reported by the first lookup that needs it, not when it is put in place.
        // The faulty pair stands on the fourth line of the text.
        var ex = Assert.Throws<ContentException>(() => Layers.NameToLayer("Ship"));
        Assert.Equal(4, ex.Line);
        Assert.Contains("Debris", ex.Message);
        Assert.Contains("Layers.json", ex.File);
    }

    [Theory]
    [InlineData("\"layers\": {\"Ship\": 8,\n  \"Hull\": 8}", 3, "layer 8 is already named \"Ship\"")]
    [InlineData("\"layers\": {\"Ship\": 8,\n  \"Ship\": 9}", 3, "\"Ship\" is already layer 8")]
    [InlineData("\"layers\": {\"Ship\": 8},\n  \"tags\": [\"Ship\",\n  \"Ship\"]", 4, "the tag \"Ship\" is listed twice")]
    [InlineData("\"layers\": {\"Ship\": 8},\n  \"tags\": [\n  3]", 4, "a tag is a non-empty text")]
    [InlineData("\"layers\": {\"Ship\": 8},\n  \"tags\": \"Ship\"", 3, "expected a list of tag names")]
    public void ABadLayerFile_IsRefusedWithItsLineAndReason(string body, int line, string reason)
    {
        UseLayerFile("{\n  " + body + "\n}\n");
        var ex = Assert.Throws<ContentException>(Layers.Load);
        Assert.Equal((line, true), (ex.Line, ex.File.EndsWith("Layers.json", StringComparison.Ordinal)));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void DeclaredTagsAreTheOnlyOnesContentMayUse_WhileUndeclaredFilesTakeAny()
    {
        const string ship = "{\n  \"children\": [\n    {\"name\": \"Hull\", \"tag\": \"Hul\"}\n  ]\n}\n";
        UseLayerFile(null);
        Assert.Equal("Hul", ContentBinder.ReadTemplate(JsonText.Parse("Ship.json", ship), "Ship").Transform.Children[0].SceneObject.Tag);

        UseLayerFile("{\"layers\": {}, \"tags\": [\"Hull\"]}\n");
        Assert.True(Layers.IsDeclaredTag("Hull") && Layers.IsDeclaredTag("Untagged") && Layers.IsDeclaredTag("MainCamera"), "declared and built-in tags are taken");
        var ex = Assert.Throws<ContentException>(() => ContentBinder.ReadTemplate(JsonText.Parse("Ship.json", ship), "Ship"));
        Assert.Equal(3, ex.Line);
        Assert.Contains("unknown tag \"Hul\"", ex.Message);
    }

    /// <summary>
    /// The cast keeps the bits as they are, so a mask holding layer 31, which makes the int
    /// negative, would still be counted rightly.
    /// </summary>
    private static int BitCount(int v) => System.Numerics.BitOperations.PopCount((uint)v);

    /// <summary>
    /// Climbs from the test binaries towards the drive's root and takes the nearest content folder
    /// that holds Layers.json; one without that file is passed over.
    /// </summary>
    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Layers.json"))) return candidate;
        }
        throw new InvalidOperationException("no content folder with Layers.json above the test binaries");
    }
}
