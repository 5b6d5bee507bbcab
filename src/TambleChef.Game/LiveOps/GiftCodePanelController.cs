using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The gift-code pop-up: sends the typed code and pays what the service grants. While a request runs the
/// panel cannot be closed, so a code the server has already used up is never lost with the panel.
/// </summary>
public sealed class GiftCodePanelController : UIView
{
    public const string NoInternetText = "No internet";
    public const float DestroyDelay = 0.4f;

    /// <summary>After this many failures closing the failure layer closes the pop-up.</summary>
    public const int MaxFailures = 4;

    /// <summary>Longest code the field takes; the maker's codes are far shorter.</summary>
    public const int MaxCodeLength = 64;

    public int checkCount;
    public InputField? giftCodeIf;
    public Text? logTxt;
    public GameObject? enterCodeLayer;
    public GameObject? failLayer;
    public GameObject? processingLayer;
    public GameObject? closeBtn;
    public FrameAnimator? animator;

    bool closing;

    public bool IsProcessing => processingLayer is not null && processingLayer.ActiveSelf;

    protected override void Start()
    {
        checkCount = 0;
        UIController.Instance?.PushUitoStack(this);
        animator?.Play("Appear");
    }

    public void OnClickClaim()
    {
        if (closing || IsProcessing) return;
        if (!Device.IsNetworkReachable)
        {
            OnCheckFail(NoInternetText);
            return;
        }

        var code = giftCodeIf?.Text ?? "";
        if (code.Length == 0) return;
        var api = APIController.Instance;
        if (api is null)
        {
            OnCheckFail(APIController.NoServiceText);
            return;
        }

        processingLayer?.SetActive(true);
        api.CheckGiftCode(code, OnCheckSuccess, OnCheckFail);
    }

    /// <summary>Enter in the code field: the same as the send button.</summary>
    public void OnSubmitCode(string code) => OnClickClaim();

    public void OnCheckSuccess(GiftPack gift)
    {
        // The answer may come after the pop-up is gone; then it has nobody to pay.
        if (!Exists(this) || closing) return;
        processingLayer?.SetActive(false);
        if (DataController.Instance is { gameData: not null } data && data.Subcribed == 1)
            FindObjectOfType<SubscribeController>()?.SetSubscribeBtnActive(false);
        OnHide();
        var clean = GiftPackSanitizer.Clean(gift, GiftPackSanitizer.IsCatalogueBooster);
        RewardPayout.Pay(clean.GoldAmount, clean.RubyAmount, clean.UnlimitedEnergyTime, clean.ItemId, clean.ItemAmount);
    }

    public void OnCheckFail(string message)
    {
        if (!Exists(this) || closing) return;
        checkCount++;
        processingLayer?.SetActive(false);
        if (logTxt is not null)
        {
            // The game's own reasons are in the player's language; a service's message is shown as it came.
            if (message is NoInternetText or APIController.NoServiceText) LocalizedText.Label(logTxt, message);
            else logTxt.Value = message ?? "";
        }
        closeBtn?.SetActive(false);
        failLayer?.SetActive(true);
    }

    public void OnClickCloseFailLayer()
    {
        if (checkCount > MaxFailures)
        {
            OnHide();
            return;
        }

        closeBtn?.SetActive(true);
        failLayer?.SetActive(false);
    }

    public override void OnHide()
    {
        // The back key and the close button do nothing while the code is being checked.
        if (closing || IsProcessing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        Destroy(GameObject, DestroyDelay);
    }
}
