using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>The heart a pleased customer gives. It counts for the level only when it is disposed, after landing.</summary>
public class HeartPropController : FlyingProp
{
    public int value;

    public override float Speed => 1f;

    public override int Payload => value;

    protected override void Keep(int v, Vector3 position) => value = v;

    public HeartPropController Spawn(int v, Vector3 position, Transform? target, Action? onLanded)
    {
        var copy = Instantiate(GameObject, Factory?.Transform).GetComponent<HeartPropController>()!;
        copy.Init(v, position, target, onLanded);
        return copy;
    }

    protected override void OnDisposed()
    {
        FindObjectOfType<GameController>()?.OnCustomerGiveHeart();
        Factory?.DisposeHeart(this);
    }
}
