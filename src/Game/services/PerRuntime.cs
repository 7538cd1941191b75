using Deadstack.Engine;

namespace Deadstack.Game.Services;

/// <summary>State of a stand-in service that lives as long as one runtime: a new runtime starts it afresh.</summary>
internal sealed class PerRuntime<T> where T : class
{
    readonly Func<T> create;
    readonly object gate = new();
    Runtime? owner;
    T? value;

    public PerRuntime(Func<T> create) => this.create = create;

    public T Value
    {
        get
        {
            lock (gate)
            {
                var rt = Runtime.Current;
                if (value is null || owner != rt)
                {
                    owner = rt;
                    value = create();
                }
                return value;
            }
        }
    }
}
