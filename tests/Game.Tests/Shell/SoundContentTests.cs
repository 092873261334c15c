/*
 * Loads the authored audio templates and inspects their components without playing anything. The
 * name list at the top is used twice: the theory looks up each name and wants exactly one source
 * with a real clip, and the fact after it compares the list with the whole table, so a name
 * present on one side alone fails. The last theory searches effect and ship templates for the clip
 * each must carry.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

/// <summary>The authored sounds: every table entry and every clip list names a clip that loads.</summary>
public sealed class SoundContentTests : GameFixture
{
    // The names code plays through the table, with who plays them.
    private static readonly string[] s_Entries =
        { "tapSound", "lobbyAmbient", "seaAmbient", "winLevelSound", "failLevelSound", "fpsEnterSound", "fpsExitSound" };

    public static TheoryData<string> TableEntries => new(s_Entries);

    private static SceneObject Table()
    {
        var template = Resources.Load<SceneObject>("Shell/AudioManager");
        Assert.NotNull(template);
        return template!;
    }

    [Theory]
    [MemberData(nameof(TableEntries))]
    public void Each_sound_table_entry_resolves_to_a_clip(string entry)
    {
        // Inactive children are searched too. The name must occur exactly once: two sources called
        // "tapSound" fail Assert.Single just as none would.
        var sources = Table().GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => s.Name == entry).ToList();
        var source = Assert.Single(sources);
        Assert.NotNull(source.clip);
        Assert.True(source.clip!.Length > 0.05f && source.clip.WavBytes is { Length: > 44 }, $"\"{entry}\" has an empty clip");
    }

    [Fact]
    public void The_table_has_no_entry_that_nothing_plays_and_every_scene_with_screens_carries_it()
    {
        var names = Table().GetComponentsInChildren<AudioSource>(includeInactive: true).Select(s => s.Name).ToList();
        // Both sides are sorted, so the order in the template is free, while a missing, extra or
        // repeated name still breaks the equality.
        Assert.Equal(s_Entries.Order(), names.Order());
        foreach (var scene in new[] { "S_Scene", "Mission_Tutorial", "Mission_Mission_1", "Mission_Mission_2", "Mission_Bonus_1" })
        {
            // The scene is searched as raw text, so the match depends on the single space after
            // the colon in the JSON.
            var text = File.ReadAllText(Path.Combine(ContentRoot.Path, "Scenes", scene + ".json"));
            Assert.True(text.Contains("\"asset\": \"Shell/AudioManager\"", StringComparison.Ordinal), $"{scene} has no sound table");
        }
    }

    // The effects that carry the sounds of a fight, with the clip each one plays.
    [Theory]
    [InlineData("FX/Muzzle", "cannonShot")]
    [InlineData("FX/Explosion", "hit")]
    [InlineData("FX/Splash", "splash")]
    [InlineData("FX/Blast", "explosion")]
    [InlineData("FX/FinalBlast", "explosion")]
    [InlineData("FX/ShipCollision", "shipCollision")]
    [InlineData("Ships/Frigate", "explosion")]
    [InlineData("Ships/Frigate", "sinking")]
    [InlineData("Ships/Schooner", "sinking")]
    [InlineData("Ships/Galleon", "sinking")]
    [InlineData("Ships/Brig_player", "sinking")]
    public void Fight_effects_carry_their_clip(string template, string clip)
    {
        var root = Resources.Load<SceneObject>(template);
        Assert.NotNull(root);
        // Clips come from randomizer lists and from plain sources alike; null slots are dropped
        // before their names are read.
        var clips = root!.GetComponentsInChildren<AudioSourceRandomizer>(includeInactive: true).SelectMany(r => r.audioClipList)
            .Concat(root.GetComponentsInChildren<AudioSource>(includeInactive: true).Select(s => s.clip))
            .Where(c => c is not null).Select(c => c!.Name);
        Assert.Contains(clip, clips);
    }
}
