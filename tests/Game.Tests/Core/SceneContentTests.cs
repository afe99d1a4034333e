using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class SceneContentTests
{
    [Fact]
    public void Builders_run_by_order_then_name_then_as_added_and_a_failing_one_spares_the_rest()
    {
        string scene = "ContentOrder" + Guid.NewGuid().ToString("N");
        var ran = new List<string>();
        SceneContent.Add(scene, 5, "b", () => ran.Add("5b"));
        SceneContent.Add(scene, 5, "a", () => ran.Add("5a first"));
        SceneContent.Add(scene, -1, "z", () => ran.Add("-1z"));
        SceneContent.Add(scene, 5, "a", () => ran.Add("5a second"));
        SceneContent.Add(scene, 2, "broken", () => throw new InvalidOperationException("no floor"));
        SceneContent.Add("Other" + scene, 0, "a", () => ran.Add("other scene"));
        using var log = Log.Capture();

        Assert.True(SceneContent.HasBuilders(scene));
        SceneContent.BuildContents(scene);

        Assert.Equal(new[] { "-1z", "5a first", "5a second", "5b" }, ran);
        Assert.Contains(log.Errors, e => e.Contains($"Scene '{scene}': building 'broken' failed: no floor"));
        Assert.False(SceneContent.HasBuilders("Nothing" + scene));
    }
}
