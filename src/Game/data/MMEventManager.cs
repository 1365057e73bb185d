using Blushbox.Engine;

/// <summary>Marker carried by every event listener.</summary>
public interface MMEventListenerBase { }

public interface MMEventListener<T> : MMEventListenerBase
{
    void OnMMEvent(T eventType);
}

/// <summary>Process-wide event bus keyed by event type. Listeners are held once per type and called last-added first.</summary>
public static class MMEventManager
{
    private static readonly Dictionary<Type, List<MMEventListenerBase>> _subscribersList = new();

    static MMEventManager() => EngineRuntime.OnReset(_subscribersList.Clear);

    public static void AddListener<T>(MMEventListener<T> listener)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list))
        {
            list = new List<MMEventListenerBase>();
            _subscribersList[typeof(T)] = list;
        }
        if (!SubscriptionExists(typeof(T), listener)) list.Add(listener);
    }

    public static void RemoveListener<T>(MMEventListener<T> listener)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], listener)) continue;
            list.RemoveAt(i);
            if (list.Count == 0) _subscribersList.Remove(typeof(T));
            return;
        }
    }

    /// <summary>
    /// Calls the listeners from the last registered to the first. A listener may remove itself or others while
    /// it runs: a removed listener that has not been called yet is skipped, and one added meanwhile waits for the
    /// next trigger.
    /// </summary>
    public static void TriggerEvent<T>(T newEvent)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        var snapshot = list.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            if (!SubscriptionExists(typeof(T), snapshot[i])) continue;
            ((MMEventListener<T>)snapshot[i]).OnMMEvent(newEvent);
        }
    }

    public static bool SubscriptionExists(Type type, MMEventListenerBase receiver) =>
        _subscribersList.TryGetValue(type, out var list) && list.Exists(l => ReferenceEquals(l, receiver));
}

/// <summary>The game's one event type: a name.</summary>
public struct GameEvent
{
    public const string AcceptPolicy = "AcceptPolicy";
    public const string GameLoaded = "GameLoaded";

    public string name;

    /// <summary>The shared instance every trigger reuses.</summary>
    public static GameEvent e;

    public static void Trigger(string name)
    {
        e.name = name;
        MMEventManager.TriggerEvent(e);
    }
}
