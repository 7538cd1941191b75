using System.Collections;
using Deadstack.Engine;
using Deadstack.Engine.Tasks;

namespace Bramblewick;

/// <summary>
/// The service layer's task scheduler: tasks that belong to no scene object, run on the main thread
/// from a hidden object kept across scene loads. Per runtime; a new runtime gets a new one.
/// </summary>
public sealed class FrameScheduler : Behaviour
{
    static FrameScheduler? host { get => hosts.Value; set => hosts.Value = value; }

    static readonly PerRuntime<FrameScheduler?> hosts = new();

    static FrameScheduler Host
    {
        get
        {
            if (!Exists(host))
            {
                var go = new GameObject("[FrameScheduler]");
                DontDestroyOnLoad(go);
                host = go.AddComponent<FrameScheduler>();
            }
            return host!;
        }
    }

    /// <summary>Starts a task; it runs to its first wait at once.</summary>
    public static FrameTask RunCoroutine(IEnumerator routine) => Host.StartCoroutine(routine);

    public override void OnDestroy()
    {
        if (host == this) host = null;
    }
}
