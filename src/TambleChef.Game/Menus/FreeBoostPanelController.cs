using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The roulette after an earned free-boost video: it spins over Anti-overcook, Double-coin and Instant-cook, settles
/// on one not yet chosen for the level, grants it for that level alone and starts the Play flow. It holds the screen
/// until what Play decided shows: the launch's scene change, or a helper in its place; then it goes.
/// </summary>
public sealed class FreeBoostPanelController : Behaviour
{
    public const float StepTime = 0.15f;
    public const int RouletteSize = 3;

    public int random;
    public int itemId;
    public Image? icon;
    public Sprite?[] icons = [];
    public GameObject? highlight;

    /// <summary>Icons shown by the running sequence.</summary>
    public int iconsShown;

    // The level map the roulette handed its Play to.
    LevelSelectorController? handedTo;

    protected override void Start() => StartRoutine(Sequence());

    protected override void Update()
    {
        if (handedTo is not null) GoOnceShown();
    }

    public void RandomIcon()
    {
        StopAllRoutines();
        StartRoutine(Sequence());
    }

    /// <summary>The booster of the roulette index <see cref="random"/>.</summary>
    public int GetItemIdWithIndex(int index)
    {
        _ = index;
        if (random >= 0 && random <= 3) itemId = 100000 + 10000 * random;
        return itemId;
    }

    /// <summary>What a launch takes from stock: one of each chosen booster, less one for each that the roulette gave.</summary>
    public static List<int> ItemsToTakeFromStock(IEnumerable<int> items, IEnumerable<int> freeItems)
    {
        var take = items.ToList();
        foreach (int free in freeItems) take.Remove(free);
        return take;
    }

    IEnumerator Sequence()
    {
        iconsShown = 0;
        highlight?.SetActive(false);
        float t = 0f;
        Show(Rng.Range(0, RouletteSize));
        while (t < 5f)
        {
            yield return Wait.Seconds(StepTime);
            t += 0.3f;
            Show(Rng.Range(0, RouletteSize));
        }

        var levels = LevelDataController.Instance!;
        if (levels.CheckItemActive(GetItemIdWithIndex(random)))
        {
            // Redraw among the boosters not chosen yet, so the settle always ends.
            var left = Enumerable.Range(0, RouletteSize).Where(i => !levels.CheckItemActive(100000 + 10000 * i)).ToList();
            if (left.Count == 0)
            {
                Log.Warning("Free boost: every roulette booster is already chosen; nothing is granted");
                yield return Wait.Seconds(0.5f);
                Finish();
                yield break;
            }
            yield return Wait.Seconds(StepTime);
            Show(left[Rng.Range(0, left.Count)]);
        }

        int won = GetItemIdWithIndex(random);
        highlight?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        levels.AddItem(won);
        levels.AddFreeItem(won);
        Finish();
    }

    void Finish()
    {
        if (FindObjectOfType<LevelSelectorController>() is not { } map)
        {
            Destroy(GameObject);
            return;
        }

        handedTo = map;
        map.OnClickPlay();
        GoOnceShown();
    }

    // While the launch is under way the roulette stays over the map; a helper opened in its place, a launch given up
    // or refused leaves the map to the player, so nothing is left standing over what came.
    void GoOnceShown()
    {
        if (handedTo is { IsAlive: true, isLockUI: true } map && map.GameObject.ActiveInHierarchy) return;
        if (SceneController.Instance is { IsSwitching: true }) return;
        handedTo = null;
        Destroy(GameObject);
    }

    void Show(int index)
    {
        random = index;
        iconsShown++;
        if (icon is not null && index < icons.Length) icon.Sprite = icons[index];
    }
}
