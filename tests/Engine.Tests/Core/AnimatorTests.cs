/*
 * Checks that animator parameters can be reached by name or by hashed id alike, and that an
 * instantiated copy holds its own values.
 */
using Deadstack.Engine.Animation;
using Deadstack.Engine.Testing;

namespace Deadstack.Engine.Tests.Core;

public sealed class AnimatorTests : IDisposable
{
    readonly Simulation sim = new();
    public void Dispose() => sim.Dispose();

    [Fact]
    public void ParametersByNameAndByIdAreOneAndCopiesKeepTheirOwn()
    {
        var go = new GameObject("Figure");
        var anim = go.AddComponent<Animator>();
        int walk = Animator.StringToHash("Walk");
        Assert.Equal(walk, Animator.StringToHash("Walk"));
        Assert.NotEqual(walk, Animator.StringToHash("Speed_f"));

        // Parameters never set read as false or 0 and do not throw.
        Assert.False(anim.GetBool(walk));
        Assert.Equal(0f, anim.GetFloat("never set"));
        anim.SetBool("Walk", true);
        anim.SetFloat(Animator.StringToHash("Speed_f"), 0.5f);
        // Walk is now both a bool and an integer; the reads below show that neither overwrites the
        // other.
        anim.SetInteger("Walk", 2);
        anim.SetTrigger("Hit");
        Assert.True(anim.GetBool(walk));
        Assert.Equal(0.5f, anim.GetFloat("Speed_f"));
        Assert.Equal(2, anim.GetInteger(walk));
        // Consuming returns the trigger's state and clears it, so the next read is false.
        Assert.True(anim.ConsumeTrigger(Animator.StringToHash("Hit")));
        Assert.False(anim.GetTrigger("Hit"));

        var copy = EngineObject.Instantiate(go).GetComponent<Animator>()!;
        Assert.True(copy.GetBool(walk));
        copy.SetBool(walk, false);
        Assert.True(anim.GetBool("Walk"));
    }
}
