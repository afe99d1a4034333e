/*
 * Checks the forward-stack module in a running test engine: how collected nodes chain up ahead of
 * the player, what obstacles, snatching and pulses do to that chain, how drags steer the player,
 * how the item list is filled and which objects a buff reports. Most tests build a
 * ForwardStackRig, which owns the runtime, the scripted input, the player and its StackManager.
 * They then set transforms directly or call the chain, and step frames. Contacts, following and
 * timed effects happen only while T.Step runs, so the step counts are part of what each test
 * states and must change with the speeds and delays they are matched to.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Modules;

/// <summary>A forward-stack player at the origin (standing still unless a test sets a speed) whose
/// first node sits 1 unit in front of it, and following nodes made on the track.</summary>
sealed class ForwardStackRig : IDisposable
{
    /// <summary>
    /// Layer numbers, not masks. A loose node is made on Idle, is expected on Stacked once it is
    /// chained, and goes back to Idle when an obstacle throws it off.
    /// </summary>
    public const int Idle = 7, Stacked = 6, NormalObstacle = 8, KillerObstacle = 9;
    public readonly TestRuntime T = new(seed: 3);
    public readonly ScriptedInput Input;
    public readonly ForwardStackController Player;
    public readonly StackManager Chain;

    /// <summary>
    /// The default speed of zero keeps the player at the origin, so that node positions can be
    /// worked out from the head offset and the node distance alone. The closing step runs one frame
    /// with everything attached before a test begins.
    /// </summary>
    public ForwardStackRig(float forwardSpeed = 0f, float nodeDistance = 2.25f)
    {
        Input = ScriptedInput.Install(T.Runtime);
        Input.SetScreenSize(1080, 1920);
        var go = new GameObject("Player");
        // A kinematic body with a trigger collider gets contacts but is not pushed by them and
        // does not fall, so the player stands only where the controller or a test puts it.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().isTrigger = true;
        Chain = go.AddComponent<StackManager>();
        Chain.m_DistanceBetweenNodes = nodeDistance;
        Chain.HeadNodePositionAsChild = new Vector3(0, 0, 1);
        Player = go.AddComponent<ForwardStackController>();
        Player.m_StackManager = Chain;
        Player.m_ForwardSpeed = forwardSpeed;
        T.Step();
    }

    /// <summary>
    /// Makes a loose node without chaining it; that takes a later step in which it touches the
    /// player or a chain node. The model is a separate child, so scaling m_TweenModel leaves the
    /// collider on the parent at its radius of 0.4.
    /// </summary>
    public Node MakeNode(Vector3 position)
    {
        var go = new GameObject("Node") { layer = Idle };
        go.transform.position = position;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.4f;
        var model = new GameObject("Model").transform;
        model.SetParent(go.transform, false);
        var node = go.AddComponent<Node>();
        node.m_TweenModel = model;
        return node;
    }

    /// <summary>A node put where the player stands, so the player (or the chain) collects it.</summary>
    public Node Collect()
    {
        var node = MakeNode(Player.transform.position);
        // A third of a second for the contact to be handled and the node to move off. From the
        // second call on, the node starts at the player, behind the head, and travels to its place
        // ahead of the last node.
        T.Step(20);
        return node;
    }

    /// <summary>
    /// The obstacle has a collider but no body; the contact depends on the node's side, which
    /// brings the kinematic body and the trigger collider.
    /// </summary>
    public GameObject Obstacle(int layer, Vector3 at)
    {
        var go = new GameObject("Obstacle") { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        return go;
    }

    public void Dispose() => T.Dispose();
}

public class FollowingNodeTests
{
    [Fact]
    public void Collected_nodes_build_a_chain_in_front_of_the_head_one_node_distance_apart_with_growing_lag()
    {
        using var rig = new ForwardStackRig();
        var head = rig.Collect();
        Assert.Equal(INode.NodeState.IS_HEAD, head.CurrentNodeState);
        Assert.Same(rig.Player.transform, head.transform.parent);
        Assert.Equal(new Vector3(0, 0, 1), head.transform.localPosition);
        Assert.False(head.AvaiableForPickup());

        var followers = new[] { rig.Collect(), rig.Collect(), rig.Collect() };
        // A full second lets the followers settle, which the comparison to two decimals below
        // needs.
        rig.T.Step(60);

        Assert.Equal(new INode[] { head, followers[0], followers[1], followers[2] }, rig.Chain.CollectedNodes);
        Assert.Same(followers[2], rig.Chain.HeadNodeInStack);
        for (int i = 0; i < 3; i++)
        {
            var n = followers[i];
            Assert.Equal(INode.NodeState.MOVE, n.CurrentNodeState);
            Assert.Equal(ForwardStackRig.Stacked, n.gameObject.layer);
            // The lag value drops by one per link, giving 39, 38 and 37 from the head outwards.
            Assert.Equal(39f - i, n.LerpSpeed);
            Assert.Same(i == 0 ? head.transform : followers[i - 1].transform, n.HeadNode);
            // The head is at z = 1 and each link adds 2.25, so the followers rest at 3.25, 5.5 and
            // 7.75.
            Assert.Equal(1f + 2.25f * (i + 1), n.transform.position.Z, 2);
        }

        // Followers slide after the head when it moves sideways, each a little later than the one before.
        rig.Player.transform.position = new Vector3(2, 0, 0);
        // Two frames are few enough to catch the chain still bending: the last follower has begun
        // to move but is no farther than the first. The 120 frames after that let it arrive at x =
        // 2.
        rig.T.Step(2);
        float x0 = followers[0].transform.position.X, x2 = followers[2].transform.position.X;
        Assert.InRange(x2, 0.01f, x0);
        rig.T.Step(120);
        Assert.Equal(2f, x2 = followers[2].transform.position.X, 2);
    }

    /// <summary>
    /// The expected value is the last node's LerpSpeed less one, held at one or more: 40 gives 39,
    /// 1.5 would give 0.5 and is raised to 1, and 0.5 would give -0.5 and is raised to 1 as well.
    /// </summary>
    [Theory]
    [InlineData(40f, 39f)]
    [InlineData(1.5f, 1f)]
    [InlineData(0.5f, 1f)]
    public void A_new_node_lags_one_step_more_than_the_last_but_never_below_one(float lastLerp, float expected)
    {
        using var rig = new ForwardStackRig();
        var head = rig.Collect();
        // The head is the only node so far and therefore also the last, so its LerpSpeed is what
        // the next node counts down from.
        head.LerpSpeed = lastLerp;
        // Collected by the player itself...
        Assert.Equal(expected, rig.Collect().LerpSpeed);
        // ... and by a chain node that touches it.
        var last = (Node)rig.Chain.HeadNodeInStack;
        // The last node has to reach its place at z = 3.25 first; there, a node put on top of it
        // is out of reach of the player's own collider and can only be collected by the chain.
        rig.T.Step(30);
        last.LerpSpeed = lastLerp;
        var ahead = rig.MakeNode(last.transform.position);
        rig.T.Step(5);
        Assert.Same(last.transform, ahead.HeadNode);
        Assert.Equal(expected, ahead.LerpSpeed);
    }

    [Fact]
    public void The_chain_settles_at_whole_node_distances_from_the_head()
    {
        using var rig = new ForwardStackRig(nodeDistance: 2.25f);
        rig.Player.transform.position = new Vector3(0, 0, 9);
        rig.T.Step();
        rig.Collect();
        var first = rig.Collect();
        var second = rig.Collect();
        rig.T.Step(60);
        // With the player at z = 9 the head is at 10, so the followers settle at 10 + 2.25 = 12.25
        // and 10 + 4.5 = 14.5.
        Assert.Equal(12.25f, first.transform.position.Z, 2);
        Assert.Equal(14.5f, second.transform.position.Z, 2);
    }

    [Fact]
    public void A_normal_obstacle_throws_off_the_touched_node_and_all_after_it_and_they_can_be_collected_again()
    {
        using var rig = new ForwardStackRig();
        var head = rig.Collect();
        var a = rig.Collect();
        var b = rig.Collect();
        var c = rig.Collect();
        rig.T.Step(60);

        // The box reaches 0.25 and a node 0.4 from its centre, while neighbours are 2.25 apart, so
        // only b is touched. That c leaves the chain too is the work of the cut, not of a contact
        // of its own.
        var obstacle = rig.Obstacle(ForwardStackRig.NormalObstacle, b.transform.position);
        rig.T.Step(2);
        // Taken away so that it cannot touch the nodes again during the rest of the test.
        EngineObject.Destroy(obstacle);

        Assert.Equal(new INode[] { head, a }, rig.Chain.CollectedNodes);
        Assert.Same(a, rig.Chain.HeadNodeInStack);
        foreach (var n in new[] { b, c })
        {
            Assert.Equal(INode.NodeState.HIT_DEBUFF, n.CurrentNodeState);
            Assert.Null(n.HeadNode);
            Assert.Null(n.transform.parent);
            Assert.Equal(ForwardStackRig.Idle, n.gameObject.layer);
            Assert.False(n.AvaiableForPickup());
        }
        float before = c.transform.position.Z;
        // Just over half a second takes the thrown nodes from HIT_DEBUFF, in which they cannot be
        // picked up, back to IDLE, in which they can.
        rig.T.Step(32);
        foreach (var n in new[] { b, c })
        {
            Assert.Equal(INode.NodeState.IDLE, n.CurrentNodeState);
            Assert.True(n.AvaiableForPickup());
            // The landing place is checked as a range, not as a fixed point: x may be any whole
            // number from -3 to 2, with y back on the track.
            var p = n.transform.position;
            Assert.True(p.X == MathF.Round(p.X) && p.X >= -3 && p.X <= 2, $"x {p.X}");
            Assert.Equal(0f, p.Y, 3);
        }
        Assert.InRange(c.transform.position.Z - before, 19.9f, 24.1f);

        // Back on the track, ready: the player collects it again.
        c.transform.position = rig.Player.transform.position;
        rig.T.Step(3);
        Assert.Equal(new INode[] { head, a, c }, rig.Chain.CollectedNodes);
        // The node c is linked to a, the last node left in the chain, and not to b, which it
        // followed before the cut.
        Assert.Same(a.transform, c.HeadNode);
    }

    [Fact]
    public void A_killer_obstacle_destroys_the_nodes_and_only_chained_nodes_react_to_obstacles()
    {
        using var rig = new ForwardStackRig();
        var head = rig.Collect();
        var a = rig.Collect();
        var b = rig.Collect();
        rig.T.Step(60);
        // At x = 10 the loose node and its obstacle are well clear of the chain, which lies along
        // x = 0, so neither affects the other.
        var idle = rig.MakeNode(new Vector3(10, 0, 0));
        rig.Obstacle(ForwardStackRig.NormalObstacle, idle.transform.position);
        rig.Obstacle(ForwardStackRig.KillerObstacle, a.transform.position);
        rig.T.Step(3);

        Assert.Equal(new INode[] { head }, rig.Chain.CollectedNodes);
        // The variables still hold references; comparing an engine object with null gives true
        // once it has been destroyed. The killer touches only a, yet b goes with it because it
        // comes later in the chain.
        Assert.True(a == null && b == null);
        Assert.Equal(INode.NodeState.IDLE, idle.CurrentNodeState);
        Assert.True(idle.AvaiableForPickup());
    }

    [Fact]
    public void Cutting_at_the_first_node_empties_the_chain_and_a_node_outside_the_chain_is_refused()
    {
        using var rig = new ForwardStackRig();
        var head = rig.Collect();
        rig.Collect();
        using var log = Log.Capture();
        // The cut takes the given node and those after it, so starting at the head leaves nothing,
        // and HeadNodeInStack has to become null along with the list.
        rig.Chain.RemoveAllUptoThis(head);
        Assert.Empty(rig.Chain.CollectedNodes);
        Assert.Null(rig.Chain.HeadNodeInStack);
        Assert.Contains(log.Lines, l => l.Contains("GAME OVER"));

        var stray = rig.MakeNode(new Vector3(20, 0, 0));
        // The stray was never collected, so it has no place in CollectedNodes to cut at, and the
        // call throws instead of changing the chain.
        Assert.Throws<ArgumentException>(() => rig.Chain.KillUptoThis(stray));
    }

    [Fact]
    public void Snatching_relinks_the_chain_and_the_last_node_is_never_a_removed_one()
    {
        using var rig = new ForwardStackRig();
        var head = rig.Collect();
        var a = rig.Collect();
        var b = rig.Collect();
        var c = rig.Collect();

        // Taking a node from the middle must join its neighbours: b now follows the head, where it
        // followed a before. The snatched node is switched off, not destroyed.
        rig.Chain.SnatchNode(a);
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal(new INode[] { head, b, c }, rig.Chain.CollectedNodes);
        Assert.Same(head.transform, b.HeadNode);

        // This time the last node itself goes, so HeadNodeInStack must fall back to b;
        // SnatchLastNode then takes b and leaves the head as last.
        rig.Chain.SnatchNode(c);
        Assert.Same(b, rig.Chain.HeadNodeInStack);
        rig.Chain.SnatchLastNode();
        Assert.Same(head, rig.Chain.HeadNodeInStack);

        // Removing "from the stack" takes the last node whatever is passed, and destroys it later.
        var d = rig.Collect();
        rig.Chain.RemoveFromStack(head, 0.5f);
        Assert.Equal(new INode[] { head }, rig.Chain.CollectedNodes);
        // The list is shortened at once but the object lives on for 0.5 s, or 30 frames: after 20
        // it still exists, after 40 it is gone.
        rig.T.Step(20);
        Assert.False(d == null);
        rig.T.Step(20);
        Assert.True(d == null);
    }

    [Fact]
    public void A_pulse_travels_from_the_newest_node_to_the_head_one_link_every_0_065_s()
    {
        using var rig = new ForwardStackRig();
        var nodes = new[] { rig.Collect(), rig.Collect(), rig.Collect(), rig.Collect() };
        rig.T.Step(60);
        // For each node, the time after the signal at which its model was first seen at a scale
        // other than one; null until then.
        var started = new float?[4];
        float t0 = Time.time;
        nodes[3].ScaleSignal();
        for (int frame = 0; frame < 100; frame++)
        {
            // Frames of 5 ms are fine enough to tell links 0.065 s apart. A hundred of them cover
            // 0.5 s, while the head, three links away, starts at about 0.195 s.
            rig.T.Step(1, 0.005f);
            for (int i = 0; i < 4; i++)
                if (started[i] == null && nodes[i].m_TweenModel.localScale != Vector3.One) started[i] = Time.time - t0;
        }
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(started[i]);
            // Index 3 is the newest node and starts at once; index 0 is the head and waits 3 *
            // 0.065 s. The extra 0.016 s allows for about three frames of rounding.
            Assert.InRange(started[i].Value, (3 - i) * 0.065f, (3 - i) * 0.065f + 0.016f);
        }
        Assert.Equal(Vector3.One, nodes[0].m_TweenModel.localScale);
    }
}

public class ForwardStackControllerTests
{
    [Fact]
    public void The_player_runs_forward_at_its_speed_and_drags_steer_it_in_proportion_up_to_a_unit_a_frame()
    {
        using var rig = new ForwardStackRig(forwardSpeed: 5f);
        float z = rig.Player.transform.position.Z;
        rig.T.Step(60);
        Assert.Equal(z + 5f, rig.Player.transform.position.Z, 3);

        var p = new Vector2(540, 900);
        rig.Input.Press(p);
        // The press gets a frame of its own, so that the next frame sees only the 10 pixels of the
        // move.
        rig.T.Step();
        float x = rig.Player.transform.position.X;
        rig.Input.Move(p += new Vector2(10, 0));
        rig.T.Step();
        // Pixels times frame time times 0.4: 10 pixels in 1/60 s give about 0.067 units.
        Assert.Equal(10f / 60f * 0.4f, rig.Player.transform.position.X - x, 4);

        x = rig.Player.transform.position.X;
        rig.Input.Move(p -= new Vector2(400, 0));
        rig.T.Step();
        // Unlimited, 400 pixels would give 400 / 60 * 0.4, or about 2.67 units; the step is held
        // to one unit and keeps its sign.
        Assert.Equal(-1f, rig.Player.transform.position.X - x, 4);

        // A lift right after a drag leaves no drift behind.
        rig.Input.Move(p += new Vector2(30, 0));
        rig.T.Step();
        rig.Input.Release();
        rig.T.Step();
        x = rig.Player.transform.position.X;
        rig.T.Step(10);
        Assert.Equal(x, rig.Player.transform.position.X);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_does_not_steer()
    {
        using var rig = new ForwardStackRig();
        var canvas = UIFactory.CreateCanvas("Canvas");
        UIFactory.CreateImage("Button", canvas.transform, Color.white).rectTransform.Place(Vector2.Zero, new Vector2(300, 300));
        // The point lies within the 300 by 300 image, and the drag then leaves it for x = 600.
        // Where the press began decides, so the player stays put even with the pointer outside the
        // image.
        rig.Input.Press(new Vector2(100, 100));
        rig.T.Step();
        rig.Input.Move(new Vector2(600, 100));
        rig.T.Step(3);
        Assert.Equal(0f, rig.Player.transform.position.X);
    }

    [Fact]
    public void Items_list_maps_each_kind_once_and_the_player_template_spawns_at_the_origin()
    {
        using var t = new TestRuntime();
        var node = new Template("node", () => new GameObject("node"));
        var so = new ForwardStackSO
        {
            PlayerObject = new Template("player", () => new GameObject("player")),
            ItemsListDB =
            {
                new ForwardStackSO.ItemsList { InteractableType = ForwardStackItemTypes.NODE, Prefab = node },
                new ForwardStackSO.ItemsList { InteractableType = ForwardStackItemTypes.GATE_1, Prefab = node },
            },
        };
        // Both entries share one template, which is allowed; it is the kind that must be unique,
        // as the second NODE entry shows below by making the same call throw.
        so.InitItemsList();
        Assert.Same(node, so.GetItemsListDB[ForwardStackItemTypes.GATE_1]);
        so.ItemsListDB.Add(new ForwardStackSO.ItemsList { InteractableType = ForwardStackItemTypes.NODE, Prefab = node });
        Assert.Throws<ArgumentException>(so.InitItemsList);

        var player = so.SpawnPlayerObject();
        Assert.Equal("player", player.name);
        Assert.Equal(Vector3.Zero, player.transform.position);
    }
}

public class BuffTests
{
    /// <summary>
    /// Keeps repeats as well, so a node reported twice would fail the comparison just as a wrong
    /// one would.
    /// </summary>
    sealed class RecordingBuff : IBuff
    {
        public readonly List<INode> Passed = new();
        public override void OnNodePass(INode node) => Passed.Add(node);
    }

    /// <summary>
    /// Fills in INode's abstract members and does nothing else, so that no chain behaviour mixes
    /// into the buff test.
    /// </summary>
    sealed class BareNode : INode
    {
        public override Transform HeadNode { get; set; }
        public override bool AvaiableForPickup() => false;
        public override void ScaleSignal() { }
        public override void RemoveNodeAfterHit() { }
    }

    /// <summary>
    /// Starts three units before the gate, out of its reach, so that contact begins only when the
    /// test moves the object. Without the node flag it has the layer and collider but no INode.
    /// </summary>
    static GameObject Mover(string name, int layer, bool node)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0f, 0f, -3f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.4f;
        if (node) go.AddComponent<BareNode>();
        return go;
    }

    [Fact]
    public void A_buff_hears_only_of_chained_nodes_passing_through_it()
    {
        using var t = new TestRuntime();
        var gate = new GameObject("Gate");
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 3f, 0.4f);
        var buff = gate.AddComponent<RecordingBuff>();
        var chained = Mover("chained", IBuff.STACK_NODE_LAYER, true);
        var idle = Mover("idle", 7, true);
        var other = Mover("other", IBuff.STACK_NODE_LAYER, false);
        t.Step();
        foreach (var go in new[] { chained, idle, other }) go.transform.position = Vector3.Zero;
        t.Step(3);
        // Each of the other two lacks one condition: idle has an INode but is on layer 7, and
        // other is on the stack layer but has no INode. The chained node is listed once although
        // it stays in the gate for three steps.
        Assert.Equal(new INode[] { chained.GetComponent<INode>() }, buff.Passed);
    }
}
