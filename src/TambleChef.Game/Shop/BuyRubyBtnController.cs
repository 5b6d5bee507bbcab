using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>A ruby pack whose purchase also closes the panel it sits on; the purchase flow granted the rubies.</summary>
public sealed class BuyRubyBtnController : Behaviour
{
    public string productId = "";
    public int rubyAmount;
    public GameObject? rootPanel;

    public void OnClick(StoreProduct product)
    {
        if (!GrantCheck.Sells(this, productId, product)) return;
        if (rootPanel is null) return;
        // Closing through the panel's own hide keeps the panel stack in step.
        if (rootPanel.GetComponent<UIView>() is { } view) view.OnHide();
        if (rootPanel.IsAlive) Destroy(rootPanel);
    }
}
