/*
 * Turns the player's profile record into compact JSON text and back. Write walks the record
 * through one helper per nested type and returns a string. Read parses a text, refuses one that is
 * no object or lacks a required key, then fills a new record through matching Read helpers that
 * share one Reader, which gathers notes on the values it replaced. Writer and reader spell out the
 * keys separately, so a renamed or added field has to change on both sides. The officer catalogue
 * must be filled before Read runs, because officers are looked up in it by name.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>A profile text that cannot be read as the record: says what and where.</summary>
public sealed class ProfileFormatException : Exception
{
    public ProfileFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The profile's JSON text: every key of every record on every save, in the record's field order; date-time
/// numbers as exact 64-bit integers; floats in the invariant shortest round-trip form; officers by asset name.
/// Reading takes a missing key or null as the field's default and ignores unknown keys. Only a text that is not
/// a JSON object cannot be read; a value of the wrong kind or out of range is reported and replaced, field by field.
/// </summary>
public static class ProfileJson
{
    /// <summary>
    /// The relaxed encoder leaves characters such as é, &lt; and &amp; as they are, which keeps
    /// names readable and short. Quotes, backslashes and control characters are still escaped, so
    /// the output stays valid JSON.
    /// </summary>
    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    // One buffer and writer per thread, reused by every save (the text is copied out of it).
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    /// <summary>
    /// A thread-static field starts as null on each new thread, and an initializer here would run
    /// for one thread alone; that is why Write creates both objects on first use.
    /// </summary>
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// OfficerDataList must not be null, as its loop reads it directly; the other lists go through
    /// helpers that write null as an empty array. The thread's writer is shared, so nothing called
    /// from here may start another Write on the same thread.
    /// </summary>
    public static string Write(PlayerDataStruct d)
    {
        // 16 KB is the starting capacity. The buffer grows when a profile needs more, and the
        // thread keeps the grown size for its next save.
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        buffer.ResetWrittenCount();
        var w = t_writer ??= new Utf8JsonWriter(buffer, s_writerOptions);
        // Binds the reused writer to the buffer again and clears its nesting state, so that
        // WriteStartObject is accepted as the start of a new document.
        w.Reset(buffer);
        // A number such as NaN makes WriteNumber throw halfway through the object. The finally
        // block then drops the partial output, so the next save on this thread starts clean.
        try
        {
            w.WriteStartObject();
            w.WriteBoolean("Sound", d.Sound);
            w.WriteNumber("Coins", d.Coins);
            w.WriteNumber("Crystals", d.Crystals);
            w.WriteNumber("MapParts", d.MapParts);
            WriteOfficers(w, "OfficersAward", d.OfficersAward);
            w.WriteNumber("LastTimeOfAdsCoins", d.LastTimeOfAdsCoins);
            w.WriteNumber("LastTimeChangingDailyOffer", d.LastTimeChangingDailyOffer);
            w.WriteNumber("IndexOfDayOffer", d.IndexOfDayOffer);
            w.WriteString("DateLastReceiptAward", d.DateLastReceiptAward ?? "");
            w.WriteNumber("IndexLastAward", d.IndexLastAward);
            w.WritePropertyName("CaptainData");
            // A null captain is written as a record of defaults, not as null: CaptainData is among
            // RequiredKeys, and Read would refuse a text where it is null.
            WriteCaptain(w, d.CaptainData ?? new CaptainData());
            w.WriteStartArray("OfficerDataList");
            foreach (var o in d.OfficerDataList) WriteOfficerData(w, o);
            w.WriteEndArray();
            WriteStrings(w, "PlayerCrew", d.PlayerCrew);
            WriteShips(w, "ShipDataList", d.ShipDataList);
            WriteMissions(w, "CompletedMissions", d.CompletedMissions);
            WriteMissions(w, "OpenBonusMissions", d.OpenBonusMissions);
            w.WritePropertyName("RuntimeMissionData");
            WriteRuntime(w, d.RuntimeMissionData ?? new RuntimeMissionData());
            w.WriteBoolean("IsTutorialFinished", d.IsTutorialFinished);
            w.WriteBoolean("IsFirstFinished", d.IsFirstFinished);
            w.WriteBoolean("NeedHelpingHand", d.NeedHelpingHand);
            w.WriteEndObject();
            // The writer holds its last bytes back until it is flushed; without this call
            // WrittenSpan would miss the end of the text.
            w.Flush();
            // The string is built before the finally block runs, so resetting the buffer there
            // cannot touch the result.
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            w.Reset();
            buffer.ResetWrittenCount();
        }
    }

    /// <summary>Parses a profile text into a new record (before its load preparation).</summary>
    public static PlayerDataStruct Read(string text) => Read(text, out _);

    /// <summary>
    /// Parses a profile text into a new record (before its load preparation); problems lists each value that was
    /// replaced, with its JSON path. Throws only when the text is not a JSON object.
    /// </summary>
    public static PlayerDataStruct Read(string text, out IReadOnlyList<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text ?? "");
        }
        catch (JsonException ex)
        {
            throw new ProfileFormatException($"not valid JSON at line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}", ex);
        }
        // The elements point into the document's memory and are unusable once it is disposed, so
        // the whole record is built inside this block. The strings taken from it are copies and
        // outlive it.
        using (doc)
        {
            // Parse checks syntax but does not decode escapes; GetString does that later, within
            // the reader. A bad escape therefore surfaces here, and it refuses the whole profile
            // where a value of the wrong kind costs one field.
            try
            {
                return Read(doc.RootElement, out problems);
            }
            catch (InvalidOperationException ex)
            {
                // An escape such as "\ud800" names half a character: the text is not a profile that can be read.
                throw new ProfileFormatException("a text holds a lone surrogate escape (half of a character)", ex);
            }
        }
    }

    /// <summary>
    /// Keys every save writes whose default would cost the player progress: a text without any of them is not a
    /// profile of this player but damage (an emptied or cut text), and is never read as one filled with defaults.
    /// </summary>
    public static readonly IReadOnlyList<string> RequiredKeys = new[]
    {
        "Coins", "Crystals", "CaptainData", "OfficerDataList", "ShipDataList", "CompletedMissions", "OpenBonusMissions",
        "IsTutorialFinished", "IsFirstFinished",
    };

    /// <summary>
    /// Fills the record from the parsed root. The checks on the root and the required keys throw;
    /// past them, a bad value is replaced and noted.
    /// </summary>
    private static PlayerDataStruct Read(JsonElement root, out IReadOnlyList<string> problems)
    {
        {
            // This has to come first: TryGetProperty throws InvalidOperationException on anything
            // but an object, which the caller would report as a bad escape. A text of [] ends here
            // with "found Array".
            if (root.ValueKind != JsonValueKind.Object) throw new ProfileFormatException($"$: expected an object, found {root.ValueKind}");
            // Presence is what counts here, not the kind of value. "Coins": "ten" passes this
            // check and later becomes 0 with a problem noted, while "Coins": null refuses the
            // text. The missing keys are collected first so that one message names them together.
            var missing = RequiredKeys.Where(k => !root.TryGetProperty(k, out var v) || v.ValueKind == JsonValueKind.Null).ToList();
            if (missing.Count > 0)
                throw new ProfileFormatException($"$: {string.Join(", ", missing.Select(k => $"\"{k}\""))} missing or null; every saved profile has {(missing.Count == 1 ? "it" : "them")}");
            // One reader serves the whole text, nested records included, so the problems end up in
            // a single list in reading order.
            var r = new Reader();
            var d = new PlayerDataStruct();
            var o = new Obj(root, "$");
            // Passing the new record's own value as the default leaves the defaults to
            // PlayerDataStruct. The counts read through NonNegative fall back to 0 instead.
            d.Sound = r.Bool(o, "Sound", d.Sound);
            d.Coins = r.NonNegative(o, "Coins");
            d.Crystals = r.NonNegative(o, "Crystals");
            d.MapParts = r.NonNegative(o, "MapParts");
            d.OfficersAward = r.Officers(o, "OfficersAward");
            d.LastTimeOfAdsCoins = r.Long(o, "LastTimeOfAdsCoins", d.LastTimeOfAdsCoins);
            d.LastTimeChangingDailyOffer = r.Long(o, "LastTimeChangingDailyOffer", d.LastTimeChangingDailyOffer);
            d.IndexOfDayOffer = r.Int(o, "IndexOfDayOffer", d.IndexOfDayOffer);
            d.DateLastReceiptAward = r.String(o, "DateLastReceiptAward");
            d.IndexLastAward = r.Int(o, "IndexLastAward", d.IndexLastAward);
            d.CaptainData = r.Record(o, "CaptainData", ReadCaptain, static () => new CaptainData());
            d.OfficerDataList = r.List(o, "OfficerDataList", ReadOfficerData);
            d.PlayerCrew = r.Strings(o, "PlayerCrew");
            d.ShipDataList = r.List(o, "ShipDataList", ReadShip);
            d.CompletedMissions = r.List(o, "CompletedMissions", ReadMission);
            d.OpenBonusMissions = r.List(o, "OpenBonusMissions", ReadMission);
            d.RuntimeMissionData = r.Record(o, "RuntimeMissionData", ReadRuntime, static () => new RuntimeMissionData());
            d.IsTutorialFinished = r.Bool(o, "IsTutorialFinished", d.IsTutorialFinished);
            d.IsFirstFinished = r.Bool(o, "IsFirstFinished", d.IsFirstFinished);
            d.NeedHelpingHand = r.Bool(o, "NeedHelpingHand", d.NeedHelpingHand);
            problems = r.Problems;
            return d;
        }
    }

    // ---- writing ----

    private static void WriteCaptain(Utf8JsonWriter w, CaptainData c)
    {
        // Skills is an object of its own inside the captain, and ReadCaptain expects that nesting.
        // CurrentHP must be finite, since the writer refuses NaN and infinity.
        w.WriteStartObject();
        w.WriteString("CaptainName", c.CaptainName ?? "");
        w.WriteStartObject("Skills");
        w.WriteNumber("skill_navigation", c.Skills.skill_navigation);
        w.WriteNumber("skill_shooting", c.Skills.skill_shooting);
        w.WriteNumber("skill_lead", c.Skills.skill_lead);
        w.WriteNumber("skill_boarding", c.Skills.skill_boarding);
        w.WriteEndObject();
        w.WriteNumber("CurrentHP", c.CurrentHP);
        WritePerks(w, "CaptainPerkDataList", c.CaptainPerkDataList);
        WritePerks(w, "PerkDataList", c.PerkDataList);
        WriteStrings(w, "PurchasedPerks", c.PurchasedPerks);
        w.WriteEndObject();
    }

    private static void WriteOfficerData(Utf8JsonWriter w, OfficerData o)
    {
        w.WriteStartObject();
        w.WriteString("OfficerName", o.OfficerName ?? "");
        w.WriteNumber("Level", o.Level);
        w.WriteNumber("CurrentHP", o.CurrentHP);
        w.WriteBoolean("IsCapture", o.IsCapture);
        WritePerks(w, "PerkDataList", o.PerkDataList);
        w.WriteEndObject();
    }

    /// <summary>
    /// Each perk becomes an object with the single key PerkName, the shape ReadPerk expects. A null
    /// list gives an empty array, so the key is still present; a null entry would throw.
    /// </summary>
    private static void WritePerks(Utf8JsonWriter w, string key, List<PerkData>? perks)
    {
        w.WriteStartArray(key);
        foreach (var p in perks ?? new List<PerkData>())
        {
            w.WriteStartObject();
            w.WriteString("PerkName", p.PerkName ?? "");
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Serves both the fleet and the ships of a mission run, so the two lists share one format and
    /// ReadShip can read either.
    /// </summary>
    private static void WriteShips(Utf8JsonWriter w, string key, List<ShipData>? ships)
    {
        w.WriteStartArray(key);
        foreach (var s in ships ?? new List<ShipData>())
        {
            w.WriteStartObject();
            w.WriteString("ShipTextName", s.ShipTextName ?? "");
            w.WriteString("ShipId", s.ShipId ?? "");
            w.WriteString("ShipIcon", s.ShipIcon ?? "");
            w.WriteNumber("ShipHP", s.ShipHP);
            w.WriteNumber("CurrentBaseHp", s.CurrentBaseHp);
            w.WriteNumber("CurrentSailHp", s.CurrentSailHp);
            w.WriteNumber("ShipSpeed", s.ShipSpeed);
            w.WriteNumber("ShipBaseDamage", s.ShipBaseDamage);
            w.WriteNumber("CooldownTime", s.CooldownTime);
            w.WriteStartArray("Cannons");
            foreach (var c in s.Cannons ?? new List<Cannon>())
            {
                w.WriteStartObject();
                // The side is stored as its number, which ties saved texts to the enum's values:
                // renumbering ShipSideName would move cannons to other sides in existing profiles.
                w.WriteNumber("SideName", (int)c.SideName);
                w.WriteNumber("CannonLevel", c.CannonLevel);
                w.WriteNumber("CannonsAmount", c.CannonsAmount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("SailLevel", s.SailLevel);
            w.WriteString("ShipCaptain", s.ShipCaptain ?? "");
            w.WriteString("ShipTemplateName", s.ShipTemplateName ?? "");
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteMissions(Utf8JsonWriter w, string key, List<MissionData>? missions)
    {
        w.WriteStartArray(key);
        foreach (var m in missions ?? new List<MissionData>())
        {
            w.WriteStartObject();
            w.WriteString("MissionName", m.MissionName ?? "");
            w.WriteNumber("CollectedDiamonds", m.CollectedDiamonds);
            w.WriteNumber("CollectedMapParts", m.CollectedMapParts);
            WriteOfficers(w, "CollectedOfficers", m.CollectedOfficers);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Written whether or not a run is active; IsCurrentlyActive carries that state. Ships is the
    /// snapshot from which ProfileFleet builds the ships of a resumed run, with their hull and sail
    /// health.
    /// </summary>
    private static void WriteRuntime(Utf8JsonWriter w, RuntimeMissionData r)
    {
        w.WriteStartObject();
        w.WriteString("MissionName", r.MissionName ?? "");
        w.WriteNumber("LastCompletedLevel", r.LastCompletedLevel);
        w.WriteNumber("LevelExperience", r.LevelExperience);
        w.WriteNumber("UiLevel", r.UiLevel);
        w.WriteNumber("CoinsAmount", r.CoinsAmount);
        w.WriteNumber("GemsAmount", r.GemsAmount);
        w.WriteNumber("GemsAmount_UpWindow", r.GemsAmount_UpWindow);
        w.WriteNumber("MapPartsAmount", r.MapPartsAmount);
        WriteOfficers(w, "OfficersAwardAmount", r.OfficersAwardAmount);
        w.WriteBoolean("IsResurrectActivated", r.IsResurrectActivated);
        WriteShips(w, "Ships", r.Ships);
        w.WriteBoolean("IsCurrentlyActive", r.IsCurrentlyActive);
        w.WriteEndObject();
    }

    /// <summary>Officers by asset name, which names the same officer after a restart.</summary>
    private static void WriteOfficers(Utf8JsonWriter w, string key, List<Officer>? officers)
    {
        w.WriteStartArray(key);
        // Null entries are skipped, so a list with gaps comes back shorter than it was.
        foreach (var o in officers ?? new List<Officer>()) if (o is not null) w.WriteStringValue(o.Name);
        w.WriteEndArray();
    }

    private static void WriteStrings(Utf8JsonWriter w, string key, List<string>? items)
    {
        w.WriteStartArray(key);
        // Unlike a null officer, a null text keeps its place as an empty text, because a null in
        // the array would be skipped on reading.
        foreach (var s in items ?? new List<string>()) w.WriteStringValue(s ?? "");
        w.WriteEndArray();
    }

    // ---- reading ----

    private static CaptainData ReadCaptain(Reader r, Obj o)
    {
        var c = new CaptainData { CaptainName = r.String(o, "CaptainName") };
        // Without a Skills object the default SkillInfo is used; within one, a missing or negative
        // skill becomes 0. The lambda receives the same reader, so its problems join the common
        // list.
        c.Skills = r.Record(o, "Skills", static (rr, so) => new SkillInfo(
            rr.NonNegative(so, "skill_navigation"), rr.NonNegative(so, "skill_shooting"), rr.NonNegative(so, "skill_lead"), rr.NonNegative(so, "skill_boarding")),
            static () => default);
        c.CurrentHP = r.Float(o, "CurrentHP", 0f, min: 0f);
        c.CaptainPerkDataList = r.List(o, "CaptainPerkDataList", ReadPerk);
        c.PerkDataList = r.List(o, "PerkDataList", ReadPerk);
        c.PurchasedPerks = r.Strings(o, "PurchasedPerks");
        return c;
    }

    private static PerkData ReadPerk(Reader r, Obj o) => new(r.String(o, "PerkName"));

    private static OfficerData ReadOfficerData(Reader r, Obj o) => new()
    {
        OfficerName = r.String(o, "OfficerName"),
        Level = r.NonNegative(o, "Level"),
        CurrentHP = r.Float(o, "CurrentHP", 0f, min: 0f),
        IsCapture = r.Bool(o, "IsCapture", false),
        PerkDataList = r.List(o, "PerkDataList", ReadPerk),
    };

    /// <summary>
    /// Reads one ship of the fleet or of a run's snapshot. ShipPrefabName is consulted when
    /// ShipTemplateName comes out empty, be it missing, null or of the wrong kind. Upper limits on
    /// cannons and sails are left to ProfileLimits, which needs the loaded content.
    /// </summary>
    private static ShipData ReadShip(Reader r, Obj o)
    {
        // Read ahead of the other fields because it caps CurrentBaseHp: with ShipHP 100, a hull
        // health of 150 becomes 100 and is noted. A negative ShipHP becomes 0 first and so sets no
        // cap.
        int shipHp = r.NonNegative(o, "ShipHP");
        var s = new ShipData
        {
            ShipTextName = r.String(o, "ShipTextName"),
            ShipId = r.String(o, "ShipId"),
            ShipIcon = r.String(o, "ShipIcon"),
            ShipHP = shipHp,
            // A ship of unknown strength (0) keeps whatever hull health it had, above 0.
            CurrentBaseHp = r.Int(o, "CurrentBaseHp", 0, min: 0, max: shipHp > 0 ? shipHp : int.MaxValue),
            CurrentSailHp = r.NonNegative(o, "CurrentSailHp"),
            ShipSpeed = r.Int(o, "ShipSpeed", 0),
            ShipBaseDamage = r.Int(o, "ShipBaseDamage", 0),
            CooldownTime = r.Float(o, "CooldownTime", 0f, min: 0f),
            Cannons = r.List(o, "Cannons", static (rr, co) => rr.Side(co, "SideName") is { } side
                ? new Cannon { SideName = side, CannonLevel = rr.NonNegative(co, "CannonLevel"), CannonsAmount = rr.NonNegative(co, "CannonsAmount") }
                : null),
            SailLevel = r.NonNegative(o, "SailLevel"),
            ShipCaptain = r.String(o, "ShipCaptain"),
            ShipTemplateName = r.String(o, "ShipTemplateName"),
        };
        // Older texts name the template under the lobby's name for it.
        if (s.ShipTemplateName.Length == 0) s.ShipTemplateName = r.String(o, "ShipPrefabName");
        return s;
    }

    private static MissionData ReadMission(Reader r, Obj o) => new()
    {
        MissionName = r.String(o, "MissionName"),
        CollectedDiamonds = r.NonNegative(o, "CollectedDiamonds"),
        CollectedMapParts = r.NonNegative(o, "CollectedMapParts"),
        CollectedOfficers = r.Officers(o, "CollectedOfficers"),
    };

    private static RuntimeMissionData ReadRuntime(Reader r, Obj o) => new()
    {
        MissionName = r.String(o, "MissionName"),
        LastCompletedLevel = r.NonNegative(o, "LastCompletedLevel"),
        LevelExperience = r.NonNegative(o, "LevelExperience"),
        UiLevel = r.Float(o, "UiLevel", 0f, min: 0f),
        CoinsAmount = r.NonNegative(o, "CoinsAmount"),
        GemsAmount = r.NonNegative(o, "GemsAmount"),
        GemsAmount_UpWindow = r.NonNegative(o, "GemsAmount_UpWindow"),
        MapPartsAmount = r.NonNegative(o, "MapPartsAmount"),
        OfficersAwardAmount = r.Officers(o, "OfficersAwardAmount"),
        IsResurrectActivated = r.Bool(o, "IsResurrectActivated", false),
        Ships = r.List(o, "Ships", ReadShip),
        IsCurrentlyActive = r.Bool(o, "IsCurrentlyActive", false),
    };

    /// <summary>
    /// Pairs a JSON object with its place in the text, such as $.ShipDataList[2].Cannons[0], for
    /// use in problem messages. Element must be of kind Object, or key lookups throw; the root
    /// check, Record and List see to that before they create one.
    /// </summary>
    private readonly record struct Obj(JsonElement Element, string Path);

    /// <summary>
    /// Reads values by key; a value of the wrong kind or out of its range is noted with its path and gives the
    /// field's default or the nearest value in range, so that one bad field never costs the rest of the profile.
    /// </summary>
    private sealed class Reader
    {
        /// <summary>
        /// Holds the values replaced or left out, as finished messages. Officer entries are the
        /// exception: an unknown name goes to the log, and an entry that is no text is dropped
        /// without a note.
        /// </summary>
        public List<string> Problems { get; } = new();

        /// <summary>
        /// Notes a value of the wrong kind and hands back the default, so callers can return the
        /// call directly. "Coins": "ten" gives: $.Coins: expected a whole number, found the text
        /// "ten"; 0 is used.
        /// </summary>
        private T Bad<T>(string path, string expected, JsonElement e, T def)
        {
            Problems.Add($"{path}: expected {expected}, found {Describe(e)}; {Show(def)} is used");
            return def;
        }

        /// <summary>
        /// Notes a number that had to be changed and returns the replacement. Coins of -5 gives:
        /// $.Coins: -5 is out of range; 0 is used.
        /// </summary>
        private T Clamped<T>(string path, string found, T value)
        {
            Problems.Add($"{path}: {found} is out of range; {Show(value)} is used");
            return value;
        }

        /// <summary>
        /// Numbers are formatted invariantly, so that 0.5 reads the same under every regional
        /// setting. Lists can be called empty because they are passed here before anything is added
        /// to them.
        /// </summary>
        private static string Show<T>(T value) => value switch
        {
            null => "none",
            string s => $"\"{Shorten(s)}\"",
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            System.Collections.ICollection => "an empty list",
            _ => "a record of defaults",
        };

        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{Shorten(e.GetString() ?? "")}\"",
            JsonValueKind.Number => $"the number {Shorten(e.GetRawText())}",
            _ => e.ValueKind.ToString().ToLowerInvariant(),
        };

        private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

        /// <summary>
        /// Treats a missing key and an explicit null alike, and neither is noted as a problem. If a
        /// key occurs twice in the object, the last one counts.
        /// </summary>
        private static bool Get(Obj o, string key, out JsonElement e)
        {
            if (o.Element.TryGetProperty(key, out e) && e.ValueKind != JsonValueKind.Null) return true;
            e = default;
            return false;
        }

        public bool Bool(Obj o, string key, bool def)
        {
            if (!Get(o, key, out var e)) return def;
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Bad($"{o.Path}.{key}", "true or false", e, def),
            };
        }

        /// <summary>
        /// The caller must keep min at or below max, since Math.Clamp throws otherwise. The default
        /// is returned as it is, without a range check.
        /// </summary>
        public int Int(Obj o, string key, int def, int min = int.MinValue, int max = int.MaxValue)
        {
            if (!Get(o, key, out var e)) return def;
            var path = $"{o.Path}.{key}";
            if (e.ValueKind != JsonValueKind.Number) return Bad(path, "a whole number", e, def);
            // TryGetInt32 accepts plain whole numbers within 32 bits. Fractions, exponents and
            // larger numbers go on to the line below, which cuts off the fraction and clamps: 3.7
            // gives 3, 1e3 gives 1000 and 3000000000 gives 2147483647, each noted as out of range.
            if (e.TryGetInt32(out int v))
                return v < min || v > max ? Clamped(path, e.GetRawText(), Math.Clamp(v, min, max)) : v;
            return Clamped(path, Shorten(e.GetRawText()), (int)Math.Clamp(Math.Truncate(AsDouble(e)), min, max));
        }

        public int NonNegative(Obj o, string key) => Int(o, key, 0, min: 0);

        public long Long(Obj o, string key, long def)
        {
            if (!Get(o, key, out var e)) return def;
            var path = $"{o.Path}.{key}";
            if (e.ValueKind != JsonValueKind.Number) return Bad(path, "a whole number", e, def);
            // The direct path keeps all 64 bits, which the date-time numbers need; a double holds
            // whole numbers exactly only up to 2^53.
            if (e.TryGetInt64(out long v)) return v;
            double d = Math.Truncate(AsDouble(e));
            // As a double, long.MaxValue rounds up to 2^63, so the comparison has to include
            // equality: that value would overflow the cast. 1e19 gives 9223372036854775807, and
            // 12.9 gives 12.
            return Clamped(path, Shorten(e.GetRawText()), d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d);
        }

        public float Float(Obj o, string key, float def, float min = float.MinValue)
        {
            if (!Get(o, key, out var e)) return def;
            var path = $"{o.Path}.{key}";
            if (e.ValueKind != JsonValueKind.Number) return Bad(path, "a number", e, def);
            // Clamped while still a double, so 1e39 or an infinity from AsDouble becomes the
            // largest float rather than an infinite one, which a later save could not write.
            float v = (float)Math.Clamp(AsDouble(e), float.MinValue, float.MaxValue);
            if (v < min) return Clamped(path, Shorten(e.GetRawText()), min);
            // The value is parsed directly as a float to get back exactly what was saved.
            // TryGetSingle can succeed with infinity for a number that is too large, hence the
            // finite check before the clamped value is used.
            return e.TryGetSingle(out float exact) && float.IsFinite(exact) ? exact : Clamped(path, Shorten(e.GetRawText()), v);
        }

        /// <summary>A number's value as a double; beyond the double range, the infinity of its sign.</summary>
        private static double AsDouble(JsonElement e) =>
            e.TryGetDouble(out double d) && double.IsFinite(d) ? d : e.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;

        public string String(Obj o, string key)
        {
            if (!Get(o, key, out var e)) return "";
            if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
            return Bad($"{o.Path}.{key}", "a text", e, "");
        }

        /// <summary>A ship side, or none when the value names no side.</summary>
        public ShipSideName? Side(Obj o, string key)
        {
            // Read without bounds so that a wrong side is seen rather than clamped onto a real
            // one: 7 loses its cannon record instead of becoming side 3. A missing key reads as
            // side 0 without a note.
            int v = Int(o, key, 0);
            if (v is >= 0 and <= 3) return (ShipSideName)v;
            Problems.Add($"{o.Path}.{key}: {v} is no ship side (0 to 3); the cannon record is left out");
            return null;
        }

        /// <summary>
        /// The default comes from a function, so each use gets its own object and two profiles
        /// cannot end up sharing one.
        /// </summary>
        public T Record<T>(Obj o, string key, Func<Reader, Obj, T> read, Func<T> def)
        {
            if (!Get(o, key, out var e)) return def();
            if (e.ValueKind != JsonValueKind.Object) return Bad($"{o.Path}.{key}", "an object", e, def());
            return read(this, new Obj(e, $"{o.Path}.{key}"));
        }

        /// <summary>
        /// A null from read leaves the item out, as happens for a cannon without a valid side; read
        /// is expected to have noted the reason itself.
        /// </summary>
        public List<T> List<T>(Obj o, string key, Func<Reader, Obj, T?> read) where T : class
        {
            var list = new List<T>();
            if (!Get(o, key, out var e)) return list;
            if (e.ValueKind != JsonValueKind.Array) return Bad($"{o.Path}.{key}", "an array", e, list);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The index advances for skipped items too, so a path gives the position in the
                // text, not in the resulting list: in [null, 5] the 5 is reported at [1].
                var p = $"{o.Path}.{key}[{i++}]";
                if (item.ValueKind == JsonValueKind.Null) continue;
                if (item.ValueKind != JsonValueKind.Object)
                {
                    Problems.Add($"{p}: expected an object, found {Describe(item)}; left out");
                    continue;
                }
                if (read(this, new Obj(item, p)) is { } value) list.Add(value);
            }
            return list;
        }

        public List<string> Strings(Obj o, string key)
        {
            var list = new List<string>();
            if (!Get(o, key, out var e)) return list;
            if (e.ValueKind != JsonValueKind.Array) return Bad($"{o.Path}.{key}", "an array", e, list);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var p = $"{o.Path}.{key}[{i++}]";
                // Empty texts are kept, nulls are skipped silently, and other kinds are left out
                // with a note.
                if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
                else if (item.ValueKind != JsonValueKind.Null) Problems.Add($"{p}: expected a text, found {Describe(item)}; left out");
            }
            return list;
        }

        /// <summary>
        /// Officers by asset name, resolved through the catalogue. Entries that name no officer (an unknown name,
        /// or a number or object of an older form) are dropped.
        /// </summary>
        public List<Officer> Officers(Obj o, string key)
        {
            var list = new List<Officer>();
            if (!Get(o, key, out var e)) return list;
            if (e.ValueKind != JsonValueKind.Array) return Bad($"{o.Path}.{key}", "an array", e, list);
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) continue;
                var name = item.GetString()!;
                // The list receives the catalogue's own officer objects, so changing one through
                // the profile changes it for every holder. A name listed twice is added twice.
                if (BaseGO.m_Officers.TryGetValue(name, out var officer)) list.Add(officer);
                else Log.Warning($"Profile: {o.Path}.{key} names the officer \"{Shorten(name)}\", who is not in the catalogue; left out");
            }
            return list;
        }
    }
}
