using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The one-time overlay over a booster toggle of the level selection (buy or equip): the back key is off until the
/// masked toggle is tapped, and the tap does what the toggle does.
/// </summary>
public sealed class ItemSelectTutorialPanel : Behaviour
{
    public const float ShowDelay = 1f;

    public AudioClip? popUpClip;
    public GameObject?[] children = [];
    public Action? onClickCallback;

    private bool closed;

    /// <summary>Makes the overlay at the scene root over the menu.</summary>
    public ItemSelectTutorialPanel Spawn(Action onClick)
    {
        var copy = Instantiate(this);
        copy.Init(onClick);
        MenuOverlay.SetCanBack(false);
        MenuOverlay.CoverMenu();
        return copy;
    }

    public void Init(Action onClick)
    {
        MenuOverlay.PlaySfx(popUpClip);
        onClickCallback = onClick;
        StartRoutine(MenuOverlay.ShowOverControlAfter(this, ShowDelay, onClickCallback, children));
    }

    public void OnClick()
    {
        if (closed) return;
        closed = true;
        var action = onClickCallback;
        onClickCallback = null;
        // The key goes back before the toggle acts: the shop a toggle out of stock opens is the key's from its first frame.
        MenuOverlay.SetCanBack(true);
        action?.Invoke();
        Destroy(GameObject);
    }
}
