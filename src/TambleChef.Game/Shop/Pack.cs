namespace TambleChef.Game.Shop;

/// <summary>One sellable pack of the catalogue "iap_packs": its store product id and what it grants.</summary>
public sealed class Pack
{
    public string id = "";
    public float price;
    public float lifeTime;
    public int rubyAmount;
    public int unlimitedEnergyTime;
    public int[] itemIds = [];
    public int[] itemAmounts = [];
}
