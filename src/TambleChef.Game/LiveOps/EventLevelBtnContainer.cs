using TambleChef.Engine.Objects;

namespace TambleChef.Game.LiveOps;

/// <summary>One row of the event map: up to three level buttons, and the segment box when it is the last row.</summary>
public sealed class EventLevelBtnContainer : Behaviour
{
    public List<EventLevelBtnController> levelBtns = new();
    public EventLevelBoxController? boxTemplate;

    public int[] levelsIndex = [];
    public bool isLastContainer;
    public EventLevelBoxController? box;

    public static EventLevelBtnContainer Spawn(EventLevelBtnContainer template, int chapter, int[] levelsIndex, Transform parent, bool isLastContainer)
    {
        var row = Instantiate(template, parent);
        row.GameObject.SetActive(true);
        row.Init(chapter, levelsIndex, isLastContainer);
        return row;
    }

    public void Init(int chapter, int[] levelsIndex, bool isLastContainer)
    {
        this.levelsIndex = levelsIndex ?? [];
        this.isLastContainer = isLastContainer;
        // A row set up again keeps no box of its earlier set-up.
        if (box is not null && Exists(box)) Destroy(box.GameObject);
        box = null;
        for (int j = 0; j < levelBtns.Count; j++)
        {
            var button = levelBtns[j];
            if (j < this.levelsIndex.Length)
            {
                button.GameObject.SetActive(true);
                button.Init(chapter, this.levelsIndex[j]);
            }
            else
            {
                button.GameObject.SetActive(false);
            }
        }

        if (isLastContainer && boxTemplate is not null)
            box = EventLevelBoxController.Spawn(boxTemplate, SlotPosition(this.levelsIndex.Length), Transform);
    }

    public EventLevelBtnController? GetLevelBtn(int chapter, int id)
    {
        foreach (var button in levelBtns)
            if (button.GameObject.ActiveSelf && button.chapter == chapter && button.index == id) return button;
        return null;
    }

    // The first slot without a level; a full row puts the box beside its last slot.
    System.Numerics.Vector3 SlotPosition(int slot)
    {
        if (levelBtns.Count == 0) return System.Numerics.Vector3.Zero;
        if (slot < levelBtns.Count) return levelBtns[slot].Transform.LocalPosition;
        var last = levelBtns[^1].Transform.LocalPosition;
        var step = levelBtns.Count > 1 ? last - levelBtns[^2].Transform.LocalPosition : System.Numerics.Vector3.Zero;
        return last + step * (slot - levelBtns.Count + 1);
    }
}
