using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Play;

/// <summary>One seat's view: the order board with five icon slots, the patience bar, the heart icon and the tick.</summary>
public class SeatController : Behaviour
{
    public Transform[] productsPos = Array.Empty<Transform>();
    public Transform? spriteMask;
    public GameObject? orderBoard;
    public GameObject? heartIcon;
    public GameObject? tickIcon;
    public FrameAnimator? orderAnimator;
    public Sprite?[] frontBars = new Sprite?[3];
    public SpriteRenderer? frontBar;

    public void Play(string anim) => orderAnimator?.Play(anim);

    /// <summary>
    /// Shows the patience left: the bar lies flat, so its mask shortens it along its length from the right end (a
    /// mask scaled across would thin it), and it changes colour at one half and one fifth.
    /// </summary>
    public void UpdateWaitBar(float fillAmount)
    {
        if (frontBar is not null && frontBars.Length == 3)
        {
            frontBar.Sprite = frontBars[WaveSelection.BarSprite(fillAmount)];
            // The mask already cuts the bar to its length: what shows of it is filled whole.
            frontBar.FillAmount = 1f;
        }

        if (spriteMask is not null)
        {
            spriteMask.LocalScale = new Vector3(Math.Clamp(fillAmount, 0f, 1f), 1f, 1f);
        }
    }
}
