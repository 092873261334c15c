using Broadside.Engine;

namespace Broadside.Game;

/// <summary>One lot of the shop.</summary>
public class PurchaseLot : DataAsset
{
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
}
