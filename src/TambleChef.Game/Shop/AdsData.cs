namespace TambleChef.Game.Shop;

/// <summary>Stored counter of one rewarded-video placement; its stamp is local-clock seconds since 2000.</summary>
public sealed class AdsData
{
    public string adsName = "";
    public int adsCount;
    public double adsTimeStamp;

    public AdsData() { }

    public AdsData(string name)
    {
        adsName = name;
    }
}
