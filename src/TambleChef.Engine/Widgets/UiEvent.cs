namespace TambleChef.Engine.Widgets;

/// <summary>
/// A widget event: listeners run in the order they were added. It is a view on a list kept by the widget,
/// so copies of the widget made by Instantiate keep their own listeners.
/// </summary>
public readonly struct UiEvent
{
    private readonly List<Action> listeners;

    internal UiEvent(List<Action> listeners)
    {
        this.listeners = listeners;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners present when the call starts; changes made by a listener apply to the next call.</summary>
    public void Invoke()
    {
        switch (listeners.Count)
        {
            case 0:
                return;
            case 1:
                listeners[0]();
                return;
        }

        foreach (var l in listeners.ToArray())
        {
            l();
        }
    }
}

/// <summary>A widget event carrying a value; listeners run in the order they were added.</summary>
public readonly struct UiEvent<T>
{
    private readonly List<Action<T>> listeners;

    internal UiEvent(List<Action<T>> listeners)
    {
        this.listeners = listeners;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <inheritdoc cref="UiEvent.Invoke"/>
    public void Invoke(T value)
    {
        switch (listeners.Count)
        {
            case 0:
                return;
            case 1:
                listeners[0](value);
                return;
        }

        foreach (var l in listeners.ToArray())
        {
            l(value);
        }
    }
}
