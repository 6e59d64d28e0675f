/*
 * Checks an Animator's named parameters through its public calls. Each test makes its own animator
 * and sets values by name, then reads them back by name or through a handle from Find. The tests
 * cover creation on first use, triggers that last until consumed, handles that outlive growth, and
 * damped floats.
 */
namespace Deadwave.Engine.Tests;

public sealed class AnimatorTests : EngineTest
{
    [Fact]
    public void ParametersOfEachKindAreCreatedOnFirstUseAndTriggersLastUntilConsumed()
    {
        var animator = Create<Animator>();
        Assert.Equal(0, animator.GetInteger("AnimState"));
        animator.SetInteger("AnimState", 2);
        animator.SetBool("death", true);
        animator.SetFloat("speed", 1.5f);
        Assert.Equal(2, animator.GetInteger("AnimState"));
        Assert.True(animator.GetBool("death"));
        Assert.Equal(1.5f, animator.GetFloat("speed"));

        animator.SetTrigger("Attack");
        Assert.True(animator.GetTrigger("Attack"));
        Assert.True(animator.ConsumeTrigger("Attack"));
        Assert.False(animator.ConsumeTrigger("Attack"));
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        Assert.False(animator.ConsumeTrigger("Hit"));

        Assert.Equal(
            [("AnimState", AnimatorParameterType.Int), ("death", AnimatorParameterType.Bool), ("speed", AnimatorParameterType.Float),
             ("Attack", AnimatorParameterType.Trigger), ("Hit", AnimatorParameterType.Trigger)],
            animator.Parameters);

        animator.SetFloat("AnimState", 3f); // wrong kind: warned once, value converted
        // The same mistake a second time, so that the single log entry expected below proves the
        // warning is not repeated.
        animator.SetFloat("AnimState", 3f);
        Assert.Equal(3, animator.GetInteger("AnimState"));
        Assert.Single(LogSink.Entries, e => e.Text.Contains("\"AnimState\" is a Int"));
    }

    [Fact]
    public void AFoundParameterSharesItsValueWithTheNamedCallsAsTheAnimatorGrows()
    {
        var animator = Create<Animator>();
        // Both handles are taken before anything is set, so Find itself has to create the
        // parameters. They must still reach the live values after the twenty additions below.
        Animator.AnimatorValue state = animator.Find("AnimState", AnimatorParameterType.Int);
        Animator.AnimatorValue hit = animator.Find("Hit", AnimatorParameterType.Trigger);
        // More parameters than the animator first makes room for.
        for (int i = 0; i < 20; i++) animator.SetFloat($"extra{i}", i);
        animator.SetInteger("AnimState", 3);
        animator.SetTrigger("Hit");
        // A handle reads an Int parameter as a float, hence 3f for the integer 3.
        Assert.Equal(3f, state.Value);
        Assert.True(hit.Consume());
        Assert.False(hit.Consume());
        Assert.False(animator.GetTrigger("Hit"));
        Assert.Equal(19f, animator.GetFloat("extra19"));
        Assert.False(default(Animator.AnimatorValue).Consume());
        Assert.Equal(0f, default(Animator.AnimatorValue).Value);
    }

    [Fact]
    public void DampedRealApproachesItsTargetWithoutOvershoot()
    {
        var animator = Create<Animator>();
        float previous = 0f;
        for (int i = 0; i < 10; i++)
        {
            // The last two arguments are the damp time and the time step: ten steps of 0.01 make
            // up one damp time of 0.1.
            animator.SetFloat("speed", 4f, 0.1f, 0.01f);
            float v = animator.GetFloat("speed");
            Assert.True(v > previous && v < 4f);
            previous = v;
        }
        // After one damp time about 63 % of the gap is closed.
        Assert.Equal(4f * (1f - MathF.Exp(-1f)), previous, 3);
        for (int i = 0; i < 200; i++) animator.SetFloat("speed", 4f, 0.1f, 0.01f);
        Assert.Equal(4f, animator.GetFloat("speed"), 3);
        // With a damp time of zero the value jumps to its target in one call.
        animator.SetFloat("speed", 0f, 0f, 0.01f);
        Assert.Equal(0f, animator.GetFloat("speed"));
    }
}
