using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The locked-zone and next-zone pop-ups of the switch-zone button.</summary>
public sealed class ZoneUnlockPanelController : UIView
{
    public const string SWITCH_ZONE_INDEX = "switch_zone_index";

    public FrameAnimator? animator;

    bool closing;

    // At creation, so a caller's Init right after the copy finds it on the stack.
    protected override void Awake()
    {
        UIController.Instance?.PushUitoStack(this);
        animator?.Play("Appear");
    }

    public void Init(int zoneIndex) => Prefs.SetInt(SWITCH_ZONE_INDEX, zoneIndex);

    public void OnClickGo()
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        MainMenuController.ChangeZone(Prefs.GetInt(SWITCH_ZONE_INDEX, 0));
    }

    public void OnClickFind() => Close(true);

    public override void OnHide() => Close(false);

    void Close(bool find)
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        if (find) FindObjectOfType<MainMenuController>()?.OpenLastestRestaurant();
        Destroy(GameObject, 0.25f);
    }
}
