/*
 * Asks the player for a star rating and routes the answer. Showing pushes the view on the UI
 * stack, picks one of two entry animations from the rate config and hides Continue. A star tap
 * sets currentStar and brings Continue in; Continue stores the rating, pops the view and opens the
 * feedback panel or the store link. The stored value is what Spawn reads next time, so four stars
 * let the pop-up open again, while five need the force flag.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The rate pop-up: five stars and Continue. Five stars go to the store page, fewer to the feedback panel;
/// the pop-up comes back by itself only while no five-star rating is stored.
/// </summary>
public sealed class RateUsController : UIView
{
    public const string RatingKey = "rating";
    public const string StoreLink = "market://details?id=com.vorn.game.cooking.tamble.chef";
    public const float FeedbackCloseDelay = 0.2f;

    public GameObject? RateusPanel;
    public GameObject? feedBackPanel;
    public GameObject?[] stars = new GameObject?[5];
    public AudioClip? popUpClip;
    public Button? continueBtn;
    public FrameAnimator? animator;
    public string rateconfig = "1";
    public string storeUrl = StoreLink;
    public int currentStar;

    public static int StoredRating => Prefs.GetInt(RatingKey, 0);

    /// <summary>Opens unless five stars are stored; forced from the settings.</summary>
    public void Spawn(Transform? parent, bool force)
    {
        // Falls back from the given parent to the current one and then to its own transform, so
        // OnShow gets a usable parent even at the root.
        if (StoredRating < 5 || force) OnShow(parent ?? Transform.Parent ?? Transform);
    }

    public override void OnShow() => OnShow(Transform.Parent ?? Transform);

    public override void OnShow(Transform parent)
    {
        ShowOver(parent);
        UIController.Instance?.PushUitoStack(this);
        // Kept in a field because OnHide picks its exit animation from the same value: "0" pairs
        // Appear with Disappear, anything else Appear1 with Disappear1.
        rateconfig = FirebaseServiceController.Records.GetRateConfig();
        animator?.Play(rateconfig == "0" ? "Appear" : "Appear1");
        AudioController.Instance?.PlaySfx(popUpClip);
        continueBtn?.GameObject.SetActive(false);
        RateusPanel?.SetActive(true);
    }

    public void OnClickStar(int n)
    {
        currentStar = Math.Clamp(n, 0, stars.Length);
        // Lights the stars below the count: n = 3 turns on indexes 0 to 2 and turns off 3 and 4,
        // while n = 7 is first clamped to 5.
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < currentStar);
        animator?.Play("BtnAppear");
        // "BtnAppear" brings in Continue; the animator only records its state, so the button is shown here.
        continueBtn?.GameObject.SetActive(true);
    }

    public void OnClickContinue()
    {
        Prefs.SetInt(RatingKey, currentStar);
        UIController.Instance?.PopUiOutStack(this);
        if (currentStar < 5)
        {
            if (feedBackPanel is not null)
            {
                feedBackPanel.SetActive(true);
                feedBackPanel.GetComponent<FrameAnimator>()?.Play("Appear");
                // This view has already left the stack, so the feedback panel takes its place
                // there instead of lying over it.
                if (feedBackPanel.GetComponent<FeedbackController>() is { } feedback) UIController.Instance?.PushUitoStack(feedback);
            }
        }
        else
        {
            Device.OpenUrl(storeUrl);
        }
        animator?.Play("Disappear");
        RateusPanel?.SetActive(false);
    }

    public void OnClickLater()
    {
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        RateusPanel?.SetActive(false);
    }

    public void OnClickOpenStore()
    {
        Device.OpenUrl(storeUrl);
        OnHide();
    }

    public override void OnHide()
    {
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play(rateconfig == "0" ? "Disappear" : "Disappear1");
        RateusPanel?.SetActive(false);
    }

    public void ShowFeedBack()
    {
        UIController.Instance?.PushUitoStack(this);
        feedBackPanel?.SetActive(true);
        Delay.Call(FeedbackCloseDelay, OnHide, owner: this);
    }
}
