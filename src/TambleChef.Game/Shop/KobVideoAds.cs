using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Shop;

/// <summary>
/// A house video that pays when watched: game time stops, a ten-second countdown runs in real time, then
/// close and install show. Closing after more than nine seconds runs the earned callback, then the closed one.
/// </summary>
public sealed class KobVideoAds : Behaviour
{
    public AdsElement adsData = new();
    public Button? closeBtn;
    public Button? installBtn;
    public Text? countDownText;
    public Image? countDownCircle;
    public bool shouldUpdateAdsStatus;
    public Action? onClose;
    public Action? onCloseAndReward;
    public float eslapseTime;
    public float waitTime = 10f;

    /// <summary>The file the player plays; null when the creative's file is gone (an empty player).</summary>
    public string? playingFile;

    float scaleBefore = 1f;
    bool closed;

    /// <summary>A live copy of the template showing the element.</summary>
    public static KobVideoAds Spawn(KobVideoAds template, AdsElement element, Action? onCloseAndReward, Action? onClose)
    {
        var view = Instantiate(template);
        view.GameObject.SetActive(true);
        view.Init(element, onCloseAndReward, onClose);
        return view;
    }

    public void Init(AdsElement element, Action? onCloseAndReward, Action? onClose)
    {
        adsData = element;
        this.onCloseAndReward = onCloseAndReward;
        this.onClose = onClose;
        closeBtn?.OnClick.AddListener(OnClickClose);
        installBtn?.OnClick.AddListener(OnClickAds);
        // Whoever stopped game time before us gets it back as it was.
        scaleBefore = Time.Scale;
        Time.Scale = 0f;
        playingFile = element.IsAdsAvaiable() ? element.GetAdsPath() : null;
        StartRoutine(CountDown());
    }

    IEnumerator CountDown()
    {
        eslapseTime = 0f;
        waitTime = 10f;
        closeBtn?.GameObject.SetActive(false);
        installBtn?.GameObject.SetActive(false);
        // The whole seconds shown are the real time since the start, read each frame, not a count of waits that
        // each end a frame late (or one per frame when frames come far apart).
        float start = Time.RealTime;
        float written = -1f;
        while (true)
        {
            eslapseTime = Math.Min(waitTime, MathF.Floor(Time.RealTime - start + 1e-4f));
            if (eslapseTime >= waitTime) break;
            if (eslapseTime != written)
            {
                written = eslapseTime;
                if (countDownText is not null) countDownText.Value = ((int)(waitTime - eslapseTime)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (countDownCircle is not null) countDownCircle.FillAmount = 1f - eslapseTime / waitTime;
            }
            yield return null;
        }
        countDownCircle?.GameObject.SetActive(false);
        closeBtn?.GameObject.SetActive(true);
        installBtn?.GameObject.SetActive(true);
    }

    public void OnClickAds()
    {
        shouldUpdateAdsStatus = true;
        KobAdsController.OpenLink(adsData.targetUrl);
    }

    public void OnClickClose()
    {
        if (closed) return;
        closed = true;
        Destroy(GameObject);
        if (eslapseTime > waitTime - 1f) onCloseAndReward?.Invoke();
        onClose?.Invoke();
        Time.Scale = scaleBefore;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !shouldUpdateAdsStatus) return;
        shouldUpdateAdsStatus = false;
        KobAdsController.Instance?.UpdateAdsCampaign(adsData.id, 2, KobAdsController.TypeNumber(adsData.type));
    }
}
