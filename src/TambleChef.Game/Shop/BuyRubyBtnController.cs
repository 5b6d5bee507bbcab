using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The grant of a ruby pack whose purchase also closes the panel it sits on.</summary>
public sealed class BuyRubyBtnController : Behaviour
{
    public string productId = "";
    public int rubyAmount;
    public GameObject? rootPanel;

    public void OnClick(StoreProduct product)
    {
        if (!GrantCheck.Sells(this, productId, product)) return;
        APIController.Instance?.LogEventEarnRuby(rubyAmount, "buy_IAP");
        PackGrant.Give(rubyAmount, 0, null, null);
        DataController.Instance?.SaveData(true);
        if (rootPanel is null) return;
        // Closing through the panel's own hide keeps the panel stack in step.
        if (rootPanel.GetComponent<UIView>() is { } view) view.OnHide();
        if (rootPanel.IsAlive) Destroy(rootPanel);
    }
}
