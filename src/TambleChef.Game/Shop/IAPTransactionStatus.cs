using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The purchase overlay: "Processing" while the store works, hidden on success, "Failed" with the reason
/// on failure until a double tap or 7 s. It counts real time, so it also closes inside a stopped level.
/// </summary>
public sealed class IAPTransactionStatus : Behaviour
{
    public const float AutoCloseSeconds = 7f;
    public const float DoubleTapSeconds = 0.25f;
    public const string CloseHint = "\n\n<color=#005ed2>Double tap to close.</color>";

    public Text? transactionStatus;
    public Text? buyStatus;
    public GameObject? panel;
    public bool autoClose;
    public float timeStamp;
    public float clickTimeStamp = -1000f;

    public static IAPTransactionStatus? Instance => WorldSingleton<IAPTransactionStatus>.Get() is { IsAlive: true } live ? live : null;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        WorldSingleton<IAPTransactionStatus>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => WorldSingleton<IAPTransactionStatus>.Clear(this);

    public bool IsShowing => panel is { ActiveSelf: true };

    /// <summary>Showing "Processing": a purchase waits for the store's answer.</summary>
    public bool IsProcessing => IsShowing && !autoClose;

    public void OpenTransactionOverlay()
    {
        if (transactionStatus is not null) LocalizedText.Label(transactionStatus, "Processing");
        if (buyStatus is not null) buyStatus.Value = "";
        panel?.SetActive(true);
        processingSince = Time.RealTime;
    }

    /// <summary>
    /// A store that never answers must not hold the game behind the overlay for ever; a late answer is still
    /// granted, by the button if it is showing or without one.
    /// </summary>
    public const float ProcessingTimeoutSeconds = 120f;

    float processingSince;

    public void ShowStatus(bool isSuccess, StoreProduct? product, PurchaseFailureReason? reason)
    {
        if (autoClose) return;
        if (isSuccess)
        {
            panel?.SetActive(false);
        }
        else
        {
            if (transactionStatus is not null) LocalizedText.Label(transactionStatus, "Failed");
            if (product is not null && buyStatus is not null)
                buyStatus.Value = (reason ?? PurchaseFailureReason.Unknown) + CloseHint;
            panel?.SetActive(true);
            autoClose = true;
        }
        timeStamp = Time.RealTime;
    }

    protected override void Update()
    {
        if (IsProcessing && Time.RealTime - processingSince > ProcessingTimeoutSeconds)
        {
            Close();
            return;
        }
        if (!autoClose) return;
        float now = Time.RealTime;
        if (now - timeStamp > AutoCloseSeconds)
        {
            Close();
            return;
        }
        if (PlayerInput.PointerPressedThisFrame)
        {
            if (now - clickTimeStamp < DoubleTapSeconds) Close();
            clickTimeStamp = now;
        }
    }

    void Close()
    {
        panel?.SetActive(false);
        autoClose = false;
    }
}
