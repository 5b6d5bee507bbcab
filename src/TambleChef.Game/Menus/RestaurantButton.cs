using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Menus;

/// <summary>One restaurant on a zone's strip: its number, the extra images that take the open or locked look, and its tap.</summary>
public sealed class RestaurantButton : Behaviour
{
    public int resIndex = 1;
    public Image?[] resElements = [];
    public MainMenuController? menuController;

    /// <summary>The padlock a locked restaurant shows.</summary>
    public GameObject? lockIcon;

    protected override void Awake() => menuController ??= FindObjectOfType<MainMenuController>();

    public void OnClick() => (menuController ?? FindObjectOfType<MainMenuController>())?.OnSelectRestaurant(resIndex);

    public void SetLocked(bool locked) => lockIcon?.SetActive(locked);

    public void SetUpMaterial(Material? material)
    {
        foreach (var image in resElements)
            if (image is not null) image.Material = material;
    }
}
