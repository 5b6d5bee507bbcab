namespace TambleChef.Game.Appliances;

/// <summary>The sausage grill: its sausage shows only while cooked food is on it; any tap that leaves it there pulses.</summary>
public class SausageMachine : MergingMachine
{
    protected override void SetUpLooks() => ShowSausage(false);

    protected override void ShowFilled() => ShowSausage(true);

    protected override void ShowMerged() => ShowSausage(false);

    protected override void ShowTossed() => ShowSausage(false);

    protected override bool PulsesWhenLeft(bool aShownPlateRefused) => true;

    private void ShowSausage(bool on)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(on);
        }
    }
}
