using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Menus;

/// <summary>A row of the level map: up to three level buttons and, at a gate, the key box.</summary>
public sealed class LevelBtnContainer : Behaviour
{
    public LevelBtnController?[] levelBtns = [];
    public KeyBoxBtnController? keyBoxTemplate;

    /// <summary>The levels the row shows, in order.</summary>
    public int[] levels = [];

    /// <summary>The key box placed in this row, if any.</summary>
    public KeyBoxBtnController? keyBox;

    public static LevelBtnContainer Spawn(LevelBtnContainer template, int chapter, int[] levelsIndex, Transform parent, bool isLastContainer)
    {
        var row = Instantiate(template, parent);
        row.Init(chapter, levelsIndex, isLastContainer);
        return row;
    }

    public void Init(int chapter, int[] levelsIndex, bool isLastContainer)
    {
        levels = levelsIndex;
        for (int j = 0; j < levelBtns.Length; j++)
        {
            var button = levelBtns[j];
            if (button is null) continue;
            if (j < levelsIndex.Length)
            {
                // A slot left empty by an earlier set-up is shown again before its routine starts.
                button.GameObject.SetActive(true);
                button.Init(chapter, levelsIndex[j]);
            }
            else button.GameObject.SetActive(false);
        }
        if (!isLastContainer)
        {
            // A row set up again past a gate that moved on no longer closes the map.
            if (keyBox is not null) Destroy(keyBox.GameObject);
            keyBox = null;
            return;
        }
        if (keyBox is not null) return;
        int slot = Math.Min(levelsIndex.Length, levelBtns.Length - 1);
        var position = slot >= 0 && slot < levelBtns.Length && levelBtns[slot] is { } b ? b.Transform.LocalPosition : Vector3.Zero;
        if (keyBoxTemplate is not null) keyBox = KeyBoxBtnController.Spawn(keyBoxTemplate, position, Transform);
    }

    public bool HasKeyBox => keyBox is not null && keyBox.IsAlive;

    public LevelBtnController? GetLevelBtn(int chapter, int id)
    {
        foreach (var button in levelBtns)
            if (button is not null && button.GameObject.ActiveSelf && button.chapter == chapter && button.index == id) return button;
        return null;
    }
}
