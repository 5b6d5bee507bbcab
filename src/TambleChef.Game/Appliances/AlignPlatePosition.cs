/*
 * Moves plates once, at start: level 1, also assumed without a DataController, puts plate 0 at
 * position 0, level 2 puts plates 0 and 1 at positions 1 and 2, and other levels leave them as
 * placed.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Game.Appliances;

/// <summary>Moves a station's plates to the places that fit the number of plates its level gives.</summary>
public class AlignPlatePosition : Behaviour
{
    public int id;
    public Vector3[] positionList = [];
    public ServePlateController[] servePlates = [];

    protected override void Start()
    {
        switch (DataController.Instance?.GetMachineLevel(id) ?? 1)
        {
            case 1:
                Move(0, 0);
                break;
            case 2:
                Move(0, 1);
                Move(1, 2);
                break;
        }
    }

    private void Move(int plate, int position)
    {
        // A short array or an empty plate slot skips the move.
        if (plate < servePlates.Length && position < positionList.Length && servePlates[plate] is { } p)
        {
            p.Transform.Position = positionList[position];
        }
    }
}
