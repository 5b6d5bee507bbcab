using System.Collections;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;

namespace TambleChef.Game.Tutorials;

/// <summary>The pointer at the Play button of the level map; its parts show after a short wait.</summary>
public sealed class PlayBtnTutorialPanel : Behaviour
{
    public const float ShowDelay = 3f;

    public AudioClip? popUpClip;
    public GameObject[] children = [];

    private bool closed;

    protected override void Start() => StartRoutine(Show());

    public void OnClick()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        LevelServices.LogEvent("tut_playbtn_click");
        FindObjectOfType<LevelSelectorController>()?.OnClickPlay();
        TutorialOverlay.SetCanBack(true);
        Destroy(GameObject);
    }

    private IEnumerator Show()
    {
        // Nothing for the menu's idle hand to point at while the pointer is up.
        FindObjectOfType<MainMenuController>()?.setIndexTab(5);
        yield return Wait.Seconds(ShowDelay);
        TutorialOverlay.PlaySfx(popUpClip);
        foreach (var child in children)
        {
            child.SetActive(true);
        }
    }
}
