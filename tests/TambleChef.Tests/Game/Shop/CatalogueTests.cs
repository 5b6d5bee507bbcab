/*
 * Checks that a purchase gives what the built-in catalogue says and that scenes and catalogue list
 * the same products. The theories sell one product in a ShopRig, report it as bought and compare
 * the player's data before and after. The last test collects product ids from purchase buttons:
 * ProductsSold walks a queue of game objects, and HeldObjects and AsObjects use reflection to find
 * further objects, such as templates, in the fields of their behaviours. The catalogue is read
 * once into BuiltIn, which also supplies the theory's cases.
 */
using System.Collections;
using System.Reflection;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>One source for what a product gives: the built-in catalogue, for every product any scene sells.</summary>
public sealed class CatalogueTests
{
    static readonly Packs BuiltIn = ReadBuiltIn();

    static Packs ReadBuiltIn()
    {
        using var rig = new ShopRig();
        // The packs are read with the rig's world entered, and both are disposed once the
        // catalogue has been returned.
        using var _ = rig.T.World.Enter();
        return IAPPackHelper.GetBuiltInPacks();
    }

    /// <summary>
    /// Piggy bank products are left out because their payout depends on what the bank holds; they
    /// have their own test below.
    /// </summary>
    public static TheoryData<string> CatalogueProducts =>
        new(BuiltIn.packs.Select(p => p.id).Where(id => !PurchaseFlow.IsPiggyBankProduct(id)));

    [Theory]
    [MemberData(nameof(CatalogueProducts))]
    public void A_bought_product_grants_exactly_its_catalogue_row(string productId)
    {
        var row = BuiltIn.GetPackById(productId)!;
        using var rig = new ShopRig();
        rig.Store.Sell(productId, (decimal)row.price);
        rig.Loaded();
        rig.Run(1);
        var data = rig.Data;
        // Quantities of all items are noted, not just those in the row, so that an item granted by
        // mistake shows up too.
        var boosters = data.GetAllItemIds().ToDictionary(id => id, data.GetItemQuantity);
        int rubies = data.Ruby;
        // Energy must not be unlimited yet, or the duration checked below would include time from
        // before the purchase.
        Assert.False(data.IsUnlimitedEnergy());

        rig.Store.Report(productId);
        rig.Step(3);

        Assert.Equal(rubies + row.rubyAmount, data.Ruby);
        // The row's time is multiplied by 60 for the stored duration: a row with 30 would give
        // 1800.
        Assert.Equal(row.unlimitedEnergyTime * 60, data.UnlimitedEnergyDuration);
        foreach (var (id, before) in boosters)
        {
            // Adds up all entries for this item, so a row that lists it twice grants both amounts,
            // and an item not in the row must stay unchanged.
            int added = row.itemIds.Select((item, k) => item == id ? row.itemAmounts[k] : 0).Sum();
            Assert.Equal(before + added, data.GetItemQuantity(id));
        }
        // The grant has to be in the save file as well, or it would be lost at the next start.
        Assert.Equal(rubies + row.rubyAmount, rig.ReadSaveFile()!.ruby);
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(4, 600)]
    [InlineData(8, 15000)]
    public void A_piggy_bank_product_pays_the_bank_and_moves_to_the_next_size(int size, int held)
    {
        using var rig = new ShopRig();
        rig.Store.Sell(PurchaseFlow.PiggyBankProduct(size), 1.99m);
        rig.Loaded();
        rig.Run(1);
        rig.Data.PbLevel = size;
        // The payout comes from this amount and not from a catalogue row.
        rig.Data.PbRuby = held;
        int rubies = rig.Data.Ruby;

        rig.Store.Report(PurchaseFlow.PiggyBankProduct(size));
        rig.Step(3);

        Assert.Equal(rubies + held, rig.Data.Ruby);
        // The bank moves up one size and is emptied: 1 becomes 2 and 4 becomes 5, while 8 is the
        // largest and stays 8.
        Assert.Equal((Math.Min(8, size + 1), 0, 0), (rig.Data.PbLevel, rig.Data.PbRuby, rig.Data.PbTimeDuration));
        Assert.True(rig.Data.isFirstOpenPB);
    }

