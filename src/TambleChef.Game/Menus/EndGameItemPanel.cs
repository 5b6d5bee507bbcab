using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Menus;

/// <summary>
/// The chooser of the end-of-level continue offer: the first-time gift while it is due, else the buy-or-watch
/// pop-up with no stock, else the use pop-up. Opens one copy of a template under its own parent.
/// </summary>
public class EndGameItemPanel : Behaviour
{
    public bool hasWatchAds;
    public FreeItemPanel? freeItemPanel;
    public BuyOrWatchAdsItemPanel? buyOrWatchAdsItemPanel;
    public UseItemPanel? useItemPanel;
    public GameController? gameController;

    /// <summary>Booster ids offered so far in this level, in order (a gift's follow-up counts again).</summary>
    public readonly List<int> offers = new();

    /// <summary>The pop-up opened last.</summary>
    public UIView? current;

    protected override void Start() => gameController ??= FindObjectOfType<GameController>();

    public void Init(int itemId)
    {
        offers.Add(itemId);
        var data = DataController.Instance;
        var parent = Transform.Parent ?? Transform;
        if (data?.gameData is not null && !data.HasClaimFree(itemId))
        {
            var gift = Copy(freeItemPanel ??= Template<FreeItemPanel>("FreeItemPanel"), parent);
            current = gift;
            gift.Init(itemId);
        }
        else if (LevelServicesStock(itemId) <= 0)
        {
            var buy = Copy(buyOrWatchAdsItemPanel ??= Template<BuyOrWatchAdsItemPanel>("BuyOrWatchAdsItemPanel"), parent);
            current = buy;
            buy.Init(itemId);
        }
        else
        {
            var use = Copy(useItemPanel ??= Template<UseItemPanel>("UseItemPanel"), parent);
            current = use;
            use.Init(itemId);
        }
    }

    private static int LevelServicesStock(int itemId) => DataController.Instance is { gameData: not null } d ? d.GetItemQuantity(itemId) : 0;

    private static T Copy<T>(T template, Transform parent) where T : Component =>
        Instantiate(template.GameObject, parent).GetComponent<T>()!;

    // A scene without its own pop-up art still gets working pop-ups.
    private static T Template<T>(string name) where T : Component, new() => GameObject.CreateTemplate(name).AddComponent<T>();
}
