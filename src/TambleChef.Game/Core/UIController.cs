using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Core;

/// <summary>
/// The one stack of open pop-up panels, and the back-key rule built on it. While <see cref="CanBack"/> is
/// off (tutorials, the goals banner) panels are neither recorded nor removed and the back key does nothing.
/// </summary>
public sealed class UIController : Behaviour
{
    private Stack<UIView> uiStack = new();

    /// <summary>The registered stack of the current world; null until its object has started.</summary>
    public static UIController? Instance => WorldSingleton<UIController>.Get();

    public bool CanBack { get; set; }

    /// <summary>Entries on the stack, including any whose panel is already gone.</summary>
    public int StackLenght => uiStack.Count;

    public Stack<UIView> UiStack
    {
        get => uiStack;
        set => uiStack = value ?? new Stack<UIView>();
    }

    public void PushUitoStack(UIView view)
    {
        if (CanBack && view is not null)
        {
            uiStack.Push(view);
        }
    }

    /// <summary>Removes the top entry whichever panel it is; entries of panels already destroyed are skipped.</summary>
    public void PopUiOutStack()
    {
        if (!CanBack)
        {
            return;
        }

        DropGoneEntries();
        if (uiStack.Count > 0)
        {
            uiStack.Pop();
        }

        DropGoneEntries();
    }

    /// <summary>The top live panel without removing it, or null.</summary>
    public UIView? GetCurrentUi()
    {
        DropGoneEntries();
        return uiStack.Count > 0 ? uiStack.Peek() : null;
    }

    /// <summary>Empties the stack whatever <see cref="CanBack"/> says; a scene drops the previous scene's panels with it.</summary>
    public void ClearStack() => uiStack.Clear();

    /// <summary>
    /// The back key as the level and the main menu watch it: with the flag on, closes the top panel, or
    /// calls <paramref name="whenEmpty"/> (the pause or the quit panel) when none is open.
    /// </summary>
    public void HandleBackKey(Action? whenEmpty)
    {
        Log.Info("Stack Lenght :" + StackLenght);
        if (!CanBack)
        {
            return;
        }

        // A purchase is under way: the panel that sells it stays until the store answers.
        if (Shop.IAPTransactionStatus.Instance is { IsProcessing: true })
        {
            return;
        }

        // A pop-up off the stack lies over what the stack holds: the key is not for what lies beneath it.
        if (BackKeyCover.AnyShown())
        {
            return;
        }

        var top = GetCurrentUi();
        if (top is null)
        {
            whenEmpty?.Invoke();
        }
        else
        {
            top.OnHide();
        }
    }

    protected override void Start()
    {
        var registered = Instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }

        WorldSingleton<UIController>.Set(this);

        uiStack = new Stack<UIView>();
        CanBack = true;
        DontDestroyOnLoad(GameObject);
    }

    // A panel that closed while the flag was off, or under another panel, leaves its entry behind.
    private void DropGoneEntries()
    {
        while (uiStack.Count > 0 && !Exists(uiStack.Peek()))
        {
            uiStack.Pop();
        }
    }
}
