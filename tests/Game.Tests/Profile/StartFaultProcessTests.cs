/*
 * Starts the built game as a child process against damaged content, stores and data folders, and
 * judges it from outside by its exit code, its output, its log and the files it leaves. Each test
 * gets a temporary folder of its own, into which it copies the content or writes a store before it
 * changes them. Game runs the process with a fixed language, Edit damages one file and gives the
 * line, Errors picks the error lines from the log, and CoinsIn reads the result from a store. The
 * store of a player with progress comes from one real start that all tests share.
 */
using System.Text;

namespace Broadside.Game.Tests.Profile;

/// <summary>
/// The built game, headless, over bad bytes, cycles, broken tables and data folders it cannot use: each case with
/// what the game keeps (the profile), what it logs (one line, no stack trace) and its exit code.
/// </summary>
// Touches nothing process-wide: runs beside the collection of tests that play the game.
[Collection("Starts that fail")]
public sealed class StartFaultProcessTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case its own folder, since a new object of the class is made
    /// for each case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broadside-startfault-" + Guid.NewGuid().ToString("N"));

    public StartFaultProcessTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind, so that cleaning
    /// up does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The content folder that lies beside the built game. Tests only read it and make their edits
    /// in a copy.
    /// </summary>
    private static string Content => Path.Combine(Path.GetDirectoryName(ChildProcess.GameDll)!, "content");

    /// <summary>
    /// Runs the game with --headless in front of the given arguments. The language is fixed first,
    /// so that messages do not follow the machine, and the caller's variables are laid over it, so
    /// a caller can still replace it.
    /// </summary>
    private static (int code, string stdout, string stderr) Game(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var all = new Dictionary<string, string?> { ["BROADSIDE_LANG"] = "en_US" };
        foreach (var (k, v) in env ?? new Dictionary<string, string?>()) all[k] = v;
        return ChildProcess.Run(ChildProcess.GameDll, all, new[] { "--headless" }.Concat(args).ToArray());
    }

    /// <summary>
    /// Reads the log file of a finished run. It throws when there is no log, so a start that wrote
    /// none fails the test instead of counting as a start without errors.
    /// </summary>
    private static string[] Errors(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "broadside.log")).Where(l => l.Contains("[Error]", StringComparison.Ordinal)).ToArray();

    // The store of a normal start, made once for every case of the class.
    private static readonly Lazy<byte[]> s_progress = new(() =>
    {
        // The seed run has a folder outside _dir, because this value is static and outlives the
        // test object that first asks for it.
        var data = Path.Combine(Path.GetTempPath(), "broadside-startfault-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The start must end with code 0; if it did not, every test that uses this store would
            // be judging the wrong thing.
            Assert.Equal(0, Game(null, "--frames", "10", "--data-dir", data).code);
            var prefs = Path.Combine(data, "prefs.json");
            // The profile is JSON text inside a JSON string, so its quotes are escaped in the file
            // and the search text needs the backslashes. The replacement relies on a new profile
            // having 0 coins; 4321 is then an amount that no fresh profile would show.
            return Encoding.UTF8.GetBytes(File.ReadAllText(prefs).Replace("\\\"Coins\\\":0,", "\\\"Coins\\\":4321,", StringComparison.Ordinal));
        }
        finally
        {
            // The bytes are already in memory, so the folder can go whether the run succeeded or
            // not.
            Directory.Delete(data, recursive: true);
        }
    });

    /// <summary>A player with progress: the profile of a normal start with 4321 coins, in the store and its backup.</summary>
    private string PlayerWithProgress()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        // The store and its backup get the same bytes. A test can then damage the first and still
        // expect the 4321 coins from the second.
        File.WriteAllBytes(prefs, s_progress.Value);
        File.WriteAllBytes(prefs + ".bak", s_progress.Value);
        return data;
    }

    /// <summary>
    /// One or more edits ("file|find|replace", '&amp;' between edits; find "*" is the whole file; in the replacement
    /// "&lt;FF&gt;" is the byte 0xFF and "&lt;UTF16&gt;" the file in UTF-16), the file the line names, what follows its
    /// name in the line ({line}: the line of the first edit), and the options of the start.
    /// </summary>
    [Theory]
    [InlineData("Resources/Ships/Frigate.json|\"name\": \"Frigate\"|\"name\": \"Frig<FF>ate\"", "Resources/Ships/Frigate.json", "{line}: $: not UTF-8 text", "")]
    [InlineData("Resources/Ships/Frigate.json|\"name\": \"Frigate\"|\"name\": \"Frigate\\ud800\"", "Resources/Ships/Frigate.json", "{line}: $: a text with a lone surrogate escape", "")]
    [InlineData("Resources/Ships/Frigate.json|\"name\": \"Frigate\",|\"template\": \"Ships/Frigate\", \"name\": \"Frigate\",", "Resources/Ships/Frigate.json", "{line}: $.template: reference cycle: Ships/Frigate -> Ships/Frigate", "")]
    [InlineData("Resources/Ships/Frigate.json|\"name\": \"Frigate\",|\"template\": \"Ships/Galleon\", \"name\": \"Frigate\",&Resources/Ships/Galleon.json|\"name\": \"Galleon\",|\"template\": \"Ships/Frigate\", \"name\": \"Galleon\",", "Resources/Ships/Galleon.json", "{line}: $.template: reference cycle: Ships/Frigate -> Ships/Galleon -> Ships/Frigate", "")]
    [InlineData("Resources/Bases/Ship.json|{\"asset\": \"Bullets/Cannonball\"}|{\"asset\": \"Bases/Ship\"}", "Resources/Bases/Ship.json", "{line}: $.components[6].BulletTemplate: reference cycle: Bases/Ship -> Bases/Ship", "")]
    [InlineData("StreamingAssets/Languages/en_US.json|\"key\": \"Tutor01\"|\"key\": \"Tutor<FF>01\"", "StreamingAssets/Languages/en_US.json", "{line}: $: not UTF-8 text", "")]
    [InlineData("StreamingAssets/Languages/en_US.json|\"value\": \"Steer|\"value\": \"\\udc00Steer", "StreamingAssets/Languages/en_US.json", "{line}: $: a text with a lone surrogate escape", "")]
    [InlineData("Resources/PriceCatalogs/Price - SailsPrice.csv|*|", "Resources/PriceCatalogs/Price - SailsPrice.csv", "1: the table is empty", "")]
    [InlineData("Resources/PriceCatalogs/Price - Ships.csv|*|<UTF16>", "Resources/PriceCatalogs/Price - Ships.csv", "1: the table is UTF-16 text; tables are UTF-8", "")]
    [InlineData("Resources/PriceCatalogs/Price - SailsPrice.csv|2,750,4,0,sails_level_3\n|", "Resources/PriceCatalogs/Price - SailsPrice.csv", "{line}: the row of level 2 is missing (this row says \"3\")", "")]
    [InlineData("Resources/PriceCatalogs/Price - R_1_OfficerHealPrice.csv|3,120,1\n|", "Resources/PriceCatalogs/Price - R_1_OfficerHealPrice.csv", "{line}: the row of level 3 is missing", "")]
    [InlineData("Resources/PriceCatalogs/DailyRewardsTable.csv|*|Coins,Gems,Officer,Ship\n100,0,,", "Resources/PriceCatalogs/DailyRewardsTable.csv", "1: the table has 4 column(s); it needs 5", "")]
    [InlineData("Resources/PriceCatalogs/Price - Ships.csv|Frigate,4000|Frigate,,4000", "Resources/PriceCatalogs/Price - Ships.csv", "{line}: CSV Import Exception: Wrong column count in line {line}", "--scene S_Scene")]
    [InlineData("Scenes/build.json|*|", "Scenes/build.json", "1: $: the file is empty", "")]
    [InlineData("Scenes/build.json|*|{\"scenes\": []}", "Scenes/build.json", "1: $.scenes: the build list names no scene", "")]
    [InlineData("Scenes/build.json|\"S_Scene\"|\"S_Scen\"", "Scenes/build.json", "{line}: $.scenes[1]: no scene file \"S_Scen.json\"", "--scene S_Scene")]
    [InlineData("Resources/Fonts/DejaVuSans.json|\"DejaVuSans.ttf\"|\"DejaVuSans.ttf \"", "Resources/Fonts/DejaVuSans.json", "{line}: $.file: no font file \"DejaVuSans.ttf \"", "")]
    public void Bad_content_stops_the_start_with_one_line_and_code_1_and_the_profile_is_kept(string edits, string file, string expected, string options)
    {
        var data = PlayerWithProgress();
        var prefs = Path.Combine(data, "prefs.json");
        // Both files are read before the game runs, to be compared byte for byte afterwards.
        var (main, backup) = (File.ReadAllBytes(prefs), File.ReadAllBytes(prefs + ".bak"));
        var content = Path.Combine(_dir, "content");
        // The edits go into a copy, so the built content stays whole for other tests that run from
        // it.
        CopyTree(Content, content);
        int? line = null;
        foreach (var edit in edits.Split('&'))
        {
            // The three parts are the file, the text to find and the replacement. Neither '&' nor
            // '|' can therefore occur inside an edit.
            var parts = edit.Split('|');
            int at = Edit(Path.Combine(content, parts[0]), parts[1], parts[2]);
            // Keeps the line of the first edit only. In the case with two ships the message names
            // Galleon.json while the number comes from the edit in Frigate.json, so the edited
            // text has to stand on the same line in both.
            line ??= at;
        }
        // Replaces each occurrence, as the case with the wrong column count names the line twice.
        expected = expected.Replace("{line}", line.ToString(), StringComparison.Ordinal);

        var args = new List<string> { "--frames", "60", "--data-dir", data };
        if (options.Length > 0) args.AddRange(options.Split(' '));
        // The variable points the game at the damaged copy instead of the content beside it.
        var (code, stdout, stderr) = Game(new Dictionary<string, string?> { ["BROADSIDE_CONTENT"] = content }, args.ToArray());

        var output = stdout + stderr;
        // Assert.True is used for its message: a wrong code alone would not tell what the game
        // printed.
        Assert.True(code == 1, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled", output);
        // Exactly one error line may be in the log. A second one would mean that the start went on
        // after the fault or reported it twice.
        var error = Assert.Single(Errors(data));
        // The log and the error stream must both carry the full path, the line and the reason.
        Assert.Contains($"{Path.Combine(content, file)}:{expected}", error);
        Assert.Contains($"{Path.Combine(content, file)}:{expected}", stderr);
        // Nothing of the profile was read against broken content and written back.
        Assert.Equal(main, File.ReadAllBytes(prefs));
        Assert.Equal(backup, File.ReadAllBytes(prefs + ".bak"));
    }

    /// <summary>
    /// Unlike content that is needed for the start, a broken mission scene does not end the game:
    /// it goes back to the lobby, exits with 0 and leaves a saved profile.
    /// </summary>
    [Fact]
    public void A_mission_scene_of_bad_bytes_returns_the_player_to_the_lobby_and_the_profile_is_saved()
    {
        // The folder is only named here and not filled, so the game finds no profile and makes its
        // first start.
        var data = Path.Combine(_dir, "data");
        var content = Path.Combine(_dir, "content");
        CopyTree(Content, content);
        // The byte 0xFF cannot occur in UTF-8, so the whole file is refused as text before the
        // damaged key could matter.
        int line = Edit(Path.Combine(content, "Scenes", "Mission_Tutorial.json"), "\"objects\"", "\"obj<FF>ects\"");

        // A first start goes to the tutorial, whose scene cannot be read.
        var (code, stdout, stderr) = Game(new Dictionary<string, string?> { ["BROADSIDE_CONTENT"] = content }, "--frames", "300", "--data-dir", data);
        var output = stdout + stderr;
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("   at ", output);
        // The file's one line, then what the game did about it.
        var errors = Errors(data);
        // The order matters as well: the fault in the file comes first and the return to the lobby
        // second.
        Assert.Equal(2, errors.Length);
        Assert.Contains($"{Path.Combine(content, "Scenes", "Mission_Tutorial.json")}:{line}: $: not UTF-8 text", errors[0]);
        Assert.Contains("The mission \"Tutorial\" cannot be played: its scene \"Mission_Tutorial\" failed to load; back to the lobby", errors[1]);
        Assert.Contains("playerData", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>Each source of the data folder: the variables set ({dir}: this test's folder, {file}: a file in it), the exit code and what the one line says.</summary>
    [Theory]
    [InlineData("BROADSIDE_DATA_DIR={file}", 2, "BROADSIDE_DATA_DIR \"{file}\" cannot be used: it is a file, not a folder")]
    [InlineData("BROADSIDE_DATA_DIR={file}/below", 2, "BROADSIDE_DATA_DIR \"{file}/below\" cannot be used: it lies under the file \"{file}\"")]
    [InlineData("XDG_DATA_HOME={file}", 2, "XDG_DATA_HOME \"{file}\" cannot be used: \"{file}/broadside\" lies under the file \"{file}\"")]
    [InlineData("HOME={file}", 2, "HOME \"{file}\" cannot be used: \"{file}/.local/share/broadside\" lies under the file \"{file}\"")]
    [InlineData("HOME=relative/home", 2, "HOME \"relative/home\" cannot be used: it is not an absolute path")]
    [InlineData("HOME={dir}/no-such-home", 0, "")]
    [InlineData("HOME={dir}/no-such-home XDG_DATA_HOME=relative", 0, "")]
    public void Every_source_of_the_data_folder_is_checked_alike_and_the_current_directory_is_never_used(string variables, int expectedCode, string expectedLine)
    {
        // An ordinary empty file, standing where the game would need a folder.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // The game runs with this empty folder as its current directory, so that anything written
        // to a relative path would show up in it.
        var cwd = Path.Combine(_dir, "cwd");
        Directory.CreateDirectory(cwd);
        string Fill(string s) => s.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", _dir, StringComparison.Ordinal);
        // The two variables that name a data folder start as null, and a case fills in only those
        // it is about.
        var env = new Dictionary<string, string?> { ["BROADSIDE_DATA_DIR"] = null, ["XDG_DATA_HOME"] = null, ["BROADSIDE_LANG"] = "en_US" };
        // The text is split at spaces before the placeholders are filled, so a temporary path that
        // contains a space stays in one piece.
        foreach (var v in variables.Split(' '))
        {
            // Only the first '=' separates name and value; later ones belong to the value.
            var (k, val) = (v[..v.IndexOf('=')], v[(v.IndexOf('=') + 1)..]);
            env[k] = Fill(val);
        }

        var (code, stdout, stderr) = ChildProcess.Run(ChildProcess.GameDll, env, cwd, "--headless", "--frames", "10");

        Assert.True(code == expectedCode, $"exit code {code}:\n{stdout}{stderr}");
        Assert.DoesNotContain("   at ", stdout + stderr);
        // Holds for each case, including those with a relative HOME or XDG_DATA_HOME, which would
        // otherwise end up here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
        if (expectedCode != 0)
        {
            // The whole error stream is compared, not a part of it, so the one line must be all
            // that the game prints there.
            Assert.Equal(Fill(expectedLine), stderr.Trim());
            return;
        }
        // A home that does not exist yet gets the folder made where it belongs.
        Assert.True(File.Exists(Path.Combine(_dir, "no-such-home", ".local", "share", "broadside", "prefs.json")), stdout + stderr);
    }

    /// <summary>
    /// The profile rows of the fault table run through the built game: a store fixture is the store file, a profile
    /// fixture the text under "playerData"; the backup holds the player's 4321 coins.
    /// </summary>
    [Theory]
    [InlineData("store-invalid-utf8.bin", "not UTF-8 text")]
    [InlineData("store-lone-surrogate.json", "a value holds a lone surrogate escape")]
    [InlineData("profile-lone-surrogate.json", "a text holds a lone surrogate escape")]
    [InlineData("profile-empty-object.json", "\"Coins\", \"Crystals\", \"CaptainData\"")]
    [InlineData("profile-no-ships.json", "\"ShipDataList\" missing or null")]
    [InlineData("profile-renamed-coins.json", "\"Coins\" missing or null")]
    public void A_damaged_store_or_profile_plays_on_with_code_0_from_the_backup_and_keeps_the_damaged_text(string fixture, string reason)
    {
        var data = PlayerWithProgress();
        var prefs = Path.Combine(data, "prefs.json");
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Profile", "Fixtures", fixture));
        // The prefix of the fixture name decides where the damage goes: into the store file as a
        // whole, or into the profile text inside an intact store.
        bool isStore = fixture.StartsWith("store-", StringComparison.Ordinal);
        if (isStore)
        {
            // The bytes are written as they are, because one of these fixtures is not valid UTF-8
            // and would change on the way through a string.
            File.WriteAllBytes(prefs, bytes);
        }
        else
        {
            var store = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(prefs))!.AsObject();
            // The profile is a string value of the store, so the fixture text is set as a string
            // and ToJsonString escapes it. The store itself stays valid JSON.
            store["playerData"] = Encoding.UTF8.GetString(bytes);
            File.WriteAllText(prefs, store.ToJsonString());
        }

        var (code, stdout, stderr) = Game(null, "--frames", "60", "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}:\n{stdout}{stderr}");
        Assert.DoesNotContain("   at ", stdout + stderr);
        // The reason must be in the first error line, the one that says why the store or profile
        // was refused.
        Assert.Contains(reason, Errors(data)[0]);
        // Played on from the backup, which still holds the progress; the damaged text is kept.
        Assert.Equal(4321, CoinsIn(prefs));
        Assert.Equal(4321, CoinsIn(prefs + ".bak"));
        // A damaged store is kept as a file of its own, exactly one and with the same bytes. A
        // damaged profile is kept as text under a second key of the store that goes on being used.
        if (isStore) Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, "prefs.json.bad-*"))));
        else Assert.Equal(Encoding.UTF8.GetString(bytes), System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(prefs)).RootElement.GetProperty("playerData_corrupt").GetString());
    }

    /// <summary>
    /// Parses twice, since the store holds the profile as a string that is itself JSON. A missing
    /// key throws and fails the test.
    /// </summary>
    private static int CoinsIn(string storeFile)
    {
        using var store = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(storeFile));
        using var profile = System.Text.Json.JsonDocument.Parse(store.RootElement.GetProperty("playerData").GetString()!);
        return profile.RootElement.GetProperty("Coins").GetInt32();
    }

    /// <summary>Applies one edit; the 1-based line where it begins.</summary>
    private static int Edit(string path, string find, string replace)
    {
        // Works on bytes, because the result may be text that is no longer valid UTF-8 and could
        // not be written from a string.
        var bytes = File.ReadAllBytes(path);
        if (find == "*")
        {
            // For UTF-16 the preamble, the byte order mark, goes in front of the file's own text.
            // Any other replacement becomes the whole file, and an empty one leaves a file of zero
            // bytes.
            File.WriteAllBytes(path, replace == "<UTF16>" ? Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(bytes))).ToArray() : Encoding.UTF8.GetBytes(replace));
            return 1;
        }
        var text = Encoding.UTF8.GetString(bytes);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // An edit that no longer matches the content has to fail here, or the game would start on
        // undamaged files and the failure would point elsewhere. Only the first match is changed.
        Assert.True(at >= 0, $"\"{find}\" is not in {path}");
        var before = Encoding.UTF8.GetBytes(text[..at]);
        var after = Encoding.UTF8.GetBytes(text[(at + find.Length)..]);
        // The replacement is cut at each marker and joined with the byte 0xFF: "Frig<FF>ate"
        // becomes the bytes of "Frig", then 0xFF, then those of "ate". Without a marker the single
        // part passes through unchanged, and an empty replacement deletes the found text.
        var middle = replace.Split("<FF>").Select(Encoding.UTF8.GetBytes).Aggregate((a, b) => a.Concat(new byte[] { 0xFF }).Concat(b).ToArray());
        File.WriteAllBytes(path, before.Concat(middle).Concat(after).ToArray());
        return text.AsSpan(0, at).Count('\n') + 1;
    }

    /// <summary>
    /// Copies each file with its path below the source folder. Folders are made only where a file
    /// needs one, so empty ones are not copied, and File.Copy throws if a target already exists;
    /// the destination has to be new.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
