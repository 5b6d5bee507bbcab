/*
 * Runs a level's pause popup as two pages, the pause page and a quit confirmation, shown in turn.
 * Opening stops game time, so the waits here count real time. Boosters picked while paused only
 * gather in activeItems; continuing spends them, quitting leaves them unspent. Continue and quit
 * both clear isOpen first, so whichever comes first settles the pause, and both cancel the pending
 * interstitial check.
 */
using System.Collections;
using System.Globalization;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Play;

/// <summary>
/// The level's pause panel: stops game time while open, lets the player pick owned boosters to use at once,
/// buy boosters, continue, or quit to the main menu after a confirmation page. One second after it opens an
/// interstitial may show if the ad rules allow one.
/// </summary>
public class PausePanelController : UIView
{
    public const string Placement = "pause";

    public AudioClip? popUpClip;
    public GameObject? pausePanel;
    public GameObject? quitPanel;
    public GamePlayBuyItemPanelController? buyItemPanelController;
    public Text? message;
    public FrameAnimator? pauseAnim;
    public FrameAnimator? quitAnim;
    public List<int> activeItems = new();
    public GameController? gameController;

    public int timesOpened;

    /// <summary>Open between its opening and the continue (or quit); a second continue does nothing.</summary>
    public bool isOpen;

    /// <summary>
    /// Set only while the one-second wait is pending; the routine clears it on waking, so a cancel
    /// stops nothing but a wait still running.
    /// </summary>
    private Routine? interstitialCheck;

    public void Init()
    {
        LevelServices.PushPanel(this);
        Open();
        interstitialCheck = StartRoutine(CheckInterstitial());
    }

    /// <summary>Opens the pause page like <see cref="Init"/> without the panel stack or the interstitial check.</summary>
    public void InitWithoutAds() => Open();

    private void Open()
    {
        timesOpened++;
        isOpen = true;
        gameController ??= FindObjectOfType<GameController>();
        GameObject.SetActive(true);
        Time.Scale = 0f;
        LevelServices.PlaySfx(popUpClip);
        pausePanel?.SetActive(true);
        quitPanel?.SetActive(false);
        if (message is not null)
        {
            // Read once per opening, so the bound text keeps this number: level 12 shows the
            // translated words followed by " 12", and no level shows 0.
            var id = LevelServices.CurrentLevel?.id ?? 0;
            LocalizedText.Bind(message, () => LevelServices.Text("win_level") + " " + id.ToString(CultureInfo.InvariantCulture), "win_level");
        }

        // Each opening starts with no picks, which drops those left by an earlier pause that ended
        // without a continue.
        activeItems = new List<int>();
        pauseAnim?.Play("Appear");
    }

    private IEnumerator CheckInterstitial()
    {
        // Game time stands still here, so a scaled wait would not end.
        yield return Wait.RealSeconds(1f);
        interstitialCheck = null;
        var level = LevelServices.CurrentLevel;
        var ads = LevelServices.Ads;
        if (ads is not null && level is not null && ads.CanShowIntersAds(level.chapter, level.id, AdsController.PauseType))
        {
            LevelServices.LogAdEvent("ad_inter_click", Placement);
            ads.ShowInterstitial(null, OnTrackingShowAds);
        }
    }

    public void OnTrackingShowAds() => LevelServices.LogAdEvent("ads_inter_show", Placement);

    /// <summary>
    /// Duplicates are kept: an id added twice is spent twice on continue, and one RemoveItem takes
    /// back just one of them.
    /// </summary>
    public void AddItem(int id) => activeItems.Add(id);

    public void RemoveItem(int id) => activeItems.Remove(id);

    public void OnClickOpenBuyItemPanel(int id) =>
        buyItemPanelController?.Spawn(id, Transform.Parent ?? Transform);

    public void OnClickContinue()
    {
        if (!isOpen)
        {
            return;
        }

        isOpen = false;
        UIController.Instance?.PopUiOutStack(this);
        foreach (var id in activeItems)
        {
            // Each pick joins the level's chosen boosters, then one leaves the stock. Saving
            // inside the loop means three picks write three times, each already booked before the
            // next begins.
            LevelServices.AddChosenItem(id);
            LevelServices.UseItem(id, 1);
            LevelServices.LogEventUseItem(id);
            LevelServices.SaveData(true);
        }

        activeItems = new List<int>();
        CancelInterstitialCheck();
        pauseAnim?.Play("Disappear");
        quitAnim?.Play("Disappear");
        // Play resumes only after 0.2 real seconds, once the closing animations have had their
        // time; the icons are refreshed at that moment, when the picks are already registered.
        Delay.Call(0.2f, () =>
        {
            Time.Scale = 1f;
            gameController?.DisplayActiveIcon();
            pausePanel?.SetActive(false);
            quitPanel?.SetActive(false);
        }, realTime: true, owner: this);
    }

    /// <summary>
    /// Hiding resumes the level from either page; it does not step back from the confirmation to
    /// the pause page.
    /// </summary>
    public override void OnHide() => OnClickContinue();

    /// <summary>
    /// isOpen and the stopped clock stay as they are, so both continue and quit still work from the
    /// confirmation page.
    /// </summary>
    public void OnClickExit()
    {
        CancelInterstitialCheck();
        pausePanel?.SetActive(false);
        LevelServices.PlaySfx(popUpClip);
        quitPanel?.SetActive(true);
        quitAnim?.Play("Appear");
    }

    public void OnClickQuit()
    {
        if (!isOpen)
        {
            return;
        }

        isOpen = false;
        CancelInterstitialCheck();
        // The time scale is global, so it is restored before the main menu loads.
        Time.Scale = 1f;
        LevelServices.ConsumeItems();
        var level = LevelServices.CurrentLevel;
        var chapter = level?.chapter ?? 0;
        var id = level?.id ?? 0;
        var cleared = LevelServices.GetLevelState(chapter, id);

        // A quit counts as a loss of the stage being played.
        var key = StageRules.LossCounterKey(chapter, id, cleared);
        // A missing counter reads as 0, so the first quit stores 1.
        LevelServices.SetPrefInt(key, LevelServices.GetPrefInt(key, 0) + 1);
        LevelServices.PostLevelRecord(StageRules.LevelName(chapter, id, cleared), "quit");
        LevelServices.LoadScene("MainMenu", true);
    }

    private void CancelInterstitialCheck()
    {
        if (interstitialCheck is not null)
        {
            StopRoutine(interstitialCheck);
            interstitialCheck = null;
        }
    }
}
