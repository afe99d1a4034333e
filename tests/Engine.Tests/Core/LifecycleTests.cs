/*
 * Tests the order in which objects wake, start, update and die, along with templates, searches,
 * scene switches and per-runtime state. Recorder components write each hook to one static journal;
 * a test performs a step, then calls Take to read and empty it and compares the text. Most tests
 * run in a TestRuntime made for that test, and frames pass only when Step is called.
 * SceneLoadingTests, at the end, works without the journal and covers background loading and
 * application notices.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal as "Name.Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so recorders of different objects and classes write into one sequence and their
    /// relative order can be compared.
    /// </summary>
    public static List<string> Journal = new();
    /// <summary>
    /// Runs after the Update entry is written, so whatever it causes appears behind that entry in
    /// the journal.
    /// </summary>
    public Action<Recorder> OnUpdateDo;
    string Id => gameObject.name;

    protected override void Awake() => Journal.Add(Id + ".Awake");
    protected override void OnEnable() => Journal.Add(Id + ".OnEnable");
    protected override void Start() => Journal.Add(Id + ".Start");
    protected override void Update()
    {
        Journal.Add(Id + ".Update");
        OnUpdateDo?.Invoke(this);
    }
    protected override void OnDisable() => Journal.Add(Id + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
}

/// <summary>Per-frame hooks declared at different depths of a class tree.</summary>
public class FixedAndLate : Behaviour
{
    /// <summary>
    /// The runtime type's name is written, so an inherited hook is reported under the derived
    /// class.
    /// </summary>
    protected override void FixedUpdate() => Recorder.Journal.Add(GetType().Name + ".Fixed");
    protected override void LateUpdate() => Recorder.Journal.Add(GetType().Name + ".Late");
}

/// <summary>
/// Overrides nothing itself; its hooks must still be found through the base class.
/// </summary>
public class InheritsFixedAndLate : FixedAndLate { }

/// <summary>
/// Puts a generic class between Recorder and the class under test: Update comes from above it,
/// LateUpdate from here.
/// </summary>
public class UpdatesOver<T> : Recorder
{
    protected override void LateUpdate() => Recorder.Journal.Add(GetType().Name + ".Late");
}

/// <summary>
/// Being non-generic, it has a plain type name in the journal, without an arity mark.
/// </summary>
public class ClosedUpdatesOver : UpdatesOver<int> { }

public class LifecycleTests : IDisposable
{
    readonly TestRuntime m_World = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so each one starts with an empty
    /// journal.
    /// </summary>
    public LifecycleTests() => Recorder.Journal = new List<string>();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The parent and the inactive state are set before the component is added, because adding it
    /// to an active object runs Awake and OnEnable at once.
    /// </summary>
    static Recorder Make(string name, Transform parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// Empties the journal as it reads, so each call returns only the hooks since the previous one.
    /// </summary>
    static string Take()
    {
        var s = string.Join(" ", Recorder.Journal);
        Recorder.Journal.Clear();
        return s;
    }

    /// <summary>
    /// In the expected text a bar separates successive calls to Take, and a stretch without hooks
    /// leaves its part empty. That is why one text begins with a bar and two end with one.
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "create active", "A.Awake A.OnEnable | A.Start A.Update | A.Update" },
        { "create inactive then activate", " | A.Awake A.OnEnable | A.Start A.Update" },
        { "deactivate parent", "A.Awake A.OnEnable B.Awake B.OnEnable | A.OnDisable B.OnDisable | " },
        { "destroy during update", "A.Awake A.OnEnable | A.Start A.Update A.OnDisable A.OnDestroy | " },
        { "instantiate during update", "A.Awake A.OnEnable | A.Start A.Update T.Awake T.OnEnable | T.Start A.Update T.Update" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void HooksRunInOrder(string scenario, string expected)
    {
        var frames = new List<string>();
        switch (scenario)
        {
            case "create active":
                Make("A");
                frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                break;
            case "create inactive then activate":
                var a = Make("A", active: false);
                frames.Add(Take());
                // Awake was held back while the object was inactive and runs now, just before
                // OnEnable; Start still waits for the next frame.
                a.gameObject.SetActive(true); frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                break;
            case "deactivate parent":
                var p = Make("A");
                Make("B", p.transform);
                frames.Add(Take());
                // Switching off the parent alone must disable the child as well, parent first.
                p.gameObject.SetActive(false); frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                break;
            case "destroy during update":
                var d = Make("A");
                // The object destroys itself inside its own Update; OnDisable and OnDestroy must
                // follow within the same step.
                d.OnUpdateDo = r => EngineObject.Destroy(r.gameObject);
                frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                // The variable still holds the reference, but a destroyed engine object compares
                // equal to null.
                Assert.True(d == null);
                Assert.True(d.gameObject == null);
                break;
            case "instantiate during update":
                var template = new Template("T", () =>
                {
                    var go = new GameObject("T");
                    go.AddComponent<Recorder>();
                    return go;
                });
                var i = Make("A");
                i.OnUpdateDo = r =>
                {
                    // Cleared first, so that only one copy is ever spawned.
                    r.OnUpdateDo = null;
                    // The copy wakes inside A's Update but takes no part in the rest of that
                    // frame. In the next one its Start comes before A's Update, and its own Update
                    // after.
                    template.Instantiate(Vector3.One, Quaternion.Identity);
                };
                frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                m_World.Step(); frames.Add(Take());
                break;
        }
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void Children_keep_their_order_through_sibling_moves_reparenting_and_destruction()
    {
        using var rt = new TestRuntime();
        var parent = new GameObject("parent").transform;
        var kids = new[] { "a", "b", "c", "d", "e" }.Select(n => { var t = new GameObject(n).transform; t.SetParent(parent); return t; }).ToArray();
        string Order() => string.Concat(Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));

        // Traced from abcde: d to the front gives dabce, c to the front gives cdabe, and a to the
        // end gives cdbea.
        kids[3].SetSiblingIndex(0);
        kids[2].SetAsFirstSibling();
        kids[0].SetAsLastSibling();
        Assert.Equal("cdbea", Order());
        kids[1].SetParent(null);
        Assert.Equal("cdea", Order());
        EngineObject.Destroy(kids[3].gameObject); // two in one frame: each takes itself out, not a look-alike
        EngineObject.Destroy(kids[4].gameObject);
        // Destroy is deferred, so the order is read only after the frame has ended. Of c, d, e and
        // a, only c and a remain.
        rt.Step();
        Assert.Equal("ca", Order());
        Assert.Equal(1, kids[0].GetSiblingIndex());
        Assert.Same(kids[0], parent.Find("a"));
        // Two children are left, so index 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(2));
        parent.DetachChildren();
        Assert.Equal(0, parent.childCount);
        Assert.Null(kids[0].parent);
    }

    [Fact]
    public void SceneLoadDestroysSceneObjectsAndKeepsPersistentOnes()
    {
        var rt = m_World.Runtime;
        rt.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("First", 0, () => { Make("S1"); var k = Make("Keep"); EngineObject.DontDestroyOnLoad(k.gameObject); }),
            new SceneDefinition("Second", 1, () => Make("S2")),
        });
        // LoadNow switches immediately, so both objects have woken before any frame has run.
        rt.Scenes.LoadNow(rt.Scenes.Find(0));
        Assert.Equal("S1.Awake S1.OnEnable Keep.Awake Keep.OnEnable", Take());
        string loaded = null;
        SceneManager.sceneLoaded += (s, _) => loaded = s.name;

        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().name); // switches at the end of the frame
        m_World.Step();
        // The old scene gets its full frame before the switch. Then S1 is destroyed, Keep receives
        // no further hooks, and S2 wakes but will start only in the next frame.
        Assert.Equal("S1.Start Keep.Start S1.Update Keep.Update S1.OnDisable S1.OnDestroy S2.Awake S2.OnEnable", Take());
        Assert.Equal("Second", loaded);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.Null(GameObject.Find("S1"));
    }

    [Fact]
    public void TemplateFieldsAreSetBeforeAwakeAndChildrenWakeInCreationOrder()
    {
        // The builder attaches the child and its recorder after the root's, and the wake order
        // below must follow that creation order.
        var template = new Template("Parent", () =>
        {
            var root = new GameObject("P");
            root.AddComponent<Recorder>();
            var child = new GameObject("C");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(0, 1, 0);
            child.AddComponent<Recorder>();
            return root;
        });
        var go = template.Instantiate(new Vector3(5, 0, 0), Quaternion.Euler(0, 90, 0));
        Assert.Equal("P.Awake P.OnEnable C.Awake C.OnEnable", Take());
        var c = go.transform.GetChild(0);
        // The child sits one unit up the axis of the 90 degree turn, so the rotation leaves it in
        // place and only the root's offset of 5 is added.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), c.position) < 1e-5f);

        // With only a parent given, the copy is placed at the parent's own position.
        var under = template.Instantiate(go.transform);
        Assert.Same(go.transform, under.transform.parent);
        Assert.Equal(go.transform.position, under.transform.position);
    }

    /// <summary>
    /// Opens a second build while the outer one is still waking its objects. Spawn must be assigned
    /// before Awake runs, which holds only inside an open build scope.
    /// </summary>
    sealed class SpawnsOnAwake : Recorder
    {
        public Template Spawn;
        /// <summary>
        /// The base call comes first so that A.Awake is in the journal before the spawned object's
        /// hooks.
        /// </summary>
        protected override void Awake() { base.Awake(); Spawn?.Instantiate(); }
    }

    [Fact]
    public void ScopesOpenedWhileAScopeWakesWakeTheirOwnObjectsAndScopesAfterwardsStartEmpty()
    {
        var rt = m_World.Runtime;
        var inner = new Template("Inner", () => { var go = new GameObject("N"); go.AddComponent<Recorder>(); return go; });
        // The second round repeats the same steps to show that the first left no object waiting to
        // be woken again.
        for (int round = 0; round < 2; round++)
        {
            // Between BeginBuild and EndBuild new objects are held asleep, hence the empty journal
            // just before the end.
            rt.BeginBuild();
            var a = new GameObject("A").AddComponent<SpawnsOnAwake>();
            a.Spawn = inner;
            Make("B");
            Assert.Equal("", Take());
            rt.EndBuild();
            // N wakes completely inside A's Awake, ahead of A's own OnEnable, while B waits for
            // its turn in the outer scope.
            Assert.Equal("A.Awake N.Awake N.OnEnable A.OnEnable B.Awake B.OnEnable", Take());
        }
        // After the nested scopes, a new one must wake only what was made in it.
        rt.BeginBuild();
        Make("C");
        rt.EndBuild();
        Assert.Equal("C.Awake C.OnEnable", Take());
    }

    [Theory]
    [InlineData(typeof(FixedAndLate), "FixedAndLate.Fixed FixedAndLate.Late")]
    [InlineData(typeof(InheritsFixedAndLate), "InheritsFixedAndLate.Fixed InheritsFixedAndLate.Late")]
    [InlineData(typeof(ClosedUpdatesOver), "A.Update ClosedUpdatesOver.Late")]
    public void Every_per_frame_hook_a_class_overrides_or_inherits_an_override_of_runs(Type type, string expected)
    {
        new GameObject("A").AddComponent(type);
        m_World.Step();
        // Throws away the first frame, which also holds the entries from waking and starting.
        Take();
        m_World.Step(); // one fixed step per frame at the default rates
        Assert.Equal(expected, Take());
    }

    [Fact]
    public void DisablingABehaviourStopsItsUpdatesButNotItsObject()
    {
        var a = Make("A");
        m_World.Step();
        Take();
        a.enabled = false;
        m_World.Step();
        a.enabled = true;
        m_World.Step();
        // The middle frame adds nothing. Enabling again brings OnEnable and Update but no second
        // Awake or Start.
        Assert.Equal("A.OnDisable A.OnEnable A.Update", Take());
    }

    [Fact]
    public void FindAndGetComponentFamily()
    {
        var root = Make("Root");
        var child = Make("Child", root.transform);
        var hidden = Make("Hidden", root.transform, active: false);

        Assert.Same(root, EngineObject.FindObjectOfType<Recorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Recorder>().Length);
        // Hidden is inactive, so it is counted only when inactive objects are asked for: three
        // recorders instead of two.
        Assert.Equal(3, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        Assert.Equal(3, root.GetComponentsInChildren<Recorder>(true).Length);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(child.transform, false);
        // Leaf has no recorder, so the search climbs to its parent.
        Assert.Same(child, leaf.GetComponentInParent<Recorder>());
        Assert.Same(child, child.GetComponentInParent<Recorder>()); // the object itself counts
        Assert.Same(child, child.GetComponent<Recorder>());
        Assert.Null(root.GetComponent<BoxLike>());

        // Takes effect at once, without a step, and takes Leaf along with its parent.
        EngineObject.DestroyImmediate(child.gameObject);
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        Assert.True(child == null);
        Assert.Equal(1, root.transform.childCount);
        Assert.True(leaf == null);
        Assert.Same(hidden.transform, root.transform.GetChild(0));
    }

    [Fact]
    public void A_search_that_found_nothing_finds_what_appears_later_by_any_way()
    {
        // The empty searches come first on purpose: if an empty result is remembered, each change
        // below must make the next search look again.
        Assert.Empty(EngineObject.FindObjectsOfType<BoxLike>());
        Assert.Empty(EngineObject.FindObjectsOfType<BoxLike>(includeInactive: true));

        // Asleep: found only with the inactive ones, until its object comes active through its parent.
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var asleep = new GameObject("Asleep");
        asleep.transform.SetParent(parent.transform, false);
        var box = asleep.AddComponent<BoxLike>();
        // The object's own flag is still on; the inactive parent is what hides it.
        Assert.Empty(EngineObject.FindObjectsOfType<BoxLike>());
        Assert.Same(box, Assert.Single(EngineObject.FindObjectsOfType<BoxLike>(includeInactive: true)));
        parent.SetActive(true);
        Assert.Same(box, Assert.Single(EngineObject.FindObjectsOfType<BoxLike>()));

        parent.SetActive(false);
        Assert.Empty(EngineObject.FindObjectsOfType<BoxLike>());
        // Leaving the inactive parent makes the object active without any call to SetActive.
        asleep.transform.SetParent(null, false);
        Assert.Same(box, Assert.Single(EngineObject.FindObjectsOfType<BoxLike>()));

        // Added to an object that is already active; then destroyed.
        var second = new GameObject("Second").AddComponent<BoxLike>();
        Assert.Equal(new[] { box, second }, EngineObject.FindObjectsOfType<BoxLike>());
        EngineObject.DestroyImmediate(box.gameObject);
        // Here only the component is destroyed, whereas the line before removed a whole object;
        // both must vanish from the search.
        EngineObject.DestroyImmediate(second);
        Assert.Empty(EngineObject.FindObjectsOfType<BoxLike>());
        // Passing the type to the constructor is one more way for a component to appear.
        var third = new GameObject("Third", typeof(BoxLike)).GetComponent<BoxLike>();
        Assert.Same(third, Assert.Single(EngineObject.FindObjectsOfType<BoxLike>()));
    }

    [Fact]
    public void IdentityNumbersGrowInCreationOrder()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Assert.True(b.GetInstanceID() > a.GetInstanceID());
    }

    sealed class BoxLike : Behaviour { }
    sealed class Tally { public int Count; }
    sealed class TallySystem : RuntimeSystem { }

    /// <summary>Systems and locals are remembered per thread for the last runtime that gave them:
    /// runtimes taking turns on one thread must each get their own.</summary>
    [Fact]
    public void Runtimes_taking_turns_on_one_thread_each_keep_their_own_systems_and_locals()
    {
        var first = m_World.Runtime;
        using var other = new TestRuntime();
        var second = other.Runtime;
        // FindSystem only looks and gives null if the system does not exist yet; GetSystem creates
        // it on first request.
        Assert.Null(first.FindSystem<TallySystem>());
        var systems = new[] { first.GetSystem<TallySystem>(), second.GetSystem<TallySystem>() };
        Assert.NotSame(systems[0], systems[1]);
        // Switching back and forth would expose a remembered value handed to the wrong runtime.
        // Three rounds add 1 to the first tally and 10 to the second, giving 3 and 30.
        for (int round = 0; round < 3; round++)
        {
            first.MakeCurrent();
            Runtime.CurrentLocal<Tally>().Count++;
            Assert.Same(systems[0], first.FindSystem<TallySystem>());
            second.MakeCurrent();
            Runtime.CurrentLocal<Tally>().Count += 10;
            Assert.Same(systems[1], second.GetSystem<TallySystem>());
            // Asked while the other runtime is current: the answer must depend on the runtime
            // called, not on the current one.
            Assert.Same(systems[0], first.GetSystem<TallySystem>());
        }
        Assert.Equal((3, 30), (first.Local<Tally>().Count, second.Local<Tally>().Count));
        // Leaves the fixture's runtime current before the two are disposed.
        first.MakeCurrent();
    }

    [Fact]
    public void A_disposed_runtime_is_not_kept_by_the_systems_and_locals_its_thread_remembers()
    {
        // The runtime is created in a separate method so that no local variable here keeps it
        // alive.
        var gone = AskedThenDisposed();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up objects that were waiting for their finalizers during the
        // first.
        GC.Collect();
        Assert.False(gone.IsAlive);
        m_World.Runtime.MakeCurrent();
    }

    /// <summary>
    /// If this were inlined, the world variable could live on in the caller's frame and hold the
    /// runtime through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference AskedThenDisposed()
    {
        var world = new TestRuntime();
        // The system and the local are requested so that the thread has something to remember
        // about this runtime before it is disposed.
        world.Runtime.GetSystem<TallySystem>();
        world.Runtime.Local<Tally>();
        world.Dispose();
        return new WeakReference(world.Runtime);
    }
}

/// <summary>
/// Tests loading scenes in the background, refusing unknown scene names, and passing focus and quit
/// notices to behaviours.
/// </summary>
public class SceneLoadingTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    [Fact]
    public void BackgroundLoadReportsProgressOverFramesAndWaitsForActivation()
    {
        var rt = m_World.Runtime;
        rt.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Splash", 0, () => new GameObject("splash")),
            new SceneDefinition("Game", 1, () => new GameObject("game")),
        });
        rt.Scenes.LoadNow(rt.Scenes.Find("Splash"));
        var op = SceneManager.LoadSceneAsync(1);
        // Holding back activation lets the load proceed only to 0.9, with the old scene still
        // active.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // The limit of 20 frames ends the loop, since a load that is held back never reports being
        // done.
        for (int i = 0; i < 20 && !op.isDone; i++)
        {
            m_World.Step();
            seen.Add(op.progress);
        }
        Assert.False(op.isDone);
        Assert.Equal(0.9f, seen[^1], 3);
        // Pairs each reading with the next one to check that progress never falls.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);

        bool completed = false;
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        // Once activation is allowed, a single frame must finish the load, raise the event and
        // replace the old scene's objects.
        m_World.Step();
        Assert.True(op.isDone && completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("game"));
        Assert.Null(GameObject.Find("splash"));
    }

    [Fact]
    public void UnknownScenesAreRefusedByName()
    {
        m_World.Runtime.Scenes.SetBuildList(new[] { new SceneDefinition("Only", 0, () => { }) });
        // The name is checked in the call itself, so the error reaches the caller without a frame
        // having to pass.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Missing"));
        Assert.Contains("Missing", e.Message);
    }

    sealed class FocusWatcher : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add("focus:" + hasFocus);
        protected internal override void OnApplicationQuit() => seen.Add("quit");
    }

    [Fact]
    public void FocusAndQuitNoticesReachActiveBehaviours()
    {
        var w = new GameObject("w").AddComponent<FocusWatcher>();
        var off = new GameObject("off").AddComponent<FocusWatcher>();
        // Deactivated before either notice is sent, so its list must stay empty.
        off.gameObject.SetActive(false);
        m_World.Runtime.SetFocus(false);
        m_World.Runtime.NotifyQuit();
        Assert.Equal(new[] { "focus:False", "quit" }, w.seen);
        Assert.Empty(off.seen);
    }
}
