/*
 * Start covers the menu and runs Show, which hides the children and holds the overlay for 0.75
 * seconds before canClick lets OnClick through. The accepted tap restores the back key, forwards
 * to the detail panel's upgrade click and destroys the pointer.
 */
using System.Collections;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Tutorials;

/// <summary>The pointer at the restaurant pop-up's machine-upgrade tab; taps count only once its parts show.</summary>
public sealed class ToolPanelTutorial : Behaviour
{
    public const float ShowDelay = 0.75f;

    public AudioClip? popUpClip;
    public GameObject?[] children = [];
    public bool canClick;

    private bool closed;

    public ToolPanelTutorial Spawn()
    {
        var copy = Instantiate(this);
        MenuOverlay.Hold(copy);
        return copy;
    }

    protected override void Start()
    {
        MenuOverlay.PlaySfx(popUpClip);
        MenuOverlay.CoverMenu();
        canClick = false;
        StartRoutine(Show());
    }

    IEnumerator Show()
    {
        MenuOverlay.SetActive(children, false);
        MenuOverlay.Hold(this);
        yield return Wait.Seconds(ShowDelay);
        canClick = true;
        MenuOverlay.SetActive(children, true);
        MenuOverlay.Release(this);
    }

    public void OnClick()
    {
        // Taps before the delay ends are dropped, and closed stops a repeated tap from forwarding
        // the upgrade click twice.
        if (!canClick || closed) return;
        closed = true;
        MenuOverlay.SetCanBack(true);
        FindObjectOfType<DetailPanelController>()?.OnClickMachineUpgrade();
        Destroy(GameObject);
    }
}
