using TambleChef.Engine.Input;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>The orange-juice corner's plate: a serving plate whose set-up only closes its tap area.</summary>
public class OrangePlate : ServePlateController
{
    protected override void Start()
    {
        boxCollider2D = GetComponent<BoxCollider2D>();
        if (boxCollider2D is not null)
        {
            boxCollider2D.Enabled = false;
        }
    }
}
