using TambleChef.Engine.Objects;

namespace TambleChef.Game.LiveOps;

/// <summary>What a key box and its key pop-up ask of the level map they stand on.</summary>
public interface IKeyBoxMap
{
    /// <summary>The key mark of a level's button, where a just-won key starts its flight; null when not shown.</summary>
    Transform? GetLevelKeyMark(int chapter, int levelId);

    /// <summary>Scrolls to the key box.</summary>
    void FocusBoxKey();

    /// <summary>Scrolls to the level to play next.</summary>
    void FocusCurrentLevel();

    /// <summary>Selects a level's button as a tap on it does.</summary>
    void SelectLevel(int chapter, int levelId);

    /// <summary>The opened box's next step: the next segment or the next restaurant.</summary>
    void OnClickOpenLevelBox();
}
