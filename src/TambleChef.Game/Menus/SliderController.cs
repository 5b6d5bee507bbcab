using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Menus;

/// <summary>The two-state switch of the sound settings: a whole-number slider from 0 (off) to 1 (on) with its handle and labels.</summary>
public sealed class SliderController : Behaviour
{
    public Slider? slider;
    public Image? handle;
    public Sprite?[] handleSprites = new Sprite?[2];
    public GameObject?[] statusTexts = new GameObject?[2];

    public bool IsOn => slider is { } s && s.Value >= 0.5f;

    /// <summary>Moves the switch; a change reaches the slider's listeners, and the look follows in any case.</summary>
    public void SetSlideValue(int value)
    {
        if (slider is not null) slider.Value = value;
        OnValueChanged(value);
    }

    /// <summary>A tap on the switch flips it.</summary>
    public void OnClickFlip() => SetSlideValue(IsOn ? 0 : 1);

    public void OnValueChanged(float value)
    {
        int state = value < 0.5f ? 0 : 1;
        if (handle is not null && handleSprites.Length > state && handleSprites[state] is { } sprite) handle.Sprite = sprite;
        if (statusTexts.Length > 1)
        {
            statusTexts[0]?.SetActive(state == 0);
            statusTexts[1]?.SetActive(state == 1);
        }
    }
}
