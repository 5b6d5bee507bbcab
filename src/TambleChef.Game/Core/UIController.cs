using System.Collections;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Core;

/// <summary>
/// The one stack of open pop-up panels, and the back-key rule built on it. Opening a panel puts it on the stack and
/// closing it takes it off, whoever opens or closes it and whatever <see cref="CanBack"/> says: a lesson that opens a
/// pop-up before it gives the key back leaves no pop-up the key cannot close.
/// </summary>
public sealed class UIController : Behaviour
{
    private Stack<UIView> uiStack = new();

    /// <summary>The registered stack of the current world; null until its object has started.</summary>
    public static UIController? Instance => WorldSingleton<UIController>.Get();

    /// <summary>Off while a lesson or a timed banner holds the screen; the offers that open by themselves wait for it.</summary>
    public bool CanBack { get; set; }

    /// <summary>Entries on the stack, including any whose panel is already gone.</summary>
    public int StackLenght => uiStack.Count;

    public Stack<UIView> UiStack
    {
        get => uiStack;
        set => uiStack = value ?? new Stack<UIView>();
    }

    /// <summary>
    /// Puts an opening panel on top. One already on the stack (shown again while another stands over it) is brought
    /// to the top, never stacked twice: a second entry would take a second press of the key, or outlive its close.
    /// </summary>
    public void PushUitoStack(UIView view)
    {
        if (view is null) return;
        if (uiStack.Count > 0 && ReferenceEquals(uiStack.Peek(), view)) return;
        if (uiStack.Contains(view)) uiStack = new Stack<UIView>(uiStack.Where(v => !ReferenceEquals(v, view)).Reverse());
        uiStack.Push(view);
        if (closing.IndexOf(view) is var at and >= 0)
        {
            closing.RemoveAt(at);
            closedAt.RemoveAt(at);
        }

        Raise(view);
        ShowHeadings();
    }

    /// <summary>
    /// Removes the closing panel's own entry (its topmost), wherever it lies and whatever <see cref="CanBack"/> says:
    /// a panel that closes under another, or while a lesson holds the key, must not leave its entry behind or take
    /// the other's, or the one left showing can never be closed by the key.
    /// </summary>
    public void PopUiOutStack(UIView closing)
    {
        if (closing is null || !uiStack.Contains(closing))
        {
            return;
        }

        var above = new Stack<UIView>();
        while (uiStack.Count > 0 && !ReferenceEquals(uiStack.Peek(), closing))
        {
            above.Push(uiStack.Pop());
        }

        if (uiStack.Count > 0)
        {
            uiStack.Pop();
        }

        while (above.Count > 0)
        {
            uiStack.Push(above.Pop());
        }

        if (!uiStack.Contains(closing)) Closing(closing);
        DropGoneEntries();
        ShowHeadings();
    }

    /// <summary>Removes the top entry whichever panel it is; entries of panels already destroyed are skipped.</summary>
    public void PopUiOutStack()
    {
        DropGoneEntries();
        if (uiStack.Count > 0)
        {
            var popped = uiStack.Pop();
            if (!uiStack.Contains(popped)) Closing(popped);
        }

        DropGoneEntries();
        ShowHeadings();
    }

    /// <summary>The top live panel without removing it, or null.</summary>
    public UIView? GetCurrentUi()
    {
        DropGoneEntries();
        return uiStack.Count > 0 ? uiStack.Peek() : null;
    }

    /// <summary>Empties the stack whatever <see cref="CanBack"/> says; a scene drops the previous scene's panels with it.</summary>
    public void ClearStack()
    {
        uiStack.Clear();
        foreach (var view in closing)
        {
            if (Exists(view) && LayerOf(view) is { } layer) layer.Reacts = true;
        }

        closing.Clear();
        closedAt.Clear();
        turnUntil = 0;
        ShowHeadings();
    }

    // ---- the screen's order

    // Panels taken off the stack that still show as they go (their closing animation): drawn where they were, taking no
    // press, for as long as they show and at most ClosingSeconds of real time, when they are counted as closed.
    readonly List<UIView> closing = new();
    readonly List<float> closedAt = new();

    /// <summary>The longest a panel taken off the stack counts as on its way out.</summary>
    public const float ClosingSeconds = 1f;

    /// <summary>Whether the panel is off the stack and still shows on its way out; nothing of it takes a press meanwhile.</summary>
    public bool IsClosing(UIView view) => closing.IndexOf(view) is var i and >= 0 && Shows(view)
        && TambleChef.Engine.Timing.Time.RealTime - closedAt[i] < ClosingSeconds;

    // What a panel draws: its body where that lies apart, else its own object.
    static GameObject? RootOf(UIView view) => view.Body is { } body && Exists(body) ? body : Exists(view) ? view.GameObject : null;

