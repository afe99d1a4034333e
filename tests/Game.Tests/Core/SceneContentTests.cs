/*
 * Registers a builder for a scene name, builds the scene and checks which parts ran and what was
 * logged; a second check asks for a builder for each scene the game lists.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class SceneContentTests
{
    [Fact]
    public void A_scene_has_one_builder_whose_failing_part_spares_the_rest()
    {
        // A second builder for the same name is refused, so a fresh name keeps this test clear of
        // other registrations.
        string scene = "Content" + Guid.NewGuid().ToString("N");
        var ran = new List<string>();
        SceneContent.Add(scene, () =>
        {
            SceneContent.Part(scene, "floor", () => ran.Add("floor"));
            SceneContent.Part(scene, "broken", () => throw new InvalidOperationException("no walls"));
            SceneContent.Part(scene, "roof", () => ran.Add("roof"));
        });
        using var log = Log.Capture();

        // The refused builder must leave the first in place: "second builder" is missing from the
        // list checked below.
        Assert.Throws<InvalidOperationException>(() => SceneContent.Add(scene, () => ran.Add("second builder")));
        Assert.True(SceneContent.HasBuilder(scene));
        SceneContent.BuildContents(scene);

        Assert.Equal(new[] { "floor", "roof" }, ran);
        Assert.Contains(log.Errors, e => e.Contains($"Scene '{scene}': building 'broken' failed: no walls"));
        Assert.False(SceneContent.HasBuilder("Nothing" + scene));
        SceneContent.BuildContents("Nothing" + scene); // a scene without a builder builds nothing
    }

    [Fact]
    public void Every_scene_of_the_build_list_has_a_builder()
    {
        Assert.All(GameBoot.SceneNames, name => Assert.True(SceneContent.HasBuilder(name), name));
    }
}
