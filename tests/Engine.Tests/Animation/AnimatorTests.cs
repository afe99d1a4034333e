/*
 * Tests the Animator as a plain store of triggers, float parameters and layer weights, each test
 * adding one to a fresh object in its own test runtime.
 */
namespace PaintArena.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Triggers_fire_once_for_the_poser_and_reset_clears_them()
    {
        var anim = new GameObject("rig").AddComponent<Animator>();
        anim.SetTrigger("Carrying");
        anim.SetTrigger("Reset");
        anim.ResetTrigger("Reset");
        Assert.False(anim.IsTriggerSet("Reset"));
        // Consuming reports the trigger and clears it in one call, which is why asking again gives
        // false.
        Assert.True(anim.ConsumeTrigger("Carrying"));
        Assert.False(anim.ConsumeTrigger("Carrying"));
    }

    [Fact]
    public void Unknown_parameters_read_as_zero_and_layer_weights_stay_in_range()
    {
        var anim = new GameObject("rig").AddComponent<Animator>();
        Assert.Equal(0f, anim.GetFloat("Forward"));
        anim.SetFloat("Forward", 1f);
        Assert.Equal(1f, anim.GetFloat("Forward"));
        // Layer 0 starts at full weight and the others at 0; index 9, never set, reads as 0
        // instead of throwing.
        Assert.Equal((1f, 0f, 0f), (anim.GetLayerWeight(0), anim.GetLayerWeight(1), anim.GetLayerWeight(9)));
        // A weight above 1 is clamped, so 3 is stored as 1, but a negative layer index is refused.
        anim.SetLayerWeight(6, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(6));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.SetLayerWeight(-1, 1f));
    }
}
