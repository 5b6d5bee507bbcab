using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Menus;

/// <summary>Turns its object clockwise at 100 degrees a second of game time.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(new Vector3(0, 0, -1), DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
}
