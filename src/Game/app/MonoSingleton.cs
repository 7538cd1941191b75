using Deadstack.Engine;

namespace Bramblewick;

/// <summary>
/// One instance per class, found in the loaded scenes or created (on an object named after the class,
/// kept across scene loads) on first access. Destroying it lets the next access make a fresh one.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    static T? s_Instance { get => instance.Value; set => instance.Value = value; }

    public static bool IsCreated { get => created.Value; private set => created.Value = value; }

    static readonly PerRuntime<T?> instance = new();
    static readonly PerRuntime<bool> created = new();

    public static T Instance
    {
        get
        {
            if (!IsCreated && s_Instance is null)
            {
                s_Instance = FindObjectOfType<T>(includeInactive: true);
                if (s_Instance is null)
                {
                    var go = new GameObject(typeof(T).Name);
                    DontDestroyOnLoad(go);
                    s_Instance = go.AddComponent<T>();
                }
                IsCreated = true;
            }
            // A runtime torn down (tests, restart) leaves a dead instance behind: start again.
            if (!Exists(s_Instance))
            {
                s_Instance = null;
                IsCreated = false;
                return Instance;
            }
            return s_Instance!;
        }
    }

    public override void OnDestroy()
    {
        if (Exists(s_Instance) && s_Instance != this) Destroy(s_Instance);
        s_Instance = null;
        IsCreated = false;
    }
}

/// <summary>Marks static methods that native ad or analytics libraries call back into.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MonoPInvokeCallbackAttribute : Attribute
{
    public Type type { get; }
    public MonoPInvokeCallbackAttribute(Type type) => this.type = type;
}