    static DrawLayer? LayerOf(UIView view) => RootOf(view)?.GetComponent<DrawLayer>();

    /// <summary>
    /// The stack is the screen's order: a panel pushed is raised above every panel open or closing before it,
    /// whichever canvas each sits on, so the top of the stack is what a tap reaches and what the key closes is on top.
    /// </summary>
    void Raise(UIView view)
    {
        if (RootOf(view) is not { } root) return;
        var layer = root.GetComponent<DrawLayer>() ?? root.AddComponent<DrawLayer>();
        layer.Reacts = true;
        int own = DrawLayer.OrderOf(root.Transform) - layer.Lift;
        int below = int.MinValue;
        foreach (var other in uiStack.Concat(closing))
        {
            if (ReferenceEquals(other, view) || !Exists(other) || RootOf(other) is not { } at) continue;
            // One within the other (a panel of a panel's body): the outer one's order already carries the inner.
            if (IsUnder(at.Transform, root.Transform) || IsUnder(root.Transform, at.Transform)) continue;
            if (!uiStack.Contains(other) && !IsClosing(other)) continue;
            below = Math.Max(below, TopOrderOf(at.Transform));
        }

        layer.Lift = below == int.MinValue || below < own ? 0 : below + 1 - own;
    }

    // The highest order anything under t is drawn at: its own, or a canvas of its own further down.
    static int TopOrderOf(Transform t)
    {
        int top = DrawLayer.OrderOf(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponentInChildren<Canvas>() is not null || child.GameObject.GetComponentInChildren<DrawLayer>() is not null)
                top = Math.Max(top, TopOrderOf(child));
        }

