/*
 * Scrolls the islands and decides what a tap does. Islands call Context.OnCellClicked, which Awake
 * points at SelectCell; a new index moves the selection and tweens scrollerPosition, and each
 * tween step places the islands through UpdateCells. A tap on the selected index checks the keys
 * and starts DelayClose. isQuit is shared by both ways out, so once one has begun the other does
 * nothing.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.Menus;

/// <summary>
/// The island selector of the "Zones" scene: four islands on a circular scroller; a tap centres an island,
/// a second tap on the centred one opens its zone when the keys allow.
/// </summary>
public sealed class IslandPanelController : Behaviour
{
    /// <summary>
    /// These gate the opening in SelectCell, while the grey look follows each island's own
    /// unlockKeyThreshold; the two must agree, or an island looks open and stays shut.
    /// </summary>
    public const int IslandOneKeys = 125;
    public const int IslandTwoKeys = 295;

    public float cellInterval = 0.2f;
    public float scrollOffset = 0.5f;
    public bool loop;
    public FrameAnimator? rootZone;
    public List<IslandElement> pool = new();
    public float currentPosition;
    public bool isQuit;
    public Context Context = new();

    /// <summary>The scroller's position, counted in items.</summary>
    public float scrollerPosition;

    protected override void Awake() => Context.OnCellClicked = SelectCell;

    protected override void Start()
    {
        rootZone?.Play("Appear");
        foreach (var island in pool) island.SetupContext(Context);
        int zone = Prefs.GetInt(MainMenuController.ZONE_INDEX, -1);
        SelectCell(zone < 0 ? 0 : zone);
        UpdatePosition(scrollerPosition);
    }

    protected override void Update()
    {
        if (PlayerInput.BackReleasedThisFrame) OnClickBack();
    }

    /// <summary>The back button does what the back key does: once, back to the main menu.</summary>
    public void OnClickBack()
    {
        if (isQuit) return;
        isQuit = true;
        SceneController.Instance?.LoadScene(SceneNames.MainMenu, true);
    }

    public void SelectCell(int index)
    {
        if (index < 0 || index >= pool.Count) return;
        if (index != Context.SelectedIndex)
        {
            UpdateSelection(index);
            // Starts from the current scrollerPosition, so a tap during a scroll carries on from
            // where it stands.
            Tweens.Float("island_scroll", scrollerPosition, index, 0.35f, Ease.OutCubic, p =>
            {
                scrollerPosition = p;
                UpdatePosition(p);
            }, owner: this);
            return;
        }
        int keys = MainMenuController.LoadedData?.GetTotalKeyGranted() ?? 0;
        bool open = index switch { 1 => keys >= IslandOneKeys, 2 => keys >= IslandTwoKeys, _ => true };
        if (open && !isQuit) StartRoutine(DelayClose());
    }

    public void UpdateSelection(int index)
    {
        if (index == Context.SelectedIndex) return;
        Context.SelectedIndex = index;
        Refresh();
    }

    public void Refresh() => UpdateCells(currentPosition, true);

    public void UpdatePosition(float position) => UpdateCells(position, false);

    /// <summary>
    /// The item at the given position lands on scrollOffset. With four islands, position 0 and the
    /// defaults, p is -2.5, firstIndex -2 and firstPosition 0.1: items -2, -1, 0 and 1 sit at 0.1,
    /// 0.3, 0.5 and 0.7. cellInterval must not be 0, as it divides.
    /// </summary>
    public void UpdateCells(float position, bool force)
    {
        currentPosition = position;
        float p = position - scrollOffset / cellInterval;
        int firstIndex = (int)MathF.Ceiling(p);
        float firstPosition = (MathF.Ceiling(p) - p) * cellInterval;
        for (int i = 0; i < pool.Count; i++)
        {
            var island = pool[CircularIndex(firstIndex + i, pool.Count)];
            // Without loop the index is not wrapped: item -2 is drawn by pool[2] but keeps -2, and
            // SelectCell ignores a tap on it.
            int index = loop ? CircularIndex(firstIndex + i, pool.Count) : firstIndex + i;
            if (force || index != island.Index || !island.IsVisible())
            {
                island.Index = index;
                island.SetVisible(true);
            }
            island.UpdatePosition(firstPosition + i * cellInterval);
        }
    }

    public static int CircularIndex(int i, int size)
    {
        if (size <= 0) return 0;
        // C# gives % the sign of the dividend, so negatives are shifted by one first: with size 4,
        // -1 gives 4 + 0 - 1 = 3 and -4 gives 4 - 3 - 1 = 0.
        return i < 0 ? size + (i + 1) % size - 1 : i % size;
    }

    public System.Collections.IEnumerator DelayClose()
    {
        isQuit = true;
        rootZone?.Play("Disappear");
        yield return Wait.Seconds(0.2f);
        // Island 3 has no map of its own; the menu clamps the stored index when it reads it.
        MainMenuController.ChangeZone(Context.SelectedIndex);
    }
}
