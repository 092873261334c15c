/*
 * Tests a table that starts and stops sound sources by the names of its child objects. MakeTable
 * builds one from scratch, while the second class loads the game's own template. The tests call
 * the table and read either the source's state or the requests that the recorder in _audio has
 * kept. AudioManager.Instance is shared: the first table holds it until its object is destroyed,
 * and a table made meanwhile does nothing.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class AudioManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);
    private readonly NullAudio _audio = AudioSystem.Record();

    public void Dispose() => _host.Dispose();

    private static AudioManager MakeTable(string name, params (string source, float length, bool active)[] children)
    {
        // The sources play on their own as they wake; the table, added last, must silence them.
        var root = new SceneObject(name);
        foreach (var (source, length, active) in children)
        {
            var child = new SceneObject(source);
            child.Transform.SetParent(root.Transform);
            // The child stays off until its clip and loop are set, so the source wakes with both
            // in place. An active child then plays at once and leaves an entry in the recorder,
            // which some tests skip or clear.
            child.SetActive(false);
            var s = child.AddComponent<AudioSource>();
            s.clip = AudioClip.Create(source, length);
            s.loop = true;
            child.SetActive(active);
        }
        return root.AddComponent<AudioManager>();
    }

    [Fact]
    public void The_table_plays_stops_and_turns_looping_by_source_name()
    {
        var table = MakeTable("Sounds", ("tapSound", 0.2f, true), ("lobbyAmbient", 4f, true), ("winLevelSound", 1f, true));
        Assert.Same(table, AudioManager.Instance);
        Assert.DoesNotContain(table.GetComponentsInChildren<AudioSource>(), s => s.IsPlaying);

        var tap = table.Transform.Find("tapSound")!.SceneObject.GetComponent<AudioSource>()!;
        table.PlayOnce("tapSound", false);
        // MakeTable set loop to true, so false here is PlayOnce's doing; the 0.2 s clip is then
        // over within three frames of 0.1 s.
        Assert.False(tap.loop);
        Assert.True(tap.IsPlaying);
        _host.Step(3);
        Assert.False(tap.IsPlaying);

        table.PlayLoop("lobbyAmbient", false);
        var ambient = table.Transform.Find("lobbyAmbient")!.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(ambient.loop);
        // Fifty frames are 5 s, longer than the 4 s clip, so only a looping source still sounds.
        _host.Step(50);
        Assert.True(ambient.IsPlaying);

        table.PlayOnce("noSuchSource", true);
        table.Stop("noSuchSource");
        table.PlayOnce("winLevelSound", false);
        table.StopAll();
        Assert.False(ambient.IsPlaying);
        // The first three entries are the plays on waking; the unknown name adds none.
        Assert.Equal(new[] { "tapSound", "lobbyAmbient", "winLevelSound" }, _audio.Played.Skip(3));
    }

    [Fact]
    public void Force_stop_stops_a_sounding_source_before_playing_it_again()
    {
        var table = MakeTable("Sounds", ("tapSound", 1f, true));
        table.PlayOnce("tapSound", true);
        _host.Step();
        // Drops the play on waking and the first PlayOnce. One frame has used 0.1 s of a 1 s clip,
        // so the source still sounds and the second call must send Stop, then Play.
        _audio.Clear();
        table.PlayOnce("tapSound", true);
        Assert.Equal(new[] { AudioRequestKind.Stop, AudioRequestKind.Play }, _audio.Requests.Select(r => r.Kind));
    }

    [Fact]
    public void Sources_on_inactive_children_are_in_the_table()
    {
        var table = MakeTable("Sounds", ("fpsEnterSound", 0.3f, false));
        var src = table.Transform.Find("fpsEnterSound")!.SceneObject;
        src.SetActive(true);
        table.PlayOnce("fpsEnterSound", false);
        Assert.True(src.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_second_table_stays_inert_and_the_table_goes_with_its_object()
    {
        var first = MakeTable("First", ("tapSound", 1f, true));
        var second = MakeTable("Second", ("tapSound", 1f, true));
        Assert.Same(first, AudioManager.Instance);
        // The second table's own source sent a play on waking, so the recorder is cleared before
        // testing whether PlayOnce on that table sends anything.
        _audio.Clear();
        second.PlayOnce("tapSound", false);
        Assert.Empty(_audio.Played);
        Assert.True(second.SceneObject.IsAlive());

        EngineObject.Destroy(first.SceneObject);
        _host.Step();
        Assert.Null(AudioManager.Instance);
        var third = MakeTable("Third", ("tapSound", 1f, true));
        Assert.Same(third, AudioManager.Instance);
    }

    [Fact]
    public void Two_sources_of_one_name_keep_the_first_and_log()
    {
        using var log = Log.Capture();
        var table = MakeTable("Sounds", ("tapSound", 1f, true), ("tapSound", 5f, true));
        table.PlayOnce("tapSound", false);
        Assert.True(log.Contains("tapSound", LogLevel.Error));
        // Both children share the name, so the first is fetched by position.
        var first = table.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        Assert.True(first.IsPlaying);
    }
}

public sealed class AudioManagerContentTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);
    private readonly NullAudio _audio = AudioSystem.Record();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_sound_table_template_names_every_game_sound_with_its_clip()
    {
        var template = Resources.Load<SceneObject>("Shell/AudioManager");
        Assert.NotNull(template);
        var table = EngineObject.Instantiate(template!).GetComponent<AudioManager>()!;
        Assert.Same(table, AudioManager.Instance);
        foreach (var name in new[] { "tapSound", "lobbyAmbient", "winLevelSound", "failLevelSound", "fpsEnterSound", "fpsExitSound" })
        {
            var source = table.Transform.Find(name)!.SceneObject.GetComponent<AudioSource>()!;
            Assert.Equal(name, source.clip!.Name);
            table.PlayOnce(name, true);
            Assert.True(source.IsPlaying);
        }
        // Six PlayOnce calls make exactly six plays, so instantiating the template starts no
        // source by itself.
        Assert.Equal(6, _audio.Played.Count());
    }
}
