using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Menus;

/// <summary>One of the three stage marks of the level detail: cleared or not, and whether its stage grants the key.</summary>
public sealed class SubLevelBtnController : Behaviour
{
    public Sprite?[] levelBtnSprites = [];
    public Sprite?[] starBackgroundSprites = [];
    public Image? level;
    public Image?[] starBackgrounds = [];
    public GameObject?[] stars = [];
    public GameObject? key;

    /// <summary>Whether the mark shows its stage as cleared.</summary>
    public bool IsActive { get; private set; }

    public void Init(bool isActive, bool isKey)
    {
        IsActive = isActive;
        int i = isActive ? 1 : 0;
        if (level is not null && i < levelBtnSprites.Length) level.Sprite = levelBtnSprites[i];
        foreach (var background in starBackgrounds)
            if (background is not null && i < starBackgroundSprites.Length) background.Sprite = starBackgroundSprites[i];
        foreach (var star in stars) star?.SetActive(isActive);
        key?.SetActive(isKey);
    }
}
