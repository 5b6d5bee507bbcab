using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The first full key box of the level map: a mask over the box, the hand below its right side, and the box opens on
/// the tap. The back key is off while it shows.
/// </summary>
public sealed class MysteryBoxTutorialPanel : Behaviour
{
    public static readonly Vector2 HandOffset = new(51f, -67f);

    public AudioClip? popUpClip;
    public Transform? mask;
    public Transform? hand;
    public GameObject?[] children = [];

    /// <summary>The box the tap opens; the full, unopened box of the scene when none was given.</summary>
    public KeyBoxBtnController? box;

    private bool closed;
    private bool placed;

    public MysteryBoxTutorialPanel Spawn(Vector3 position) => Spawn(position, null);

    public MysteryBoxTutorialPanel Spawn(Vector3 position, KeyBoxBtnController? target)
    {
        MenuOverlay.SetCanBack(false);
        var copy = Instantiate(this);
        MapLesson.Mark(copy.GameObject, KeyBoxBtnController.KeyBoxTutorialId);
        copy.box = target;
        copy.Init(position);
        return copy;
    }

    /// <summary>
    /// A copy made straight from the template at the box's position (as the key box makes it) places itself there
    /// and turns the back key off, as <see cref="Spawn(Vector3)"/> would.
    /// </summary>
    protected override void Start()
    {
        if (placed) return;
        MenuOverlay.SetCanBack(false);
        var at = Transform.Position;
        Transform.SetParent(null, false);
        Transform.LocalPosition = Vector3.Zero;
        Init(at);
    }

    public void Init(Vector3 position)
    {
        placed = true;
        MenuOverlay.PlaySfx(popUpClip);
        if (mask is not null) mask.Position = new Vector3(position.X, position.Y, mask.Position.Z);
        if (hand is not null) hand.Position = new Vector3(position.X + HandOffset.X, position.Y + HandOffset.Y, hand.Position.Z);
    }

    public void OnClick()
    {
        if (closed) return;
        closed = true;
        MenuOverlay.SetCanBack(true);
        MenuOverlay.Log("tut_mystery_key_box");
        var target = box is not null && box.IsAlive ? box : FindObjectsOfType<KeyBoxBtnController>().FirstOrDefault(b => b.IsFull && !b.hasClickOpenBox);
        target?.OnClickBox();
        Destroy(GameObject);
    }
}
