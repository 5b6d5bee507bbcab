using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Menus;

/// <summary>A cloud drifting left across the menu and coming back in from the right.</summary>
public sealed class CloudMovementController : Behaviour
{
    public float speed = 0.5f;

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = p.X > -15f ? p with { X = p.X - speed * Time.DeltaTime } : new Vector3(15f, p.Y, p.Z);
    }
}
