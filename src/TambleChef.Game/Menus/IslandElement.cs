/*
 * Shows one island and reports taps on it. Awake compares the granted keys with the threshold
 * once, to set the label and the material; afterwards the panel moves the island through
 * UpdatePosition and gives it an Index. A tap goes through the shared Context to the panel, which
 * selects or opens, while OnClick here only plays the bounce.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>One island of the selector: placed along the circle by its "scroll" animation, greyed below its key threshold.</summary>
public sealed class IslandElement : Behaviour
{
    public Text? keyCount;
    public FrameAnimator? animator;
    public int Index = -1;
    public Context? Context;
    public float currentPosition;
    public Button? button;
    public Material?[] islandMats = [];
    public int unlockKeyThreshold;
    public GameObject?[] imageElements = [];
    public int totalKeyGranted;

    protected override void Awake()
    {
        // OnClick is added before OnCellClicked so that it sees the selection as it was before the
        // tap: a tap that only centres a locked island does not bounce it, a tap on the centred
        // one does.
        button?.OnClick.AddListener(OnClick);
        button?.OnClick.AddListener(OnCellClicked);
        totalKeyGranted = MainMenuController.LoadedData?.GetTotalKeyGranted() ?? 0;
        if (keyCount is not null)
        {
            // With a threshold of 125, 124 keys give the locked material and the label "124/125",
            // 125 keys the open material and still the label "125/125", and 126 keys hide the
            // label.
            bool hide = totalKeyGranted > unlockKeyThreshold;
            keyCount.GameObject.SetActive(!hide);
            keyCount.Value = totalKeyGranted + "/" + unlockKeyThreshold;
        }
        var material = islandMats.Length > 1 ? islandMats[totalKeyGranted < unlockKeyThreshold ? 1 : 0] : null;
        foreach (var element in imageElements)
        {
            if (element is null) continue;
            if (element.GetComponent<Image>() is { } image) image.Material = material;
            else if (element.GetComponent<SkeletonGraphic>() is { } graphic) graphic.Material = material;
        }
    }

    protected override void OnEnable() => UpdatePosition(currentPosition);

    void OnCellClicked() => Context?.OnCellClicked?.Invoke(Index);

    public void SetupContext(Context context) => Context = context;

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    public bool IsVisible() => GameObject.ActiveSelf;

    public void UpdatePosition(float position)
    {
        currentPosition = position;
        if (animator is null) return;
        animator.Play("scroll", position);
        // Speed 0 holds the animation at the given position, so it serves as a path and does not
        // play on.
        animator.Speed = 0;
    }

    /// <summary>The locked bounce of the selected island.</summary>
    public void OnClick()
    {
        if (Context is null || Context.SelectedIndex != Index || totalKeyGranted >= unlockKeyThreshold) return;
        var t = Transform;
        var big = new Vector3(1.1f, 1.1f, 1);
        var small = new Vector3(0.95f, 0.95f, 1);
        string key = "island" + Time.GameTime;
        Tweens.Vector(key, t.LocalScale, big, 0.1f, Ease.OutQuint, s => t.LocalScale = s, () =>
            Tweens.Vector(key + "b", big, small, 0.12f, Ease.InOutQuint, s => t.LocalScale = s, () =>
                Tweens.Vector(key + "c", small, Vector3.One, 0.1f, Ease.InQuint, s => t.LocalScale = s, owner: this), owner: this), owner: this);
    }
}
