using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>Press feedback of a button: it shrinks while held and plays its click sound.</summary>
public sealed class ButtonClickAudio : Behaviour
{
    public const float PressedScale = 0.9f;

    public AudioClip? btnClickAudio;

    /// <summary>Switches the press scaling off.</summary>
    public bool isNotScale;

    private Button? button;

    /// <summary>A hook for the scene's own wiring; does nothing.</summary>
    public void OnClick()
    {
    }

    // Looked up at start so the button may be added after this component.
    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            return;
        }

        button.OnPress.AddListener(OnPressed);
        button.OnRelease.AddListener(OnReleased);
        button.OnClick.AddListener(OnClicked);
    }

    protected override void OnDestroy()
    {
        if (button is null)
        {
            return;
        }

        button.OnPress.RemoveListener(OnPressed);
        button.OnRelease.RemoveListener(OnReleased);
        button.OnClick.RemoveListener(OnClicked);
    }

    private void OnPressed()
    {
        if (!isNotScale)
        {
            Transform.LocalScale = new Vector3(PressedScale, PressedScale, PressedScale);
        }
    }

    private void OnReleased()
    {
        if (!isNotScale)
        {
            Transform.LocalScale = Vector3.One;
        }
    }

    private void OnClicked()
    {
        if (btnClickAudio is not null)
        {
            AudioController.Instance?.PlaySfx(btnClickAudio);
        }
    }
}
