/*
 * Times three jobs against the bare file work they cannot avoid, and prints the largest of the
 * three ratios as the figure. Run works in a throwaway folder that it hands to Prefs, and each
 * timing goes through Median. The steps depend on one another through static tables: the catalogue
 * rounds fill BaseGO, BuildProfile draws officers and ships from it and saves, and only then is
 * there a profile to load, measure and read back raw.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Bench;

/// <summary>
/// Loading the whole catalogue with every price table as a ratio to reading the same bytes from disk; loading a large
/// profile as a ratio to reading the same bytes and parsing them with System.Text.Json (the store, and the profile's
/// text within it), the least a load must do; saving that profile as a ratio to writing, flushing to disk and renaming
/// the same bytes.
/// </summary>
public sealed class ProfileIoBenchmark : IBenchmark
{
    /// <summary>
    /// An odd count gives a true middle: of 31 sorted times, index 15 has 15 on either side.
    /// </summary>
    private const int Rounds = 31;
    private const int WarmUps = 40;
    private const int Ships = 50;
    /// <summary>
    /// Must stay at least as large as Ships, because ship number i takes officer number i as its
    /// captain.
    /// </summary>
    private const int Officers = 100;

    public string Name => "profile-io";

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "broadside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Prefs.UseFolder(dir);
            var contentFiles = Directory.GetFiles(ContentRoot.ResourcesPath, "*", SearchOption.AllDirectories);
            long contentBytes = contentFiles.Sum(f => new FileInfo(f).Length);

            // The cache and the price list are emptied inside the timed action; otherwise the
            // rounds after the first would find the catalogue already loaded.
            double catalogue = Median(() =>
            {
                Resources.ClearCache();
                PriceList.Reset();
                _ = new BaseGO();
                PriceList.Initialize();
            });
            double catalogueRead = Median(() =>
            {
                // The list of files was made beforehand, so searching the folders is not counted
                // in this baseline.
                foreach (var f in contentFiles) _ = File.ReadAllBytes(f);
            });

            var loadout = Resources.Load<StartLoadout>(StartLoadout.ResourcePath) ?? throw new InvalidOperationException("no start loadout");
            var data = BuildProfile(loadout);
            double save = Median(() => data.SaveData());
            double load = Median(() =>
            {
                // Reload is part of the timed work. The constructor then fills the static tables
                // of PlayerData, which the count check below reads.
                Prefs.Reload();
                data = new PlayerData(loadout);
            });
            // A load that dropped entries would look fast, so the counts are checked before any
            // ratio is printed.
            if (PlayerData.m_Officers.Count != Officers || PlayerData.m_Ships.Count != Ships) throw new InvalidOperationException("the profile did not load whole");
            var profile = File.ReadAllBytes(Prefs.FilePath);
            double profileRead = Median(() =>
            {
                // Two parses are needed because the profile is JSON text held as a string inside
                // the JSON store. Other strings are only fetched, and values that are not strings
                // are passed over.
                using var store = JsonDocument.Parse(File.ReadAllBytes(Prefs.FilePath));
                foreach (var p in store.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) continue;
                    var text = p.Value.GetString()!;
                    if (p.Name == PlayerData.DataKey)
                    {
                        using var inner = JsonDocument.Parse(text);
                    }
                }
            });
            var rawPath = Path.Combine(dir, "raw.json");
            double rawWrite = Median(() => DurableWrite(rawPath, profile));

            double catalogueRatio = catalogue / catalogueRead;
            double saveRatio = save / rawWrite;
            double loadRatio = load / profileRead;
            Console.WriteLine($"catalogue and price tables: {contentFiles.Length} files, {contentBytes} bytes; load {Ms(catalogue)} ms, raw read {Ms(catalogueRead)} ms, ratio {F(catalogueRatio)}");
            Console.WriteLine($"profile of {Ships} ships and {Officers} officers: {profile.Length} bytes; save {Ms(save)} ms against writing, flushing to disk and renaming the same bytes {Ms(rawWrite)} ms, ratio {F(saveRatio)}");
            Console.WriteLine($"profile load {Ms(load)} ms against reading and parsing the same bytes {Ms(profileRead)} ms, ratio {F(loadRatio)}");
            // The worst ratio stands for the whole benchmark: 1.50, 2.10 and 1.80 print as 2.10.
            Console.WriteLine($"{Name}: {F(Math.Max(catalogueRatio, Math.Max(saveRatio, loadRatio)))}");
        }
        finally
        {
            // Prefs is taken off the folder before the folder is deleted. A deletion that fails
            // with an IOException is ignored, so a leftover folder does not spoil a finished run.
            Prefs.UseFolder(null);
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The least a durable save must do: write a temporary file, flush it to the disk, rename it over the old one.</summary>
    private static void DurableWrite(string path, byte[] bytes)
    {
        // The temporary file lies beside its target, which keeps the move a rename within one
        // folder.
        var tmp = path + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Tops the catalogue up to 100 officers with renamed clones, then the profile up to 50 ships,
    /// and saves it. The catalogue must hold at least one officer and one ship template, as First
    /// and the modulo below fail on empty tables.
    /// </summary>
    private static PlayerData BuildProfile(StartLoadout loadout)
    {
        var template = BaseGO.m_Officers.Values.First();
        for (int i = BaseGO.m_Officers.Count; i < Officers; i++)
        {
            var o = template.CloneNamed<Officer>();
            // The name is also the table key, so the index keeps clones apart: a catalogue of 12
            // officers gains numbers 12 to 99.
            o.Name = "Bench Officer " + i.ToString(CultureInfo.InvariantCulture);
            BaseGO.m_Officers[o.Name] = o;
        }
        var data = new PlayerData(loadout);
        foreach (var o in BaseGO.m_Officers.Values) PlayerData.m_Officers[o.Name] = o;
        var templates = BaseGO.m_Ships.Values.ToList();
        for (int i = PlayerData.m_Ships.Count; i < Ships; i++)
        {
            var ship = new ShipData();
            // Templates are used in turn: with 8 of them, ship 10 is built from template 2. The
            // index in ShipId keeps ships of the same template from overwriting each other.
            ship.InitByGO(templates[i % templates.Count]);
            ship.ShipId = ship.ShipTextName + "-" + i.ToString(CultureInfo.InvariantCulture);
            ship.ShipCaptain = PlayerData.m_Officers.GetAt(i).Key;
            ship.RiseSailLevel();
            PlayerData.m_Ships[ship.ShipId] = ship;
        }
        // Skipping the first 50 officers passes over those in captain positions, so positions 50
        // to 57 become the crew.
        foreach (var o in PlayerData.m_Officers.Values.Skip(Ships).Take(8)) PlayerData.SetOfficerInCrew(o.Name);
        data.SaveData();
        return data;
    }

    /// <summary>The median time of one run in seconds, after enough warm-up runs for the code to be fully compiled.</summary>
    private static double Median(Action action)
    {
        for (int i = 0; i < WarmUps; i++) action();
        var times = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalSeconds;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }

    private static string Ms(double seconds) => (seconds * 1000).ToString("0.000", CultureInfo.InvariantCulture);

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
