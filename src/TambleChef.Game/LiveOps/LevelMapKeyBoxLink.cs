/*
 * Adapts the menu's LevelSelectorController to IKeyBoxMap by forwarding each call to it.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>The menu's level map as its key boxes see it.</summary>
public sealed class LevelMapKeyBoxLink : IKeyBoxMap
{
    readonly LevelSelectorController map;

    public LevelMapKeyBoxLink(LevelSelectorController map) => this.map = map ?? throw new ArgumentNullException(nameof(map));

    public Transform? GetLevelKeyMark(int chapter, int levelId)
    {
        var button = map.GetLevelBtn(chapter, levelId);
        // Falls back to the button itself when it has no key mark; null only without a button, and
        // the key box then starts the flight at its own position.
        return button?.key?.Transform ?? button?.Transform;
    }

    public void FocusBoxKey() => map.FocusBoxKey();

    public void FocusCurrentLevel() => map.FocusCurrentLevel();

    public void SelectLevel(int chapter, int levelId) => map.GetLevelBtn(chapter, levelId)?.OnSelectLevel();

    public void OnClickOpenLevelBox() => map.OnClickOpenLevelBox();
}
