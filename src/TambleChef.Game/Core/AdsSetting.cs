namespace TambleChef.Game.Core;

/// <summary>The rule of one rewarded-video placement: views allowed and seconds between two.</summary>
public sealed class AdsSetting
{
    public string adsName = "default";
    public int adsQuota = 1;
    public int adsCooldown = 1800;
}
