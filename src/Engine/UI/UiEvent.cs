namespace Deadstack.Engine.UI;

/// <summary>A list of handlers called in the order they were added.</summary>
public sealed class UiEvent
{
    readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);

    public void Invoke()
    {
        // Copy-free: handlers added during the call run next time.
        int n = handlers.Count;
        for (int i = 0; i < n && i < handlers.Count; i++) handlers[i]();
    }
}
