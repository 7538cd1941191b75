using Deadstack.Engine;

namespace Bramblewick;

/// <summary>
/// A service-layer facade with one live instance: the first one created takes <see cref="Instance"/>
/// and survives scene loads; a later one (a second copy of the service-layer object) destroys itself.
/// </summary>
public abstract class ServiceFacade<T> : Behaviour where T : ServiceFacade<T>
{
    public static T? Instance { get => instance.Value; private set => instance.Value = value; }

    static readonly PerRuntime<T?> instance = new();

    /// <summary>False on a duplicate that is about to go.</summary>
    protected bool isLive => Instance == this;

    public override void Awake()
    {
        if (Exists(Instance) && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
