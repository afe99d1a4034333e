/*
 * Checks what the camera draws once a match is decided: a fade to gray after a loss, plain colour
 * after a win. A real match is played in a BattleFixture until one conversion ends it, then frames
 * are stepped and the camera's postEffect is read. The second test needs no match and reads the
 * captured log.
 */
using PaintArena.Engine;
using static PaintArena.Game.Tests.Battle.BattleFixture;

namespace PaintArena.Game.Tests.Battle;

public class GrayscaleTests
{
    static Camera FadingCamera()
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<LossGrayscaleFade>();
        return camera;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loss_fades_the_picture_to_gray_and_a_win_leaves_it_in_colour(bool playerLoses)
    {
        using var f = new BattleFixture(goal: 50);
        var camera = FadingCamera();
        f.Build(Picture("rrrrr", "bbbbr"));
        f.Test.Step();
        // Blue starts with 4 of 10 voxels. Losing one gives red 7 (70%), gaining one gives blue 5
        // (50%), so either single conversion reaches the goal of 50.
        if (playerLoses) f.Group(0).ActiveVoxels.First.ConvertVoxel(1, Red, f.Group(1));
        else f.Group(1).ActiveVoxels.First.ConvertVoxel(0, Blue, f.Group(0));
        Assert.True(f.Manager.HasEnded);
        f.Test.Step(2);
        if (!playerLoses)
        {
            Assert.Null(camera.postEffect);
            return;
        }
        var effect = camera.postEffect;
        Assert.Equal(Material.GrayscaleShader, effect.shaderName);
        // Two frames in, the amount must still be low, which rules out a jump straight to full
        // gray.
        Assert.InRange(effect.GetFloat(GrayscaleScript.AMOUNT_PROPERTY), 0f, 0.3f);
        f.Test.Step(60);
        Assert.Equal(1f, effect.GetFloat(GrayscaleScript.AMOUNT_PROPERTY));

        // Switched off, the camera draws in colour again.
        camera.GetComponent<GrayscaleScript>().enabled = false;
        Assert.Null(camera.postEffect);
    }

    [Fact]
    public void A_shader_that_is_no_built_in_effect_is_reported()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.gameObject.AddComponent<GrayscaleScript>()._shader = "Sepia";
        t.Step();
        Assert.Contains(log.Lines, l => l.Contains("'Sepia' is no built-in screen effect"));
    }
}
