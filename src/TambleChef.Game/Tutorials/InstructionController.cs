using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>The hint hand: shown at a point looping an animation, hidden until the next hint.</summary>
public class InstructionController : Behaviour
{
    public HandState handState = HandState.TurnOff;
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>The animation the hand loops while shown.</summary>
    public string? animationName;

    private Vector3 originScale = Vector3.One;
    private bool recorded;

    protected override void Start()
    {
        Record();
        if (handState == HandState.TurnOff)
        {
            GameObject.SetActive(false);
        }
    }

    private void Record()
    {
        if (!recorded)
        {
            recorded = true;
            originScale = Transform.LocalScale;
        }
    }

    /// <summary>Shows the hand at world (x, y, -0.5) looping the animation; the parent is not used.</summary>
    public void Init(float x, float y, string animation, Transform? parent)
    {
        Record();
        Transform.Position = new Vector3(x, y, -0.5f);
        Transform.LocalScale = originScale;
        handState = HandState.TurnOn;
        animationName = animation;
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        skeletonAnimation?.SetAnimation(animation, true);
        GameObject.SetActive(true);
    }

    public void TurnOff()
    {
        Record();
        handState = HandState.TurnOff;
        Transform.SetParent(null, true);
        GameObject.SetActive(false);
    }
}
