namespace TambleChef.Game.Core;

/// <summary>The rewarded-video placements of one player segment.</summary>
public sealed class AdsSettings
{
    public AdsSetting[] adsSettings = [];
}
