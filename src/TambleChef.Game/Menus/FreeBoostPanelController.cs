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
/// on one not yet chosen for the level, gives it and picks it for that level, and starts the Play flow. It holds the
/// screen until what Play decided shows: the launch's scene change, or a helper in its place; then it goes.
/// </summary>
public sealed class FreeBoostPanelController : Behaviour
{
    public const float StepTime = 0.15f;
    public const int RouletteSize = 3;
    public const string SpinKey = "roulette_spinning";
    public const string WonKey = "roulette_won";
    public const string NoneKey = "roulette_nothing_left";

    public int random;
    public int itemId;
    public Image? icon;
    public Sprite?[] icons = [];
    public GameObject? highlight;

    /// <summary>What the roulette says: that it spins, then what it gave.</summary>
    public Text? line;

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

    /// <summary>"You won Instant Cook!..." in the current language.</summary>
    public static string WonLine(int id)
    {
        var format = Texts.Get(WonKey, "You won {0}! It is picked for this level.");
        var name = LiveOps.RewardItemController.RewardName(id);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);
        }
        catch (FormatException)
        {
            return name;
        }
    }

    // The icons the spin will show, drawn as it goes: eighteen, then while the last is a booster already chosen, one
    // drawn among those left (none when all three are chosen).
    static List<int> Draw(LevelDataController levels, out bool nothingLeft)
    {
        var shown = new List<int> { Rng.Range(0, RouletteSize) };
        for (float t = 0f; t < 5f;)
        {
            t += 0.3f;
            shown.Add(Rng.Range(0, RouletteSize));
        }

        nothingLeft = false;
        if (!levels.CheckItemActive(100000 + 10000 * shown[^1])) return shown;
        var left = Enumerable.Range(0, RouletteSize).Where(i => !levels.CheckItemActive(100000 + 10000 * i)).ToList();
        if (left.Count == 0) nothingLeft = true;
        else shown.Add(left[Rng.Range(0, left.Count)]);
        return shown;
    }

    IEnumerator Sequence()
    {
        iconsShown = 0;
        highlight?.SetActive(false);
        if (line is not null) LocalizedText.SetWithFallback(line, SpinKey, "Spinning for your free booster...");
        var levels = LevelDataController.Instance!;
        var shown = Draw(levels, out bool nothingLeft);
        int won = 100000 + 10000 * shown[^1];
        if (!nothingLeft && DataController.Instance is { gameData: not null } data)
        {
            // The video's prize is the player's from the moment it is drawn: the spin only shows it, and leaving
            // before the launch (a helper closed, the App killed) keeps it in stock. The launch takes it back out.
            data.AddItem(won, 1);
            data.SaveDataNow(true);
        }

        Show(shown[0]);
        for (int i = 1; i < shown.Count; i++)
        {
            yield return Wait.Seconds(StepTime);
            Show(shown[i]);
        }

        if (nothingLeft)
        {
            Log.Warning("Free boost: every roulette booster is already chosen; nothing is granted");
            if (line is not null) LocalizedText.SetWithFallback(line, NoneKey, "Every booster is picked already.");
            yield return Wait.Seconds(0.5f);
            Finish();
            yield break;
        }

        GetItemIdWithIndex(random);
        highlight?.SetActive(true);
        if (line is not null) LocalizedText.Bind(line, () => WonLine(won), WonKey);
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
