namespace TambleChef.Game.Play;

/// <summary>A drink that its appliance hands to the customer itself: it never merges and its tap does nothing.</summary>
public class Coffee : Food
{
    public override Food? MergeFood(int id) => null;

    public override bool OnClick() => true;
}
