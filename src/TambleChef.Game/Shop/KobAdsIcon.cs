/*
 * Draws one cached icon creative at random shortly after start and reports it to the ads
 * controller once shown. Appear decides a single time whether the holder shows or hides. A click
 * opens the link and raises a flag, and OnApplicationPause sends the second report when the game
 * resumes.
 */
using System.Collections;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The small cross-promotion icon of the main menu: shown once the first level has a cleared stage and an
/// icon creative is cached and readable; otherwise its holder stays hidden.
/// </summary>
public sealed class KobAdsIcon : Behaviour
{
    public AdsElement? adsData;
    public Image? adsImage;
    public bool shouldUpdateAdsStatus;

    protected override void Start() => StartRoutine(Appear());

    /// <summary>
    /// The image's parent, so hiding it takes the image along; null when no image is set, and then
    /// the SetActive calls are skipped.
    /// </summary>
    GameObject? Holder => adsImage?.Transform.Parent?.GameObject;

    IEnumerator Appear()
    {
        yield return Wait.Seconds(1.5f);
        var controller = KobAdsController.Instance;
        var candidates = controller?.GetAdsElementWithType(AdsElement.IconType) ?? [];
        if (candidates.Count == 0)
        {
            Holder?.SetActive(false);
            yield break;
        }
        // One draw only: if this creative cannot be shown, the holder hides and no other candidate
        // is tried.
        var pick = candidates[World.Random.Range(0, candidates.Count)];
        adsData = pick;
        bool played = DataController.Instance is { gameData: not null } data && data.GetLevelState(1, 1) >= 1;
        var sprite = played && pick.IsAdsAvaiable() ? KobAdsController.DecodeCreative(pick) : null;
        if (sprite is null)
        {
            Holder?.SetActive(false);
            yield break;
        }
        if (adsImage is not null) adsImage.Sprite = sprite;
        // A candidate can only have come from an existing controller, so it is not null here.
        controller!.UpdateAdsCampaign(pick.id, 1, KobAdsController.TypeNumber(pick.type));
        Holder?.SetActive(true);
    }

    public void OnClickAds()
    {
        if (adsData is null) return;
        shouldUpdateAdsStatus = true;
        KobAdsController.OpenLink(adsData.targetUrl);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Acts on resume only; the flag is cleared below, so several clicks before one return make
        // one report.
        if (paused || !shouldUpdateAdsStatus || adsData is null) return;
        shouldUpdateAdsStatus = false;
        KobAdsController.Instance?.UpdateAdsCampaign(adsData.id, 2, KobAdsController.TypeNumber(adsData.type));
    }
}
