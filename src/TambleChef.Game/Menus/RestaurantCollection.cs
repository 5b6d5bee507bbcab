/*
 * Keeps one zone's restaurant strip in step with the player's progress. InitiateResBtns sets the
 * open or locked looks through RefreshLooks, then starts the zone introduction if its id is not
 * among the completed tutorials. The switch-zone tutorial uses the same completed collection with
 * ids of its own. While that tutorial is up the back key is off, and the tap on its button turns
 * it on again. Strip taps are handed to the main menu or the ice-cream controller, each looked up
 * at the moment of the tap.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// One zone's strip of restaurant buttons on its scroll content, with the key banner, the switch-zone button
/// and the zone's one-time introduction.
/// </summary>
public sealed class RestaurantCollection : Behaviour
{
    public const int ZoneOneIntroId = 204;
    public const int ZoneTwoIntroId = 208;
    public const int SwitchZoneTutorialZoneZeroId = 205;
    public const int SwitchZoneTutorialZoneOneId = 207;

    /// <summary>The strip's scroll view; the main menu places its content by the content's anchored position.</summary>
    public ScrollView? resBackground;
    public Text? keyBanner;
    public GameObject? iceCreamCar;
    public GameObject? icecreamHuman;
    public GameObject? iceCreamNoti;
    public Button? switchZoneBtn;
    public GameObject? switchZoneTutorialTemplate;
    public GameObject? zoneIntroductionTemplate;
    public RestaurantButton?[] restaurantButtons = [];

    /// <summary>0 open, 1 locked (images); 2 open, 3 locked (the skeletal graphic of restaurant 7).</summary>
    public Material?[] resUIMats = [];

    /// <summary>The switch-zone tutorial while it is up.</summary>
    public GameObject? switchZoneTutorial;

    public void InitiateResBtns()
    {
        var data = DataController.Instance;
        if (data is null) return;
        RefreshLooks();

        var completed = data.GetTutorialData();
        int zone = MainMenuController.ReadZone();
        // Zone 1 gives 204 and zone 2 gives 208; any other zone gives 0, which means there is no
        // introduction to play.
        int introId = zone == 1 ? ZoneOneIntroId : zone == 2 ? ZoneTwoIntroId : 0;
        if (introId != 0 && !completed.Contains(introId))
        {
            // The id is added as the introduction starts, without waiting for the two seconds it
            // takes to play.
            completed.Add(introId);
            StartRoutine(PlayZoneIntroduction());
        }
    }

    /// <summary>Each button takes the open or the locked look from the keys granted so far.</summary>
    public void RefreshLooks()
    {
        var data = DataController.Instance;
        if (data is null) return;
        foreach (var button in restaurantButtons)
        {
            if (button is null) continue;
            bool open = data.IsRestaurantUnlocked(button.resIndex);
            button.SetLocked(!open);
            // Restaurant 7 is drawn by a skeletal graphic, so it takes materials 2 and 3 and skips
            // the image steps below, SetUpMaterial included.
            if (button.resIndex == 7)
            {
                var graphic = button.GetComponentInChildren<SkeletonGraphic>(true);
                if (graphic is not null) graphic.Material = Mat(open ? 2 : 3);
                continue;
            }
            var image = button.GetComponent<Image>();
            if (image is not null) image.Material = Mat(open ? 0 : 1);
            button.SetUpMaterial(Mat(open ? 0 : 1));
        }
    }

    /// <summary>
    /// A short resUIMats yields null instead of an index error: with two entries, restaurant 7 asks
    /// for index 2 or 3 and gets null.
    /// </summary>
    Material? Mat(int index) => index < resUIMats.Length ? resUIMats[index] : null;

    public Transform? GetRestaurantById(int id)
    {
        foreach (var button in restaurantButtons)
            if (button is not null && button.resIndex == id) return button.Transform;
        // Id 4 stands for the switch-zone button when no restaurant button on this strip carries
        // that number; other unmatched ids give null, so callers must check.
        return id == 4 && switchZoneBtn is not null ? switchZoneBtn.Transform : null;
    }

    public void OnClickSwitchZone() => FindObjectOfType<MainMenuController>()?.OnClickSwitchZone();

    public void OnClickIceCreamCar() => FindObjectOfType<IceCreamController>()?.OnBtnIceCreamCarClick();

    public IEnumerator PlayZoneIntroduction()
    {
        if (zoneIntroductionTemplate is null) yield break;
        var banner = Instantiate(zoneIntroductionTemplate, Transform);
        var animator = banner.GetComponentInChildren<FrameAnimator>(true);
        animator?.Play("Appear");
        yield return Wait.Seconds(1.8f);
        animator?.Play("Disappear");
        // Leaves Disappear 0.2 seconds on screen before the banner is destroyed.
        yield return Wait.Seconds(0.2f);
        Destroy(banner);
    }

    public void ShowSwitchZoneTutorial()
    {
        var data = DataController.Instance;
        if (data is null) return;
        var completed = data.GetTutorialData();
        int zone = Prefs.GetInt(MainMenuController.ZONE_INDEX, -1);
        // Zone 0 gives 205 and zone 1 gives 207. Other values, the -1 default among them, leave 0,
        // and the tutorial then shows without being checked or recorded as completed.
        int id = zone == 0 ? SwitchZoneTutorialZoneZeroId : zone == 1 ? SwitchZoneTutorialZoneOneId : 0;
        if (id != 0)
        {
            if (completed.Contains(id)) return;
            completed.Add(id);
        }
        if (UIController.Instance is { } ui) ui.CanBack = false;
        if (switchZoneTutorialTemplate is null) return;
        switchZoneTutorial = Instantiate(switchZoneTutorialTemplate);
        switchZoneTutorial.GetComponentInChildren<Button>()?.OnClick.AddListener(OnClickSwitchZoneTutorial);
    }

    /// <summary>
    /// Undoes what ShowSwitchZoneTutorial set up: the tap makes the real zone switch, allows the
    /// back key again and removes the overlay, clearing the field so it does not keep a destroyed
    /// object.
    /// </summary>
    void OnClickSwitchZoneTutorial()
    {
        Services.Analytics.Log("tut_switch_zone");
        FindObjectOfType<MainMenuController>()?.OnClickSwitchZone();
        if (UIController.Instance is { } ui) ui.CanBack = true;
        if (switchZoneTutorial is not null) Destroy(switchZoneTutorial);
        switchZoneTutorial = null;
    }
}
