using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A profile text that cannot be read as the record: says what and where.</summary>
public sealed class ProfileFormatException : Exception
{
    public ProfileFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The profile's JSON text: every key of every record on every save, in the record's field order; date-time
/// numbers as exact 64-bit integers; floats in the invariant shortest round-trip form; officers by asset name.
/// Reading takes a missing key or null as the field's default and ignores unknown keys.
/// </summary>
public static class ProfileJson
{
    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    public static string Write(PlayerDataStruct d)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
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
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Parses a profile text into a new record (before its load preparation).</summary>
    public static PlayerDataStruct Read(string text)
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
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ProfileFormatException($"$: expected an object, found {root.ValueKind}");
            var r = new Reader();
            var d = new PlayerDataStruct();
            var o = new Obj(root, "$");
            d.Sound = r.Bool(o, "Sound", d.Sound);
            d.Coins = r.Int(o, "Coins", d.Coins);
            d.Crystals = r.Int(o, "Crystals", d.Crystals);
            d.MapParts = r.Int(o, "MapParts", d.MapParts);
            d.OfficersAward = r.Officers(o, "OfficersAward");
            d.LastTimeOfAdsCoins = r.Long(o, "LastTimeOfAdsCoins", d.LastTimeOfAdsCoins);
            d.LastTimeChangingDailyOffer = r.Long(o, "LastTimeChangingDailyOffer", d.LastTimeChangingDailyOffer);
            d.IndexOfDayOffer = r.Int(o, "IndexOfDayOffer", d.IndexOfDayOffer);
            d.DateLastReceiptAward = r.String(o, "DateLastReceiptAward");
            d.IndexLastAward = r.Int(o, "IndexLastAward", d.IndexLastAward);
            d.CaptainData = r.Record(o, "CaptainData", ReadCaptain) ?? new CaptainData();
            d.OfficerDataList = r.List(o, "OfficerDataList", ReadOfficerData);
            d.PlayerCrew = r.Strings(o, "PlayerCrew");
            d.ShipDataList = r.List(o, "ShipDataList", ReadShip);
            d.CompletedMissions = r.List(o, "CompletedMissions", ReadMission);
            d.OpenBonusMissions = r.List(o, "OpenBonusMissions", ReadMission);
            d.RuntimeMissionData = r.Record(o, "RuntimeMissionData", ReadRuntime) ?? new RuntimeMissionData();
            d.IsTutorialFinished = r.Bool(o, "IsTutorialFinished", d.IsTutorialFinished);
            d.IsFirstFinished = r.Bool(o, "IsFirstFinished", d.IsFirstFinished);
            d.NeedHelpingHand = r.Bool(o, "NeedHelpingHand", d.NeedHelpingHand);
            return d;
        }
    }

    // ---- writing ----

    private static void WriteCaptain(Utf8JsonWriter w, CaptainData c)
    {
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
        foreach (var o in officers ?? new List<Officer>()) if (o is not null) w.WriteStringValue(o.Name);
        w.WriteEndArray();
    }

    private static void WriteStrings(Utf8JsonWriter w, string key, List<string>? items)
    {
        w.WriteStartArray(key);
        foreach (var s in items ?? new List<string>()) w.WriteStringValue(s ?? "");
        w.WriteEndArray();
    }

    // ---- reading ----

    private static CaptainData ReadCaptain(Reader r, Obj o)
    {
        var c = new CaptainData { CaptainName = r.String(o, "CaptainName") };
        var skills = r.Record(o, "Skills", static (rr, so) => new SkillInfo(
            rr.Int(so, "skill_navigation", 0), rr.Int(so, "skill_shooting", 0), rr.Int(so, "skill_lead", 0), rr.Int(so, "skill_boarding", 0)));
        c.Skills = skills;
        c.CurrentHP = r.Float(o, "CurrentHP", 0f);
        c.CaptainPerkDataList = r.List(o, "CaptainPerkDataList", ReadPerk);
        c.PerkDataList = r.List(o, "PerkDataList", ReadPerk);
        c.PurchasedPerks = r.Strings(o, "PurchasedPerks");
        return c;
    }

    private static PerkData ReadPerk(Reader r, Obj o) => new(r.String(o, "PerkName"));

    private static OfficerData ReadOfficerData(Reader r, Obj o) => new()
    {
        OfficerName = r.String(o, "OfficerName"),
        Level = r.Int(o, "Level", 0),
        CurrentHP = r.Float(o, "CurrentHP", 0f),
        IsCapture = r.Bool(o, "IsCapture", false),
        PerkDataList = r.List(o, "PerkDataList", ReadPerk),
    };

    private static ShipData ReadShip(Reader r, Obj o)
    {
        var s = new ShipData
        {
            ShipTextName = r.String(o, "ShipTextName"),
            ShipId = r.String(o, "ShipId"),
            ShipIcon = r.String(o, "ShipIcon"),
            ShipHP = r.Int(o, "ShipHP", 0),
            CurrentBaseHp = r.Int(o, "CurrentBaseHp", 0),
            CurrentSailHp = r.Int(o, "CurrentSailHp", 0),
            ShipSpeed = r.Int(o, "ShipSpeed", 0),
            ShipBaseDamage = r.Int(o, "ShipBaseDamage", 0),
            CooldownTime = r.Float(o, "CooldownTime", 0f),
            Cannons = r.List(o, "Cannons", static (rr, co) => new Cannon
            {
                SideName = rr.Side(co, "SideName"),
                CannonLevel = rr.Int(co, "CannonLevel", 0),
                CannonsAmount = rr.Int(co, "CannonsAmount", 0),
            }),
            SailLevel = r.Int(o, "SailLevel", 0),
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
        CollectedDiamonds = r.Int(o, "CollectedDiamonds", 0),
        CollectedMapParts = r.Int(o, "CollectedMapParts", 0),
        CollectedOfficers = r.Officers(o, "CollectedOfficers"),
    };

    private static RuntimeMissionData ReadRuntime(Reader r, Obj o) => new()
    {
        MissionName = r.String(o, "MissionName"),
        LastCompletedLevel = r.Int(o, "LastCompletedLevel", 0),
        LevelExperience = r.Int(o, "LevelExperience", 0),
        UiLevel = r.Float(o, "UiLevel", 0f),
        CoinsAmount = r.Int(o, "CoinsAmount", 0),
        GemsAmount = r.Int(o, "GemsAmount", 0),
        GemsAmount_UpWindow = r.Int(o, "GemsAmount_UpWindow", 0),
        MapPartsAmount = r.Int(o, "MapPartsAmount", 0),
        OfficersAwardAmount = r.Officers(o, "OfficersAwardAmount"),
        IsResurrectActivated = r.Bool(o, "IsResurrectActivated", false),
        Ships = r.List(o, "Ships", ReadShip),
        IsCurrentlyActive = r.Bool(o, "IsCurrentlyActive", false),
    };

    private readonly record struct Obj(JsonElement Element, string Path);

    private sealed class Reader
    {
        private static ProfileFormatException Bad(string path, string expected, JsonElement e) =>
            new($"{path}: expected {expected}, found {Describe(e)}");

        private static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{Shorten(e.GetString() ?? "")}\"",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            _ => e.ValueKind.ToString().ToLowerInvariant(),
        };

        private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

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
                _ => throw Bad($"{o.Path}.{key}", "true or false", e),
            };
        }

        public int Int(Obj o, string key, int def)
        {
            if (!Get(o, key, out var e)) return def;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)) return v;
            throw Bad($"{o.Path}.{key}", "a whole number (32-bit)", e);
        }

        public long Long(Obj o, string key, long def)
        {
            if (!Get(o, key, out var e)) return def;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v)) return v;
            throw Bad($"{o.Path}.{key}", "a whole number (64-bit)", e);
        }

        public float Float(Obj o, string key, float def)
        {
            if (!Get(o, key, out var e)) return def;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v)) return v;
            throw Bad($"{o.Path}.{key}", "a number", e);
        }

        public string String(Obj o, string key)
        {
            if (!Get(o, key, out var e)) return "";
            if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
            throw Bad($"{o.Path}.{key}", "a text", e);
        }

        public ShipSideName Side(Obj o, string key)
        {
            int v = Int(o, key, 0);
            if (v is < 0 or > 3) throw new ProfileFormatException($"{o.Path}.{key}: {v} is no ship side (0 to 3)");
            return (ShipSideName)v;
        }

        public T? Record<T>(Obj o, string key, Func<Reader, Obj, T> read)
        {
            if (!Get(o, key, out var e)) return default;
            if (e.ValueKind != JsonValueKind.Object) throw Bad($"{o.Path}.{key}", "an object", e);
            return read(this, new Obj(e, $"{o.Path}.{key}"));
        }

        public List<T> List<T>(Obj o, string key, Func<Reader, Obj, T> read)
        {
            var list = new List<T>();
            if (!Get(o, key, out var e)) return list;
            if (e.ValueKind != JsonValueKind.Array) throw Bad($"{o.Path}.{key}", "an array", e);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var p = $"{o.Path}.{key}[{i++}]";
                if (item.ValueKind == JsonValueKind.Null) continue;
                if (item.ValueKind != JsonValueKind.Object) throw Bad(p, "an object", item);
                list.Add(read(this, new Obj(item, p)));
            }
            return list;
        }

        public List<string> Strings(Obj o, string key)
        {
            var list = new List<string>();
            if (!Get(o, key, out var e)) return list;
            if (e.ValueKind != JsonValueKind.Array) throw Bad($"{o.Path}.{key}", "an array", e);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var p = $"{o.Path}.{key}[{i++}]";
                if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
                else if (item.ValueKind != JsonValueKind.Null) throw Bad(p, "a text", item);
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
            if (e.ValueKind != JsonValueKind.Array) throw Bad($"{o.Path}.{key}", "an array", e);
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) continue;
                var name = item.GetString()!;
                if (BaseGO.m_Officers.TryGetValue(name, out var officer)) list.Add(officer);
                else Log.Warning($"Profile: {o.Path}.{key} names the officer \"{name}\", who is not in the catalogue; left out");
            }
            return list;
        }
    }
}