        return top;
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root)) return true;
        }

        return false;
    }

    // A panel off the stack whose body still shows goes as it closes: nothing of it reacts meanwhile.
    void Closing(UIView view)
    {
        if (!Exists(view) || !Shows(view)) return;
        int i = closing.IndexOf(view);
        if (i < 0)
        {
            closing.Add(view);
            closedAt.Add(TambleChef.Engine.Timing.Time.RealTime);
        }
        else
        {
            closedAt[i] = TambleChef.Engine.Timing.Time.RealTime;
        }

        if (LayerOf(view) is { } layer) layer.Reacts = false;
    }

    // Whether something of the panel that takes taps is on screen.
    static bool Shows(UIView view) => RootOf(view) is { ActiveInHierarchy: true } root && TakesTaps(root.Transform);

    static bool TakesTaps(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return false;
        if (go.GetComponent<UiRect>() is { BlocksTaps: true } || go.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return true;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (TakesTaps(t.GetChild(i))) return true;
        }

        return false;
    }

    // Closed whole: what it shows reacts again, should it show off the stack.
    void DropClosed()
    {
        for (int i = closing.Count - 1; i >= 0; i--)
        {
            var view = closing[i];
            if (IsClosing(view)) continue;
            if (Exists(view) && LayerOf(view) is { } layer) layer.Reacts = true;
            closing.RemoveAt(i);
            closedAt.RemoveAt(i);
        }
    }

    // ---- pop-ups that open by themselves

    // Until this game time a pop-up that opened by itself is still opening (pushed a frame or more after it is made).
    double turnUntil;

    /// <summary>How long a pop-up that opened by itself counts as opening before it must be on the stack.</summary>
    public const double OpeningSeconds = 0.5;

    /// <summary>
    /// Whether a pop-up that opens by itself may open now: no panel open or on its way out, no lesson holding the
    /// screen, and no other such pop-up opening.
    /// </summary>
    public bool IsFree
    {
        get
        {
            DropClosed();
            return GetCurrentUi() is null && closing.Count == 0 && CanBack && TambleChef.Engine.Timing.Time.GameTime >= turnUntil;
        }
    }

    /// <summary>
    /// A routine for the scene that opens a pop-up by itself: it waits until <see cref="IsFree"/>, then runs
    /// <paramref name="open"/> (which says whether it opened anything), one at a time whoever opens them. It dies
    /// with the scene that runs it, so nothing of a scene opens over another.
    /// </summary>
    public static IEnumerator InTurn(Func<bool> open)
    {
        while (Instance is not { IsFree: true })
        {
            yield return null;
        }

        if (open() && Instance is { } ui) ui.turnUntil = TambleChef.Engine.Timing.Time.GameTime + OpeningSeconds;
    }

    /// <summary>
    /// The back key as the level and the main menu watch it: it acts on the topmost thing on the screen that takes
    /// taps. The top panel of the stack closes; the scene itself (nothing else shows, no panel on the stack) runs
    /// <paramref name="sceneBack"/> (the pause or the quit panel); a pop-up off the stack that the key closes closes;
    /// anything else (a tutorial's pointer or spotlight, a dim, an animation holding the screen, a wait, a panel not
    /// on top of the stack) is left as it is, and nothing opens under it.
    /// </summary>
    public void HandleBackKey(Action? sceneBack)
    {
        Log.Info("Stack Lenght :" + StackLenght);

        // A purchase is under way: the panel that sells it stays until the store answers.
        if (Shop.IAPTransactionStatus.Instance is { IsProcessing: true })
        {
            return;
        }

        var bodies = Bodies();
        var top = World.Input.TopInterface(t => OwnerOf(t.GameObject, bodies) is not BackKeyScene);
        if (top is null)
        {
            // A panel pushed and not yet taking taps (still opening) holds the screen: the scene's own back comes only
            // once no panel is on the stack.
            if (GetCurrentUi() is null) sceneBack?.Invoke();
            return;
        }

        switch (OwnerOf(top.GameObject, bodies))
        {
            case UIView panel when ReferenceEquals(panel, GetCurrentUi()):
                panel.OnHide();
                break;
            case IBackKeyPopUp popUp:
                popUp.CloseByBackKey();
                break;
        }
    }

    /// <summary>The panels and pop-ups of the world whose body lies apart from them, by that body.</summary>
    public static Dictionary<GameObject, object> Bodies()
    {
        var bodies = new Dictionary<GameObject, object>();
        foreach (var view in FindObjectsOfType<UIView>())
        {
            if (view.Body is { } body && Exists(body)) bodies[body] = view;
        }

        foreach (var popUp in FindObjectsOfType<IBackKeyPopUp>())
        {
            if (popUp.Body is { } body && Exists(body)) bodies[body] = popUp;
        }

        return bodies;
    }

    /// <summary>
    /// What a tap-taking element belongs to: the nearest panel or pop-up the back key closes (one whose body lies
    /// apart, only in that body), or the scene's own layout above it. A canvas met first is a layer or an overlay of
    /// its own, and so is a copy made at run time whose root takes the taps of what lies under it (a dim): those, and
    /// an element with none of them, give null.
    /// </summary>
    public static object? OwnerOf(GameObject element, IReadOnlyDictionary<GameObject, object> bodies)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            // A panel or pop-up whose body lies apart owns only that body: the rest of its holder (the menu's own
            // button that opens it, say) belongs to what holds the holder.
            if (go.GetComponent<UIView>() is { Body: null } panel) return panel;
            if (bodies.TryGetValue(go, out var owner)) return owner;
            if (go.GetComponent<IBackKeyPopUp>() is { Body: null } popUp) return popUp;
            if (go.GetComponent<BackKeyScene>() is { } scene) return scene;
            if (go.GetComponent<Canvas>() is not null) return null;
            if (go.IsCopy && go.GetComponent<UiRect>() is { BlocksTaps: true } && go.GetComponent<Selectable>() is null) return null;
        }

        return null;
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

    protected override void Update()
    {
        DropClosed();
        ShowHeadings();
    }

    // What the stack hid of each panel under another, given back once nothing stands over it.
    readonly Dictionary<UIView, List<GameObject>> hiddenHeadings = new();
    readonly HashSet<UIView> covered = new();
    readonly List<UIView> uncovered = new();

    /// <summary>
    /// What a panel shows of itself (<see cref="UIView.Heading"/>: its name, its close) follows the stack: hidden while
    /// another live entry lies above the panel's, shown again once none does, however the one above went.
    /// </summary>
    void ShowHeadings()
    {
        covered.Clear();
        UIView? top = null;
        foreach (var view in uiStack)
        {
            if (!Exists(view)) continue;
            if (top is null) top = view;
            else if (!ReferenceEquals(view, top)) covered.Add(view);
        }

        foreach (var view in covered)
        {
            var heading = view.Heading;
            for (int i = 0; i < heading.Count; i++)
            {
                if (heading[i] is not { } part || !Exists(part) || !part.ActiveSelf) continue;
                if (!hiddenHeadings.TryGetValue(view, out var hidden)) hiddenHeadings[view] = hidden = new List<GameObject>();
                part.SetActive(false);
                if (!hidden.Contains(part)) hidden.Add(part);
            }
        }

        // The covered ones may change with their count the same (a panel under another brought to the top).
        uncovered.Clear();
        foreach (var view in hiddenHeadings.Keys)
        {
            if (!covered.Contains(view)) uncovered.Add(view);
        }

        foreach (var view in uncovered)
        {
            if (Exists(view))
            {
                foreach (var part in hiddenHeadings[view])
                {
                    if (Exists(part)) part.SetActive(true);
                }
            }

            hiddenHeadings.Remove(view);
        }
    }

    // A panel destroyed without closing (its scene or its parent went) leaves its entry behind.
    private void DropGoneEntries()
    {
        while (uiStack.Count > 0 && !Exists(uiStack.Peek()))
        {
            uiStack.Pop();
        }
    }
}