    [Fact]
    public void Every_product_the_scenes_sell_is_in_the_catalogue_and_every_kind_is_on_sale()
    {
        using var run = MoneyPlayer.OnMenu();
        var sold = ProductsSold(run.Player.World.FindObjectsOfType<Behaviour>());
        using (run.Player.World.Enter())
        {
            var holder = new GameObject("SeasonalHolder");
            // The seasonal offer and the level scenes' ruby shop are built here and added to what
            // the menu scene yields.
            sold.UnionWith(ProductsSold([TambleChef.Game.Shop.Scenes.SeasonalKit.SeasonalOffer(holder.Transform, System.Numerics.Vector2.Zero, holder.Transform)]));
            var inLevel = ShopKit.GamePlayBuyRubyTemplate().GetComponentsInChildren<CookingIAPButton>(true).Select(b => b.productId).ToList();
            Assert.NotEmpty(inLevel); // the level scenes' ruby shop
            sold.UnionWith(inLevel);
        }

        // This is one direction, that everything sold has a catalogue row. The assertions after it
        // check the other, that the expected kinds are really on sale.
        Assert.All(sold, id => Assert.NotNull(BuiltIn.GetPackById(id)));
        // Superset takes the expected subset first, so further products in sold are allowed.
        Assert.Superset(new HashSet<string>(ShopKit.PackageIds.Concat(ShopKit.RubyPackIds)), sold);
        Assert.Contains(StarterPackController.StarterPackId, sold);
        Assert.Contains(StarterPackController.StarterPack90Id, sold);
        Assert.All(Enumerable.Range(1, 8), size => Assert.Contains(PurchaseFlow.PiggyBankProduct(size), sold));
        Assert.Contains(ShopKit.OfferId(4, 1, 2), sold);
        // Each seasonal row of the catalogue needs a button, so a new row without one fails here.
        Assert.All(BuiltIn.packs.Where(p => p.id.StartsWith(PurchaseFlow.SeasonalPrefix, StringComparison.Ordinal)), p => Assert.Contains(p.id, sold));
    }

    /// <summary>The product of every purchase button under these behaviours and in every template they hold, however deep.</summary>
    static HashSet<string> ProductsSold(IEnumerable<Behaviour> roots)
    {
        var seen = new HashSet<GameObject>();
        var products = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<GameObject>(roots.Select(b => b.GameObject));
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();
            // Objects can refer to each other in a circle; without this check the walk would never
            // end.
            if (!seen.Add(go)) continue;
            foreach (var button in go.GetComponentsInChildren<CookingIAPButton>(true)) products.Add(button.productId);
            // Whatever a behaviour holds joins the queue, so a template inside another template is
            // reached in a later round.
            foreach (var behaviour in go.GetComponentsInChildren<Behaviour>(true))
                foreach (var held in HeldObjects(behaviour)) queue.Enqueue(held);
        }
        return products;
    }

    static IEnumerable<GameObject> HeldObjects(object owner)
    {
        // Reflection on a derived type does not return the private fields of its base classes, so
        // each level is read by itself. DeclaredOnly prevents duplicates, and stopping at
        // Behaviour keeps the engine's own fields out.
        for (var type = owner.GetType(); type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(owner);
                foreach (var go in AsObjects(value)) yield return go;
            }
        }
    }

    /// <summary>
    /// Null and values of other types match no case and yield nothing.
    /// </summary>
    static IEnumerable<GameObject> AsObjects(object? value)
    {
        switch (value)
        {
            case GameObject go:
                yield return go;
                break;
            case Component component:
                yield return component.GameObject;
                break;
            // A string is also an IEnumerable; this case has to come first, or its characters
            // would be walked.
            case string:
                break;
            case IEnumerable items:
                // Looks one level deep: items that are themselves lists, or the pairs of a
                // dictionary, yield nothing.
                foreach (var item in items)
                {
                    if (item is GameObject g) yield return g;
                    else if (item is Component c) yield return c.GameObject;
                }
                break;
        }
    }
}
