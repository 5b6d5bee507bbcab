using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The shop's pointer at a booster's free first copy, on the booster's own unlock level; its tap buys the copy and
/// marks it claimed. The back key is left alone.
/// </summary>
public sealed class FreeItemTutorialPanel : Behaviour
{
    public const float ShowDelay = 0.25f;
    public const string ParentName = "CanvasOverlay";

    public int itemId;
    public AudioClip? popUpClip;
    public GameObject?[] children = [];
    public Action? onClickCallback;

    private bool closed;

    public FreeItemTutorialPanel Spawn(int id, Transform? parent, Action onClick)
    {
        var copy = Instantiate(this, parent);
        copy.Init(id, onClick);
        return copy;
    }

    /// <summary>
    /// Spawns under the scene's "CanvasOverlay" when the level being chosen is the booster's unlock level; one
    /// pointer at a time, so a shop opened again does not stack a second dim over the first.
    /// </summary>
    public FreeItemTutorialPanel? SpawnOnUnlockLevel(int id, Action onClick)
    {
        if (!IsUnlockLevel(id)) return null;
        if (FindObjectsOfType<FreeItemTutorialPanel>().FirstOrDefault(p => p.IsAlive && !p.closed) is { } shown) return shown;
        return Spawn(id, GameObject.Find(ParentName)?.Transform, onClick);
    }

    /// <summary>The shop is closing: a pointer still up goes with it, claiming nothing.</summary>
    public static void CloseShown()
    {
        foreach (var panel in FindObjectsOfType<FreeItemTutorialPanel>())
        {
            if (!panel.IsAlive || panel.closed) continue;
            panel.closed = true;
            panel.onClickCallback = null;
            Destroy(panel.GameObject);
        }
    }

    /// <summary>The level being selected is the one that unlocks the booster.</summary>
    public static bool IsUnlockLevel(int id)
    {
        if (LevelDataController.Instance?.currentLevel is not { } level || DataController.Instance is not { } data) return false;
        if (data.GetItemDataById(id)?.GetUnlockCondition() is not [var chapter, var unlockLevel]) return false;
        return chapter == level.chapter && unlockLevel == level.id;
    }

    public void Init(int id, Action onClick)
    {
        onClickCallback = onClick;
        itemId = id;
        MenuOverlay.PlaySfx(popUpClip);
        StartRoutine(MenuOverlay.ShowOverControlAfter(this, ShowDelay, onClickCallback, children));
    }

    public void OnClick()
    {
        if (closed) return;
        closed = true;
        var action = onClickCallback;
        onClickCallback = null;
        action?.Invoke();
        DataController.Instance?.ClaimFree(itemId);
        // Nothing else in the shop is the lesson's: the player is told how to leave it.
        Shop.ShopController.Current?.ShowCloseNote();
        Destroy(GameObject);
    }
}
