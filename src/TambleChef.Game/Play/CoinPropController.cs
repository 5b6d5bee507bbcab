using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Play;

/// <summary>The coin a customer pays, flying to the objective icon on a coins stage.</summary>
public class CoinPropController : FlyingProp
{
    public int value;
    public Vector3 originPosition;

    public override float Speed => 0.75f;

    public override int Payload => value;

    protected override void Keep(int v, Vector3 position)
    {
        value = v;
        originPosition = position;
    }

    /// <summary>Copies this template's object and starts the copy.</summary>
    public CoinPropController Spawn(int v, Vector3 position, Transform? target, Action? onLanded)
    {
        var copy = Instantiate(GameObject, Factory?.Transform).GetComponent<CoinPropController>()!;
        copy.Init(v, position, target, onLanded);
        return copy;
    }

    /// <summary>The coin's second start step; the flight itself is the same as the other props'.</summary>
    public void PlayCoinDropAnim(GameObject prop, Transform? target, Action? onLanded) =>
        prop.GetComponent<CoinPropController>()?.Init(value, prop.Transform.Position, target, onLanded);

    protected override void OnDisposed() => Factory?.DisposeCoin(this);
}
