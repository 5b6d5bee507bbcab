using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>
/// Base of the tappable widgets. A tap is a press and a later release; the click happens on a release over the
/// widget. An inactive, disabled or non-interactable widget ignores presses and clicks; while shown it still
/// covers what lies under it, so a tap on a greyed-out button never reaches the world.
/// </summary>
public abstract class Selectable : Behaviour, IInterfaceHitTarget
{
    private List<Action> pressListeners = new();
    private List<Action> releaseListeners = new();

    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => SetShown(ref interactable, value);
    }

    /// <summary>True when a tap on it would do something now (no draw layer above it holds its presses).</summary>
    public bool IsInteractable => IsActiveAndEnabled && Interactable && DrawLayer.ReactsAt(Transform);

    /// <summary>Between a press and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised when a press lands on it (before any click).</summary>
    public UiEvent OnPress => new(pressListeners);

    /// <summary>Raised when its press ends, over it or not.</summary>
    public UiEvent OnRelease => new(releaseListeners);

    /// <summary>The rect the hit test uses, if the object has one.</summary>
    public UiRect? Rect => GetComponent<UiRect>();

    /// <summary>The pointer went down on it; false (and nothing happens) when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable)
        {
            return false;
        }

        IsPressed = true;
        new UiEvent(pressListeners).Invoke();
        return true;
    }

    /// <summary>Its press ended; a release over it that is still interactable clicks. Returns true when it clicked.</summary>
    public bool Release(bool over = true)
    {
        if (!IsPressed)
        {
            return false;
        }

        IsPressed = false;
        new UiEvent(releaseListeners).Invoke();
        if (!over || !IsInteractable)
        {
            return false;
        }

        Clicked();
        return true;
    }

    /// <summary>A whole tap at once (tutorials and tests); false when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        Clicked();
        return true;
    }

    /// <summary>Draw order of its canvas (overlays above world canvases), raised by the draw layers above it.</summary>
    public int SortingOrder => DrawLayer.OrderOf(Transform);

    /// <summary>True when the screen point falls inside its rect; a widget without a rect is reached only by direct taps.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect?.ContainsScreenPoint(screenPoint) ?? false;

    bool IInterfaceHitTarget.BlocksTaps => IsActiveAndEnabled;

    void IInterfaceHitTarget.OnPointerDown(Vector2 screenPoint) => Press();

    void IInterfaceHitTarget.OnPointerUp(Vector2 screenPoint, bool inside) => Release(inside);

    /// <summary>What a click does.</summary>
    protected abstract void Clicked();

    protected override void OnDisable()
    {
        // A press cut off by hiding never turns into a click.
        IsPressed = false;
    }
}
