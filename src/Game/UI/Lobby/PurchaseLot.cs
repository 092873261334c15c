using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Lobby;

/// <summary>One lot of the shop: what it grants (coins, gems, officers, ships) and how it is paid.</summary>
public class PurchaseLot : DataAsset
{
    /// <summary>The preference key of the bundles already bought (product ids, one a line).</summary>
    public const string PurchasedLotsKey = "purchasedLots";

    /// <summary>Tries at a fresh fleet id before a granted ship is given up as unplaceable.</summary>
    private const int ShipIdTries = 1000;

    public string product_id = "";
    public string product_id_special = "";
    public float price;
    public float crystalPrice;
    public bool PriceIsWatchAds;
    public float[] discount = Array.Empty<float>();
    public int coins;
    public int crystals;
    public List<Officer> Officers = new();
    public List<SceneObject> Ships = new();

    /// <summary>A bundle (day offer or sliding panel) rather than a pack of one currency.</summary>
    public bool IsSpecial => Officers.Count > 0 || Ships.Count > 0 || (coins != 0) == (crystals != 0);

    /// <summary>Short of one currency: the tile kinds that show a single amount.</summary>
    public bool IsShort => crystals <= 0 || coins <= 0;

    public bool IsExchange => crystalPrice > 0f;

    /// <summary>Neither a gem price nor a video: a cash price, granted when chosen (there is no payment platform).</summary>
    public bool IsCashLot => !IsExchange && !PriceIsWatchAds;

    /// <summary>Whether the bundle was bought under either of its product ids.</summary>
    public bool IsBought
    {
        get
        {
            var bought = PurchasedLots();
            return (product_id.Length > 0 && bought.Contains(product_id)) || (product_id_special.Length > 0 && bought.Contains(product_id_special));
        }
    }

    /// <summary>
    /// Grants the lot whole: coins, gems, every officer not owned yet (fully healed) and every ship under a fresh
    /// fleet id; then posts <see cref="EventType.PURCHASING_COMPLETE"/>. An officer the player already has is
    /// skipped rather than ending the grant, so the rest of a paid lot is never lost.
    /// </summary>
    public void GiveToPlayer()
    {
        PlayerData.CoinsLobbyAmount += coins;
        PlayerData.DiamondsLobbyAmount += crystals;
        foreach (var officer in Officers)
        {
            if (officer is null) continue;
            if (PlayerData.m_Officers.ContainsKey(officer.Name))
            {
                Log.Warning($"Shop lot \"{Name}\": the officer \"{officer.Name}\" is owned already; the rest of the lot is granted");
                continue;
            }
            // The catalogue's copy is the live crew member the profile saves and loads by name.
            var crew = BaseGO.m_Officers.TryGetValue(officer.Name, out var live) ? live : officer;
            crew.FullHeal();
            PlayerData.m_Officers.Add(crew.Name, crew);
        }
        foreach (var template in Ships)
        {
            if (template is null) continue;
            var ship = new ShipData();
            ship.InitByGO(template);
            for (int i = 0; i < ShipIdTries && PlayerData.m_Ships.ContainsKey(ship.ShipId); i++) ship.ShipId = ShipData.NewId(ship.ShipTextName);
            if (!PlayerData.m_Ships.TryAdd(ship.ShipId, ship)) Log.Error($"Shop lot \"{Name}\": no free fleet id for the ship \"{template.Name}\"");
        }
        EventManager.Instance?.PostNotification(EventType.PURCHASING_COMPLETE, null);
    }

    /// <summary>Records a bought bundle under the product id its tile stood for.</summary>
    public static void RecordPurchase(string lotId)
    {
        if (lotId.Length == 0) return;
        var bought = PurchasedLots();
        if (!bought.Add(lotId)) return;
        Prefs.SetString(PurchasedLotsKey, string.Join('\n', bought.Order(StringComparer.Ordinal)));
    }

    public static HashSet<string> PurchasedLots() =>
        Prefs.GetString(PurchasedLotsKey).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
}
