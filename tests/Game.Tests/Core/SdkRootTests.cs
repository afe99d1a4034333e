/*
 * Builds SDK roots from definitions made in code and checks how HalvoSDK registers, finds and
 * initialises its managers, how a root survives a scene change, and how the two singleton bases
 * differ. A test creates its TestRuntime before anything else, since the objects live in the
 * current runtime. The counting managers record each Init, in a static list for the order and in a
 * field for the count per object.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class SdkRootTests
{
    class CountingManager : Behaviour, IHalvoManager
    {
        /// <summary>
        /// Static, so it outlives a test; tests that check the order clear it before they build.
        /// </summary>
        public static readonly List<string> InitOrder = new();
        public int Inits;
        public virtual void Init()
        {
            Inits++;
            // GetType gives the concrete class, so the managers that inherit this Init are still
            // told apart.
            InitOrder.Add(GetType().Name);
        }
    }

    class DerivedManager : CountingManager { }
    class OtherManager : CountingManager { }

    [Fact]
    public void Managers_are_found_by_exact_class_and_initialised_in_child_order()
    {
        using var t = new TestRuntime();
        CountingManager.InitOrder.Clear();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(OtherManager), typeof(DerivedManager), typeof(DBManager)));

        Assert.Same(sdk, HalvoSDK.Instance);
        // DBManager is in the definition too, but only counting managers write to this list.
        Assert.Equal(new[] { "OtherManager", "DerivedManager" }, CountingManager.InitOrder);
        Assert.NotNull(sdk.GetManager<DerivedManager>());
        Assert.True(sdk.HasManager<DBManager>());
        // A base class or an interface finds nothing.
        Assert.Null(sdk.GetManager<CountingManager>());
        Assert.Null(sdk.GetManager<IHalvoManager>());
        Assert.False(sdk.TryGetManager<CountingManager>(out var none));
        Assert.Null(none);

        // Setup already ran during the build, and running it again must not call Init twice: the
        // count stays at 1.
        sdk.RunSetup();
        Assert.Equal(1, sdk.GetManager<DerivedManager>().Inits);
    }

    [Fact]
    public void A_second_root_in_a_later_scene_is_destroyed_with_its_managers_and_the_first_keeps_its_state()
    {
        using var t = new TestRuntime();
        var def = SdkRootDefinition.Of(typeof(OtherManager));
        t.Runtime.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("A", 0, () => SdkRootScene.Build(def)),
            new SceneDefinition("B", 1, () => SdkRootScene.Build(def)),
        });
        t.Runtime.Scenes.LoadNow(t.Runtime.Scenes.Find("A"));
        var first = HalvoSDK.Instance;
        var manager = first.GetManager<OtherManager>();
        // A marker value: another Init on this object would make it 43, and a new manager would
        // start again from 0.
        manager.Inits = 42;

        SceneManager.LoadScene("B");
        // The checks come after one step, which lets the requested scene load take place.
        t.Step();

        Assert.Same(first, HalvoSDK.Instance);
        Assert.Same(manager, HalvoSDK.Instance.GetManager<OtherManager>());
        Assert.Equal(42, manager.Inits);
        // Scene B builds a root of its own, so finding a single one shows that the newcomer went
        // away, together with its manager.
        Assert.Single(EngineObject.FindObjectsOfType<HalvoSDK>());
        Assert.Single(EngineObject.FindObjectsOfType<OtherManager>());
    }

    [Fact]
    public void Duplicate_manager_class_stops_setup_before_init()
    {
        using var t = new TestRuntime();
        CountingManager.InitOrder.Clear();
        using var log = Log.Capture();
        var def = SdkRootDefinition.Of(typeof(OtherManager), typeof(DerivedManager));
        def.Children.Add(new SdkRootDefinition.Child { Name = "Again", Components = { typeof(OtherManager).AssemblyQualifiedName } });
        // Puts the duplicate between the two managers, so the clash comes after the first
        // OtherManager is registered; that one can still be found, although no Init has run.
        def.ManagerTransforms.Insert(1, "Again");
        var sdk = SdkRootScene.Build(def);

        Assert.Empty(CountingManager.InitOrder);
        Assert.NotNull(sdk.GetManager<OtherManager>());
        Assert.Contains(log.Errors, e => e.Contains("same key"));
    }

    [Fact]
    public void Refresh_skips_inactive_children_and_adding_keeps_one_of_each_class()
    {
        using var t = new TestRuntime();
        var def = SdkRootDefinition.Of(typeof(DBManager), typeof(OtherManager));
        def.Children[1].Active = false;
        // Without waking, no setup runs, so the manager list can be edited as it would be while
        // authoring.
        var sdk = SdkRootScene.Build(def, wake: false);

        sdk.RefreshManagersList();
        Assert.Equal(new[] { "DBManager" }, sdk.m_ManagerTransforms.Select(g => g.name));

        sdk.AddManagerOfType(typeof(DBManager));
        sdk.AddManagerOfType(typeof(EventManager));
        // The inactive manager doesn't count as present, so a new active one is added and appears
        // last in the refreshed list.
        sdk.AddManagerOfType(typeof(OtherManager)); // only an inactive one exists
        sdk.RefreshManagersList();
        Assert.Equal(new[] { "DBManager", "EventManager", "OtherManager" }, sdk.m_ManagerTransforms.Select(g => g.name));
        // Adding EventManager also brings an EventDelegateManager onto the same object.
        Assert.NotNull(sdk.m_ManagerTransforms[1].GetComponent<EventDelegateManager>());
        Assert.Contains("Halvo.Tech.DBManager", HalvoSDK.GetFilteredTypeList());
    }

    class Persistent : SingletonInstance<Persistent> { }
    class SceneLevel : SingletonMB<SceneLevel> { }

    [Fact]
    public void Singleton_instance_is_created_once_and_scene_singleton_is_never_created()
    {
        using var t = new TestRuntime();
        Assert.Null(SingletonMB<SceneLevel>.Instance);
        // Reading Instance creates the object, named after its class, and later reads return the
        // same one; the scene singleton above just gives null.
        var p = Persistent.Instance;
        Assert.Equal("Persistent", p.name);
        Assert.Same(p, Persistent.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Persistent>());
        Assert.Empty(EngineObject.FindObjectsOfType<SceneLevel>());

        using var log = Log.Capture();
        new GameObject("a").AddComponent<SceneLevel>();
        // The second component only causes a warning, and the one that woke first stays the
        // instance.
        var second = new GameObject("b").AddComponent<SceneLevel>();
        Assert.Equal("a", SceneLevel.Instance.name);
        Assert.Contains("There is more than one manager of this type in this scene : SceneLevel", log.Warnings);
    }

    // Wakes without registering, so only a search can find it.
    class Unregistered : SingletonMB<Unregistered> { protected override void Awake() { } }

    [Fact]
    public void Scene_singleton_that_was_not_found_is_found_once_it_becomes_findable()
    {
        using var t = new TestRuntime();
        Assert.Null(Unregistered.Instance);
        // Asked twice, since the first miss could leave something behind that affects later reads.
        Assert.Null(Unregistered.Instance);

        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Unregistered>();
        Assert.Null(Unregistered.Instance); // inactive objects are not searched
        hidden.SetActive(true);
        Assert.Same(hidden.GetComponent<Unregistered>(), Unregistered.Instance);

        // The instance found before is destroyed here, so the next read must give null and not the
        // dead object.
        EngineObject.DestroyImmediate(hidden);
        Assert.Null(Unregistered.Instance);
        t.Runtime.BeginBuild();
        var built = new GameObject("built").AddComponent<Unregistered>(); // not awake until the build ends
        // Even a component that hasn't woken yet is found by the search while the build is still
        // open.
        Assert.Same(built, Unregistered.Instance);
        t.Runtime.EndBuild();

        // Another runtime keeps its own answer.
        using (var other = new TestRuntime())
            Assert.Null(Unregistered.Instance);
        // Creating the other runtime moved the current one away, so this one is made current again
        // before its own answer is checked.
        t.Runtime.MakeCurrent();
        Assert.Same(built, Unregistered.Instance);
    }
}
