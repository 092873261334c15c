/*
 * Run prepares a temporary folder with a copy of the content and a known good profile, then takes
 * its cases one after another. Mutator damages the bytes, and ProfileCase or ContentCase either
 * loads them in this process or hands the folder to App, which starts the built game. Each returns
 * an outcome and a detail, and the parent counts an outcome that starts with FAIL as a failure.
 * Preferences, content root and price list are reached through static members, so cases must not
 * run side by side in one process, and each case has to undo or reset what it changed.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Tools.Fuzz;

/// <summary>
/// Runs cases in this process through the game's own code: a damaged profile through the store and the profile
/// facade as a start reads them (then two saves and a second start), a damaged content file through every loader
/// the game has (resources, scenes, build list, layers, language files, tables, catalogue). Every K-th case is
/// also run through the built game, headless. One line per case on stdout.
/// </summary>
internal static class Worker
{
    /// <summary>
    /// MakeGoodProfile writes these two numbers and HoldsGoodProfile looks for them; together they
    /// define what a kept profile is.
    /// </summary>
    private const int GoodCoins = 1400;
    private const int GoodShips = 4;

    private static string s_temp = "";
    /// <summary>
    /// Filled by MakeGoodProfile, as is the loadout below, so that must run before the first
    /// profile case.
    /// </summary>
    private static byte[] s_goodStore = Array.Empty<byte>();
    private static StartLoadout s_loadout = null!;

    /// <summary>
    /// Runs cases from up to but not including to. A case also goes through the built game when its
    /// number divides by appEvery, so 25 picks 0, 25, 50; zero or less turns that off. The return
    /// value is 0 whatever the outcomes, since failures travel in the RESULT lines.
    /// </summary>
    public static int Run(int from, int to, int seed, int appEvery)
    {
        // Standard output carries the lines the parent parses, so log text is kept off the
        // console.
        Log.ConsoleEnabled = false;
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        // The process id keeps workers that run at the same time out of each other's folders.
        s_temp = Path.Combine(Path.GetTempPath(), "broadside-fuzz-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(s_temp);
        var source = ContentRoot.Path;
        var content = Path.Combine(s_temp, "content");
        // Cases overwrite content files in place, so they work on this copy and leave the source
        // alone.
        CopyTree(source, content);
        var files = new ContentFiles(content);
        try
        {
            MakeGoodProfile();
            for (int n = from; n < to; n++)
            {
                var c = Case.Make(n, seed);
                // Sent and flushed before the work begins, so that if the case kills or hangs the
                // process the parent already knows which one it was.
                Console.Out.WriteLine($"START\t{n}");
                Console.Out.Flush();
                string outcome, detail;
                try
                {
                    (outcome, detail) = c.IsProfile ? ProfileCase(c, appEvery > 0 && n % appEvery == 0) : ContentCase(c, files, appEvery > 0 && n % appEvery == 0);
                }
                catch (Exception ex)
                {
                    (outcome, detail) = ($"FAIL {ex.GetType().Name} escaped the case", OneLine(ex.Message));
                }
                // Fields are split on tabs and records on line ends, which is why the detail goes
                // through OneLine first.
                Console.Out.WriteLine($"RESULT\t{n}\t{outcome}\t{OneLine(detail)}");
                Console.Out.Flush();
            }
        }
        finally
        {
            // A file still held open leaves the folder behind but does not change the worker's
            // result.
            try
            {
                Directory.Delete(s_temp, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    // ---- the profile ----

    /// <summary>A profile as the game writes it, with progress to lose: 1400 coins, four ships, the tutorial done.</summary>
    private static void MakeGoodProfile()
    {
        var dir = Path.Combine(s_temp, "good");
        Directory.CreateDirectory(dir);
        using var host = new HeadlessHost(0.02);
        Prefs.UseFolder(dir);
        PriceList.Reset();
        _ = new BaseGO();
        PriceList.Initialize();
        s_loadout = Resources.Load<StartLoadout>(StartLoadout.ResourcePath)!;
        var data = new PlayerData(s_loadout);
        PlayerData.CoinsLobbyAmount = GoodCoins;
        PlayerData.IsTutorialMissionFinished = true;
        // The initial ship is left out of the choice and three others are added, which with the
        // one from the loadout makes the four that HoldsGoodProfile expects.
        foreach (var template in BaseGO.m_Ships.Values.Where(t => t.Name != s_loadout.InitialShip!.Name).Take(GoodShips - 1))
        {
            var ship = new ShipData();
            ship.InitByGO(template);
            PlayerData.m_Ships[ship.ShipId] = ship;
        }
        data.SaveData();
        data.SaveData();
        s_goodStore = File.ReadAllBytes(Prefs.FilePath);
        // Checked at once, because a wrong baseline would make later cases report a lost good copy
        // that never existed.
        if (!HoldsGoodProfile(Prefs.FilePath)) throw new InvalidOperationException("the good profile was not written");
    }

    private static (string, string) ProfileCase(Case c, bool viaApp)
    {
        // Seeded from the case, so the same case number and seed repeat the same damage.
        var rng = new Random(c.Seed);
        byte[] store;
        string what;
        // Damage lands on one of two levels: the bytes of the whole store file, or only the
        // profile text held as a string inside it.
        if (c.Kind == Kind.ProfileStore)
        {
            (store, what) = Mutator.Apply(s_goodStore, c.Mutation, rng, "", Array.Empty<string>());
        }
        else
        {
            using var doc = JsonDocument.Parse(s_goodStore);
            var text = doc.RootElement.GetProperty(PlayerData.DataKey).GetString()!;
            // A cycle needs resources that refer to each other and profile text is given none, so
            // that mutation becomes a deleted key.
            var (inner, w) = Mutator.Apply(Encoding.UTF8.GetBytes(text), c.Mutation == Mutation.Cycle ? Mutation.DeleteKey : c.Mutation, rng, "", Array.Empty<string>());
            what = "profile text: " + w;
            store = StoreWith(doc.RootElement, inner);
        }
        var dir = Path.Combine(s_temp, "case");
        // Emptied first, so nothing an earlier case saved can be read by this one.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Prefs.FileName), store);
        // The backup starts out good, so there is a good copy to lose in every profile case.
        File.WriteAllBytes(Path.Combine(dir, Prefs.FileName + ".bak"), s_goodStore);

        if (viaApp) return App(dir, null, what, profile: true);

        // Opened before the host and read after its disposal, so start and shutdown messages are
        // both examined.
        using var log = Log.Capture();
        using (var host = new HeadlessHost(0.02))
        {
            Prefs.UseFolder(dir);
            _ = new BaseGO();
            PlayerData.ClearMissionReward();
            var data = new PlayerData(s_loadout);
            PlayerData.ClampToPriceTables();
            // The good copy has to outlive two saves: afterwards it is looked for in the store and
            // in its .bak file.
            data.SaveData();
            data.SaveData();
            // The next start reads what this one left.
            Prefs.Reload();
            _ = new BaseGO();
            PlayerData.ClearMissionReward();
            _ = new PlayerData(s_loadout);
        }
        var messages = log.Messages().ToList();
        // Lines of a .NET stack trace begin with three spaces and "at", so a trace that was caught
        // and logged still fails the case.
        if (messages.Any(m => m.Contains("   at ", StringComparison.Ordinal))) return ("FAIL stack trace in the log", what);
        var outcome = ProfileOutcome(log);
        // A read without warnings or errors passes without a look at the files. Any other outcome
        // needs 1400 coins and four ships in the store or its backup.
        bool kept = outcome == "profile read clean"
            || HoldsGoodProfile(Path.Combine(dir, Prefs.FileName)) || HoldsGoodProfile(Path.Combine(dir, Prefs.FileName + ".bak"));
        if (!kept) return ("FAIL lost good copy", what + "; " + string.Join(" | ", log.Messages(LogLevel.Error).Take(2)));
        return (outcome, what);
    }

    private static string ProfileOutcome(LogCapture log)
    {
        // The first match wins, so a log with several of these messages is filed under the
        // earliest test. The phrases must match the game's log wording; a message that is reworded
        // falls through to the last outcome.
        if (log.Contains("Preference store read from the backup")) return "profile: store set aside, backup store read";
        if (log.Contains("Profile read from the backup")) return "profile: text kept aside, backup profile read";
        if (log.Contains("value(s) replaced")) return "profile: values replaced, text kept aside";
        if (!log.Messages(LogLevel.Warning).Any() && !log.Messages(LogLevel.Error).Any()) return "profile read clean";
        return "profile read, warnings logged";
    }

    /// <summary>The store with the profile text's bytes put back as they are (bad UTF-8 stays bad), the rest as written.</summary>
    private static byte[] StoreWith(JsonElement root, byte[] profile)
    {
        // Assembled as bytes because a JSON writer working on strings would replace invalid UTF-8
        // and so undo part of the damage.
        var sb = new MemoryStream();
        void Put(string s) => sb.Write(Encoding.UTF8.GetBytes(s));
        Put("{\n");
        bool first = true;
        foreach (var p in root.EnumerateObject())
        {
            if (!first) Put(",\n");
            first = false;
            Put("  " + JsonSerializer.Serialize(p.Name) + ": ");
            if (p.Name != PlayerData.DataKey)
            {
                Put(p.Value.GetRawText());
                continue;
            }
            sb.WriteByte((byte)'"');
            foreach (var b in profile)
            {
                if (b == '"' || b == '\\') { sb.WriteByte((byte)'\\'); sb.WriteByte(b); }
                else if (b < 0x20) Put($"\\u{b:x4}");
                else sb.WriteByte(b);
            }
            sb.WriteByte((byte)'"');
        }
        Put("\n}\n");
        return sb.ToArray();
    }

    private static bool HoldsGoodProfile(string storeFile)
    {
        // The profile is JSON inside a JSON string, hence two parses. A missing file, broken JSON,
        // an absent key or a value of the wrong type all mean the good profile is not there.
        try
        {
            using var store = JsonDocument.Parse(File.ReadAllBytes(storeFile));
            using var profile = JsonDocument.Parse(store.RootElement.GetProperty(PlayerData.DataKey).GetString()!);
            return profile.RootElement.GetProperty("Coins").GetInt32() == GoodCoins && profile.RootElement.GetProperty("ShipDataList").GetArrayLength() == GoodShips;
        }
        catch (Exception ex) when (ex is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return false;
        }
    }

    // ---- content ----

    private static (string, string) ContentCase(Case c, ContentFiles files, bool viaApp)
    {
        var rng = new Random(c.Seed);
        var rel = files.Pick(c.Kind, rng);
        var path = Path.Combine(files.Root, rel);
        var original = File.ReadAllBytes(path);
        var self = c.Kind is Kind.Template or Kind.DataAsset ? ContentFiles.ResourceName(rel) : "";
        // Only templates and data assets have a resource name to build a cycle from; for other
        // kinds the mutation becomes a deleted key.
        var mutation = c.Mutation == Mutation.Cycle && c.Kind is not (Kind.Template or Kind.DataAsset) ? Mutation.DeleteKey : c.Mutation;
        var (bytes, what) = Mutator.Apply(original, mutation, rng, self, files.TemplateResources);
        what = $"{rel}: {what}";
        File.WriteAllBytes(path, bytes);
        try
        {
            if (viaApp) return App(Path.Combine(s_temp, "appdata"), files.Root, what, profile: false);
            return LoadEverything(files, what);
        }
        finally
        {
            // Put back even when loading throws, otherwise the next case would run on this damage
            // as well as its own.
            File.WriteAllBytes(path, original);
        }
    }

    /// <summary>Every loader of the game over the content: a content error is one line naming its file; anything else escaping is a fault.</summary>
    private static (string, string) LoadEverything(ContentFiles files, string what)
    {
        using var log = Log.Capture();
        // Points the loaders at the damaged copy; the finally block takes the override away again.
        ContentRoot.Override(files.Root);
        PriceList.Reset();
        try
        {
            using var host = new HeadlessHost(0.02);
            // The results here and below are discarded: only what is thrown or logged counts.
            _ = host.Runtime.Scenes.BuildList;
            _ = Layers.NameToLayer("Water");
            _ = Resources.LoadAll("");
            foreach (var scene in files.Scenes) _ = ContentBinder.ReadScene(JsonText.Load(Path.Combine(files.Root, scene)));
            foreach (var lang in files.Languages) _ = LocalizationManager.ReadLanguageFile(Path.Combine(files.Root, lang));
            ContentTables.LoadAll();
            _ = new BaseGO();
        }
        catch (Exception ex) when (ContentException.Find(ex) is { } error)
        {
            // Refusing damaged content is an accepted outcome, provided the message is a single
            // line and no stack trace was logged on the way.
            if (error.Message.Contains('\n', StringComparison.Ordinal)) return ("FAIL content error of more than one line", what);
            if (log.Messages().Any(m => m.Contains("   at ", StringComparison.Ordinal))) return ("FAIL stack trace in the log", what);
            return ("content refused with one line (file:line: reason)", what + " -> " + error.Message);
        }
        catch (Exception ex)
        {
            // Reached only when ContentException.Find finds no content error in the exception.
            return ($"FAIL {ex.GetType().Name} while loading", what + " -> " + ex.Message);
        }
        finally
        {
            ContentRoot.Override(null);
        }
        if (log.Messages().Any(m => m.Contains("   at ", StringComparison.Ordinal))) return ("FAIL stack trace in the log", what);
        // Errors outrank warnings when both were logged.
        return (log.Messages(LogLevel.Error).Any() ? "content loaded, errors logged" : log.Messages(LogLevel.Warning).Any() ? "content loaded, warnings logged" : "content loaded clean", what);
    }

    // ---- the built game ----

    private static string AppDll
    {
        get
        {
            // tools/Fuzz/bin/CONFIG/TFM/ -> src/App/bin/CONFIG/TFM/Broadside.dll
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = baseDir.Name, config = baseDir.Parent!.Name;
            // Five steps up: configuration, bin, Fuzz, tools, repository root. The game has to be
            // built already with the same configuration and target framework as this tool.
            var repo = baseDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(repo, "src", "App", "bin", config, tfm, "Broadside.dll");
        }
    }

    /// <summary>The built game headless over the case: exit 0, 1 (one line) or 2, never a stack trace, a crash or a hang; the good profile kept.</summary>
    private static (string, string) App(string dataDir, string? content, string what, bool profile)
    {
        // A content run starts with no saved data. For a profile run the folder holds the damaged
        // store and its backup, so it must stay.
        if (!profile)
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The frame limit lets a healthy run end by itself.
        foreach (var a in new[] { "exec", AppDll, "--headless", "--frames", "120", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["BROADSIDE_LANG"] = "en_US";
        if (content is not null) psi.Environment["BROADSIDE_CONTENT"] = content;
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; waiting first could leave it blocked on a
        // full pipe and reported as a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Shorter than the parent's 120 s, so a hung game is reported from here before the parent
        // gives up on the whole worker.
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            return ("FAIL game hang (90 s)", what);
        }
        var output = stdout.Result + stderr.Result;
        if (output.Contains("   at ", StringComparison.Ordinal) || output.Contains("Unhandled", StringComparison.Ordinal)) return ($"FAIL game stack trace (exit {p.ExitCode})", what);
        // Other codes, such as 134 after an abort on Linux, count as a crash.
        if (p.ExitCode is not (0 or 1 or 2)) return ($"FAIL game exit {p.ExitCode}", what);
        if (p.ExitCode == 1 && stderr.Result.Trim().Split('\n').Length != 1) return ("FAIL game exit 1 without its one line", what + " -> " + OneLine(stderr.Result));
        if (profile && !HoldsGoodProfile(Path.Combine(dataDir, Prefs.FileName)) && !HoldsGoodProfile(Path.Combine(dataDir, Prefs.FileName + ".bak")))
            return ("FAIL game lost good copy", what);
        return ($"built game exit {p.ExitCode}{(p.ExitCode == 1 ? " with one line" : "")}", what + (p.ExitCode == 1 ? " -> " + OneLine(stderr.Result) : ""));
    }

    private static string OneLine(string s)
    {
        // Tabs and line ends would break the parent's parsing. Text over 300 characters is cut
        // there and gets three dots, so the longest result has 303.
        s = s.ReplaceLineEndings(" ").Replace('\t', ' ');
        return s.Length > 300 ? s[..300] + "..." : s;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source root keeps the tree's shape. Only files are
            // enumerated, so empty folders are not copied.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
