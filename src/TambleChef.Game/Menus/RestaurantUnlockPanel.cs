/*
 * Shows what a locked restaurant needs before it opens. Init pushes the view on the UI stack and
 * fills in the picture, name and key count for the chapter. The close button, the find button and
 * OnHide all meet in Close, which pops the view and destroys the object, so an instance serves one
 * showing.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The pop-up of a locked restaurant: its picture, name and the keys held against the keys needed; "Coming soon" past 12.</summary>
public sealed class RestaurantUnlockPanel : UIView
{
    public AudioClip? popUpClip;
    public Image? resImage;
    public Sprite?[] resSprites = [];
    public Text? resName;
    public Text? unlockCondition;
    public FrameAnimator? animator;
    public int chapter;

    /// <summary>
    /// Set by the first Close, so another tap in the 0.25 seconds before destruction neither pops
    /// the stack nor opens a restaurant again.
    /// </summary>
    bool closing;

    public void Init(int chapter)
    {
        UIController.Instance?.PushUitoStack(this);
        this.chapter = chapter;
        animator?.Play("Appear");
        AudioController.Instance?.PlaySfx(popUpClip);
        var data = DataController.Instance;
        if (chapter <= 12)
        {
            // One picture per restaurant from restaurant 2, for 11 and 12 as for the others.
            int picture = chapter - 2;
            // Chapter 2 takes sprite 0 and chapter 12 sprite 10; chapter 1 gives -1 and, like an
            // index past the array, leaves the picture as it was.
            if (resImage is not null && picture >= 0 && picture < resSprites.Length) resImage.Sprite = resSprites[picture];
            if (resName is not null) LocalizedText.Set(resName, "res_name_" + chapter);
            if (unlockCondition is not null)
            {
                int required = data?.GetRestaurantById(chapter)?.keyRequired ?? 0;
                LocalizedText.SetWithFallback(unlockCondition, "res_unlock_message", "You have {0}/{1} keys.", data?.GetTotalKeyGranted() ?? 0, required);
            }
            return;
        }
        if (resName is not null) LocalizedText.SetWithFallback(resName, "res_comming_soon", "Coming soon");
        if (unlockCondition is not null) unlockCondition.Value = "";
    }

    public void OnClickClose() => Close(false);

    public override void OnHide() => Close(false);

    public void OnClickFind() => Close(true);

    void Close(bool find)
    {
        if (closing) return;
        closing = true;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        if (find) FindObjectOfType<MainMenuController>()?.OpenLastestRestaurant();
        // The delay leaves Disappear time to be seen before the object goes.
        Destroy(GameObject, 0.25f);
    }
}
