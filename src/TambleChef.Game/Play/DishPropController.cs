/*
 * Carries a dish id along the flight that FlyingProp runs; Spawn clones this prop and starts the
 * copy, which goes back to the factory when disposed.
 */
using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>The served dish, flying to the objective icon on a dishes stage.</summary>
public class DishPropController : FlyingProp
{
    public int foodId;

    /// <summary>
    /// The curve parameter grows by 0.75 × 3 = 2.25 per second, so a full curve takes about 0.44 s.
    /// </summary>
    public override float Speed => 0.75f;

    public override int Payload => foodId;

    protected override void Keep(int v, Vector3 position) => foodId = v;

    public DishPropController Spawn(int v, Vector3 position, Transform? target, Action? onLanded)
    {
        var copy = Instantiate(GameObject, Factory?.Transform).GetComponent<DishPropController>()!;
        copy.Init(v, position, target, onLanded);
        return copy;
    }

    protected override void OnDisposed() => Factory?.DisposeDish(this);
}
