using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The booster helper the Play flow may open instead of starting: continue, or choose the recommended booster.
/// It sits on the panel stack, so the back key dismisses it and leaves the level map as it was.
/// </summary>
public sealed class ItemHelperController : UIView
{
    public int itemId;
    public FrameAnimator? animator;
    public Image? icon;
    public Sprite?[] icons = [];

    /// <summary>What each booster does, in the icons' order; only the offered one shows.</summary>
    public GameObject?[] descriptions = [];

    bool closing;

    protected override void Awake()
    {
        animator?.Play("Appear");
        itemId = LevelDataController.Instance?.GetRecommendItemId() ?? 0;
        int index = itemId == (int)ItemType.Double_Coin ? 1 : 0;
        if (icon is not null && index < icons.Length) icon.Sprite = icons[index];
        for (int i = 0; i < descriptions.Length; i++) descriptions[i]?.SetActive(i == index);
        UIController.Instance?.PushUitoStack(this);
    }

    public override void OnHide()
    {
        if (!closing) Close();
    }

    public void OnClickContinue()
    {
        if (closing) return;
        FindObjectOfType<LevelSelectorController>()?.OnClickPlay();
        Close();
    }

    public void OnClickEquipAndContinue()
    {
        if (closing) return;
        foreach (var toggle in FindObjectsOfType<ItemBtnController>())
            if (toggle.itemId == itemId) toggle.OnClick();
        Close();
    }

    void Close()
    {
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        Destroy(GameObject, 0.2f);
    }
}
