/*
 * Builds a small game manager with child managers and records the order in which they wake, to pin
 * down how BaseGameManager fills its registry, looks managers up and edits its manager list. Each
 * test first creates a TestRuntime, because Scene builds into Runtime.Current.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Core;

public class SceneRegistryTests
{
    /// <summary>
    /// Shared by all the nested classes and cleared by Scene, so a test sees only the wakes of its
    /// latest scene.
    /// </summary>
    static readonly List<string> s_Woken = new();

    class Customers : Behaviour, IManager { public void OnAwake() => s_Woken.Add("Customers"); }
    class Traffic : Behaviour, IManager { public void OnAwake() => s_Woken.Add("Traffic"); }
    class LateCustomers : Customers { }

    class Match : BaseGameManager
    {
        /// <summary>
        /// Records whether a lookup already works at this moment, which shows that the registry is
        /// filled before the subclass wakes.
        /// </summary>
        protected override void OnAwake() => s_Woken.Add("Match sees " + (GetManager<Customers>() != null));
    }

    static Match Scene(params Type[] managers)
    {
        s_Woken.Clear();
        var rt = Runtime.Current;
        // Components don't wake until EndBuild, which leaves time to fill m_ManagerTransforms;
        // woken at AddComponent, the match would see an empty list.
        rt.BeginBuild();
        var go = new GameObject("GameManager");
        var match = go.AddComponent<Match>();
        foreach (var type in managers)
        {
            var child = new GameObject(type.Name);
            child.transform.SetParent(go.transform, false);
            child.AddComponent(type);
            match.m_ManagerTransforms.Add(child);
        }
        rt.EndBuild();
        return match;
    }

    [Fact]
    public void The_subclass_wakes_after_the_registry_is_filled_and_before_the_managers_in_child_order()
    {
        using var t = new TestRuntime();
        var match = Scene(typeof(Traffic), typeof(Customers));
        Assert.Equal(new[] { "Match sees True", "Traffic", "Customers" }, s_Woken);
        Assert.Same(match, BaseGameManager.Instance);
        Assert.NotNull(match.GetManager<Customers>());
        Assert.True(match.TryGetManager<Traffic>(out _));
        // Only the base class Customers is registered, and it doesn't answer for its subclass.
        Assert.False(match.HasManager<LateCustomers>());
    }

    [Fact]
    public void No_managers_runs_only_the_subclass_and_lookups_find_nothing()
    {
        using var t = new TestRuntime();
        var match = Scene();
        Assert.Equal(new[] { "Match sees False" }, s_Woken);
        Assert.Null(match.GetManager<Customers>());
    }

    [Fact]
    public void A_second_manager_of_a_class_ends_the_creation_step()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        Scene(typeof(Customers), typeof(Customers));
        // The clash is logged rather than thrown out of Scene, and it comes early enough that
        // neither the subclass nor any manager wakes.
        Assert.Empty(s_Woken);
        Assert.Contains(log.Errors, e => e.Contains("same key"));
    }

    [Fact]
    public void Authoring_collects_active_children_and_adds_missing_managers_once()
    {
        using var t = new TestRuntime();
        var match = Scene(typeof(Traffic));
        // The inactive Traffic drops out of the refreshed list, and the second request for
        // Customers adds nothing, which leaves one entry.
        match.m_ManagerTransforms[0].SetActive(false);
        match.AddManagerOfType(typeof(Customers));
        match.AddManagerOfType(typeof(Customers));
        match.RefreshManagersList();
        Assert.Equal(new[] { "Customers" }, match.m_ManagerTransforms.Select(g => g.name));
    }
}
