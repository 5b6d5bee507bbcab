using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Play;

/// <summary>A drink that its appliance hands to the customer itself: it never merges and its tap does nothing.</summary>
public class Coffee : Food
{
    public override Food? MergeFood(int id) => null;

    public override bool OnClick() => true;
}
