/*
 * Shows at most one of three dials above an appliance and fills it with the progress its owner
 * passes in. A template is copied into the scene with Spawn, and the owner then calls
 * SetFillAmount repeatedly, which picks the dial and swaps it only when the choice changes.
 * HideClock clears the choice, so the next fill brings a dial back, and Dispose removes the copy
 * for good.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Engine;

namespace TambleChef.Game.Appliances;

/// <summary>The clock above an appliance: a cooking dial, a burn dial and, near burning, an alert dial.</summary>
public class MachineClockController : Behaviour
{
    public const float AlertThreshold = 0.75f;

    public int currentActiveClock = -1;
    public GameObject?[] clocks = new GameObject?[3];
    public Image?[] clockFillLayers = new Image?[3];
    public float fillThreshold = 0.75f;

    /// <summary>Called on the template: a copy under the scene's "CanvasWorld" at <paramref name="spawnPos"/>.</summary>
    public MachineClockController Spawn(Vector3 spawnPos)
    {
        var canvas = GameObject.Find("CanvasWorld");
        return Instantiate(this, spawnPos, Quaternion.Identity, canvas?.Transform);
    }

    /// <summary>
    /// Dial 0 is for cooking at any fill; otherwise dial 1 serves up to and including 0.75 and dial
    /// 2 above it. A burn fill of 0.75 stays on dial 1, while 0.76 switches to dial 2. Comparing
    /// with the current dial first keeps the grow tween from restarting on each call.
    /// </summary>
    public void SetFillAmount(float fillAmount, bool isCooking)
    {
        if (isCooking)
        {
            if (currentActiveClock != 0)
            {
                HideCurrent();
                currentActiveClock = 0;
                ShowClock(0);
            }
        }
        else if (fillAmount > AlertThreshold)
        {
            if (currentActiveClock != 2)
            {
                HideCurrent();
                currentActiveClock = 2;
                clocks[2]?.SetActive(true);
            }
        }
        else if (currentActiveClock != 1)
        {
            HideCurrent();
            currentActiveClock = 1;
            ShowClock(1);
        }

        if (clockFillLayers[currentActiveClock] is { } fill)
        {
            fill.FillAmount = fillAmount;
        }
    }

    public void HideClock()
    {
        foreach (var clock in clocks)
        {
            clock?.SetActive(false);
        }

        // Without this reset, the next fill for the same dial would see no change and leave it
        // hidden.
        currentActiveClock = -1;
    }

    public void Dispose() => Destroy(GameObject);

    private void HideCurrent()
    {
        if (currentActiveClock >= 0)
        {
            clocks[currentActiveClock]?.SetActive(false);
        }
    }

    private void ShowClock(int index)
    {
        if (clocks[index] is not { } dial)
        {
            return;
        }

        dial.SetActive(true);
        var key = "clock" + Rng.Range(0, 1000) + Time.GameTime;
        Tweens.Vector(key, Vector3.Zero, Vector3.One, 0.5f, Ease.OutQuint, s =>
        {
            // The tween runs for half a second and the clock can be destroyed meanwhile, so the
            // dial is checked at each step.
            if (Exists(dial))
            {
                dial.Transform.LocalScale = s;
            }
        });
    }
}
