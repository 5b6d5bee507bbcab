using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>The main menu's idle hint hand, on the screen; the menu chooses when and where it points.</summary>
public sealed class InstructionCanvasController : Behaviour
{
    public GameObject? Hand;

    protected override void Awake() => GameObject.SetActive(false);

    /// <summary>Moves the hand under <paramref name="parent"/> (when given) and shows it at (x, y).</summary>
    public void InitUI(float x, float y, Transform? parent)
    {
        if (parent is not null) Transform.SetParent(parent, true);
        if (Hand is not null)
        {
            var p = Hand.Transform.Position;
            Hand.Transform.Position = new Vector3(x, y, p.Z);
        }
        GameObject.SetActive(true);
    }

    public void TurnOff() => GameObject.SetActive(false);
}
