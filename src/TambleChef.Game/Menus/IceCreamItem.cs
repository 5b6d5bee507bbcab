/*
 * Spends one ice cream and throws it at a waiting customer. A click runs the checks, takes the
 * item from the save, and only then starts the routine that flies the prop and refills the
 * patience. canInteract is the lock between the two: the routine clears it at its start and sets
 * it again after the refill, so clicks in between do nothing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Menus;

/// <summary>The in-level ice-cream button: one ice cream refills the patience of the customer closest to leaving.</summary>
public sealed class IceCreamItem : Behaviour
{
    const int IceCream = (int)ItemType.IceCream;

    public Text? itemQuantity;
    public GameObject? iceCreamProp;
    public bool canInteract = true;
    public GameObject? button;

    static DataController Data => DataController.Instance!;

    GameObject? CountBadge => itemQuantity?.Transform.Parent?.GameObject;

    protected override void Start()
    {
        if (DataController.Instance?.gameData is null) return;
        (button ?? GameObject).SetActive(Data.IsItemUnlocked(IceCream));
        ShowStock();
    }

    public void OnClickIceCream()
    {
        var data = Data;
        if (!canInteract || !data.IsItemUnlocked(IceCream) || data.GetItemQuantity(IceCream) <= 0) return;
        // The customer is chosen before UseItem, so a click with nobody waiting costs no ice
        // cream.
        var customer = CustomerFactory.Instance?.GetCustomerHasShortestWaitime();
        if (customer is null) return;
        data.UseItem(IceCream, 1);
        data.SaveData(true);
        World.Current.Ports.Analytics.Log("use_icecream");
        ShowStock();
        StartRoutine(Effect(customer));
    }

    IEnumerator Effect(CustomerController customer)
    {
        canInteract = false;
        CountBadge?.SetActive(false);
        if (iceCreamProp is not null)
        {
            var prop = Instantiate(iceCreamProp, Transform.Parent);
            var from = Transform.Position - new Vector3(0, 0, 0.2f);
            var to = customer.Transform.Position + new Vector3(0, 1.5f, -0.1f);
            prop.Transform.Position = from;
            // The flight takes 0.5 s but the lock opens after 0.25 s, so two props can be in the
            // air; the game time in the key tells their tweens apart.
            Tweens.Vector("iceCream" + Time.GameTime, from, to, 0.5f, Ease.Linear, p => prop.Transform.Position = p,
                () => Destroy(prop), owner: prop);
        }
        yield return Wait.RealSeconds(0.25f);
        // The customer may be gone after the wait; the refill is then skipped.
        if (customer.IsAlive) customer.OnIceCreamActive();
        canInteract = true;
        CountBadge?.SetActive(true);
        ShowStock();
    }

    void ShowStock()
    {
        if (itemQuantity is not null) itemQuantity.Value = Data.GetItemQuantity(IceCream).ToString(CultureInfo.InvariantCulture);
    }
}
