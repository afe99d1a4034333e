/*
 * Builds the visitor side of the game in code: the customer, the bill it pays with and the counter
 * where it queues. Register runs at module load, declares the customer's states and registers the
 * three build methods under constant names; the properties then look the templates up by those
 * names. Each build method makes a root, hangs its parts under it and wires the components to each
 * other by field. Numbers come from Tuning, and materials go through Shared, which creates each
 * named one once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The idle-arcade visitors and what they pay with: the customer, the money bill and the counter
/// with its cash pile.</summary>
public static class CustomerTemplates
{
    public const string CUSTOMER = "IACustomer";
    public const string MONEY_BILL = "MoneyBill";
    public const string COUNTER = "CustomerCounter";
    /// <summary>The layer the player's trigger treats as interaction zones.</summary>
    public const int INTERACTION_ZONE_LAYER = 30;

    public static readonly CustomerTuning Tuning = new();

    /// <summary>
    /// Nothing is cached or created here: the lookup relies on Register having run, which the
    /// module initializer sees to.
    /// </summary>
    public static Template Customer => Templates.Get(CUSTOMER);
    public static Template MoneyBill => Templates.Get(MONEY_BILL);
    public static Template Counter => Templates.Get(COUNTER);

    // Registered when the assembly loads, before any SDK root builds its pools from assets/config/pools.json.
    [ModuleInitializer]
    internal static void Register()
    {
        StateRegistry.Declare(typeof(IACustomerStates.Idle), typeof(IACustomerStates.WalkToCounter),
            typeof(IACustomerStates.WaitAtCounter), typeof(IACustomerStates.Leave));
        Templates.Register(CUSTOMER, BuildCustomer);
        Templates.Register(MONEY_BILL, BuildMoneyBill);
        Templates.Register(COUNTER, BuildCounter);
    }

    /// <summary>
    /// The colour is applied only when the name is new. A second call with the same name and
    /// another colour returns the first material unchanged, so two looks need two names.
    /// </summary>
    static Material Shared(string name, Color color)
    {
        if (Materials.TryGet(name, out var m)) return m;
        m = Materials.Get(name);
        m.color = color;
        return m;
    }

    static GameObject BuildCustomer()
    {
        var t = Tuning;
        var root = new GameObject("IACustomer");
        var animator = root.AddComponent<Animator>();
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = t.CustomerSpeed;
        agent.acceleration = 30f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = 0.1f;
        agent.radius = 0.3f;
        agent.height = 1.2f;

        // The same colour as the first entry of ShirtColors. Body and arms all start with this one
        // material.
        var shirt = Shared("CustomerShirt", new Color(0.36f, 0.72f, 0.95f));
        var model = BattleLook.Empty("Model", root.transform, Vector3.Zero);
        var torso = BattleLook.Empty("Torso", model, new Vector3(0f, 0.62f, 0f));
        // The renderer is kept because CustomerLook needs it below, along with the two arm meshes.
        var bodyRenderer = BattleLook.Part("Body", torso, PrimitiveType.Capsule, shirt, Vector3.Zero, new Vector3(0.56f, 0.48f, 0.46f));
        BattleLook.Part("Head", torso, PrimitiveType.Sphere, BattleLook.Skin, new Vector3(0f, 0.48f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        BattleLook.Part("Cap", torso, PrimitiveType.Sphere, Shared("CustomerCap", new Color(0.98f, 0.8f, 0.25f)), new Vector3(0f, 0.62f, -0.02f), new Vector3(0.36f, 0.16f, 0.36f));
        var leftArm = Limb("LeftArm", torso, new Vector3(-0.32f, 0.16f, 0f), 0.4f, shirt);
        var rightArm = Limb("RightArm", torso, new Vector3(0.32f, 0.16f, 0f), 0.4f, shirt);
        var leftLeg = Limb("LeftLeg", model, new Vector3(-0.13f, 0.36f, 0f), 0.36f, BattleLook.StationMetal);
        var rightLeg = Limb("RightLeg", model, new Vector3(0.13f, 0.36f, 0f), 0.36f, BattleLook.StationMetal);
        var look = root.AddComponent<CustomerLook>();
        // Limb returns the joint, and the mesh is its child, hence the search in children. A new
        // part that should change colour with the shirt has to be added to this array.
        look.m_Shirt = new[] { bodyRenderer, leftArm.GetComponentInChildren<MeshRenderer>(), rightArm.GetComponentInChildren<MeshRenderer>() };
        look.m_Colors = t.ShirtColors;
        // Wired like the battle characters' poser, but with no pile, since a customer carries a
        // basket and has no stack.
        var poser = root.AddComponent<CharacterPoser>();
        poser.m_Animator = animator;
        poser.m_Body = torso;
        poser.m_LeftArm = leftArm;
        poser.m_RightArm = rightArm;
        poser.m_LeftLeg = leftLeg;
        poser.m_RightLeg = rightLeg;

        // A basket held in front, with a blob that stays upright as the customer sways.
        var bag = BattleLook.Empty("CarryBagOrigin", torso, new Vector3(0f, -0.1f, 0.4f));
        BattleLook.Part("Basket", bag, PrimitiveType.Cube, Shared("CustomerBasket", new Color(0.62f, 0.42f, 0.26f)), Vector3.Zero, new Vector3(0.34f, 0.16f, 0.24f));
        var blob = BattleLook.Part("Goods", bag, PrimitiveType.Sphere, BattleLook.Blob, new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.18f, 0.2f));
        var customerBlob = blob.gameObject.AddComponent<CustomerBlob>();

        // The agent is shared: the movement handler and the customer both hold the one created at
        // the top of this method.
        var movement = root.AddComponent<CustomerMovementHandler>();
        movement.m_Agent = agent;
        var customer = root.AddComponent<IACustomer>();
        customer.m_StateConfigSO = StateConfigAssets.For<IACustomer>();
        customer.m_Agent = agent;
        customer.m_MovementHandler = movement;
        customer.m_Animator = animator;
        customer.m_CustomerBlob = customerBlob;
        customer.m_CarryBagOrigin = bag;
        return root;
    }

    /// <summary>
    /// Returns a joint at the limb's upper end, with the mesh centred half a length below it, so
    /// turning the joint swings the limb like a pendulum. An arm of 0.4 has its mesh centred 0.2
    /// under the shoulder.
    /// </summary>
    static Transform Limb(string name, Transform parent, Vector3 pivot, float length, Material material)
    {
        var joint = BattleLook.Empty(name, parent, pivot);
        BattleLook.Part(name + "Mesh", joint, PrimitiveType.Capsule, material, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.15f, length * 0.5f, 0.15f));
        return joint;
    }

    static GameObject BuildMoneyBill()
    {
        var root = new GameObject("MoneyBill");
        BattleLook.Part("Paper", root.transform, PrimitiveType.Cube, Shared("MoneyBill", new Color(0.42f, 0.8f, 0.42f)), Vector3.Zero, new Vector3(0.5f, 0.06f, 0.28f));
        // Slightly thicker and deeper than the paper (0.065 against 0.06, 0.285 against 0.28), so
        // the band stands 0.0025 proud on each side and its faces do not flicker against the
        // paper's.
        BattleLook.Part("Band", root.transform, PrimitiveType.Cube, Shared("MoneyBillBand", new Color(0.95f, 0.95f, 0.85f)), Vector3.Zero, new Vector3(0.1f, 0.065f, 0.285f), shadows: false);
        root.AddComponent<MoneyBill>();
        return root;
    }

    /// <summary>A desk facing +Z: customers line up in front of it, the cash pile and the player's
    /// collecting spot are behind it.</summary>
    static GameObject BuildCounter()
    {
        var t = Tuning;
        var root = new GameObject("CustomerCounter");
        // Centred at half its height, so the desk stands on the ground and ends at 0.9; the top is
        // 0.06 thick around 0.93 and rests exactly on it.
        var desk = BattleLook.Part("Desk", root.transform, PrimitiveType.Cube, Shared("CounterDesk", new Color(0.92f, 0.55f, 0.3f)), new Vector3(0f, 0.45f, 0f), new Vector3(2f, 0.9f, 0.8f));
        desk.gameObject.AddComponent<BoxCollider>(); // walked around, not through
        BattleLook.Part("Top", root.transform, PrimitiveType.Cube, Shared("CounterTop", new Color(0.98f, 0.96f, 0.9f)), new Vector3(0f, 0.93f, 0f), new Vector3(2.1f, 0.06f, 0.9f));

        var queue = new GameObject("QueueStart");
        queue.transform.SetParent(root.transform, false);
        // The desk's front face is at 0.4, so the first customer stands 0.7 away from it.
        queue.transform.localPosition = new Vector3(0f, 0f, 1.1f);
        queue.transform.localRotation = Quaternion.Euler(0f, 180f, 0f); // faces the desk; the line runs away from it

        var pile = new GameObject("CashPile");
        pile.transform.SetParent(root.transform, false);
        pile.transform.localPosition = new Vector3(0f, 0.1f, -1.2f);
        // The pile's origin is at 0.1, which puts the mat's centre at 0.02 and its underside on
        // the ground.
        BattleLook.Part("Mat", pile.transform, PrimitiveType.Cube, Shared("CashMat", new Color(0.3f, 0.62f, 0.36f)), new Vector3(0f, -0.08f, 0f), new Vector3(1.4f, 0.04f, 1f), shadows: false);
        var stock = pile.AddComponent<ProceduralStockSystem>();
        // The grid has 2 × 3 × 8 = 48 places. The spacings of 0.6, 0.32 and 0.07 are each a little
        // more than the bill's 0.5, 0.28 and 0.06, so neighbouring bills do not overlap.
        stock.rows = 2;
        stock.rowSpacing = 0.6f;
        stock.cols = 3;
        stock.colSpacing = 0.32f;
        stock.height = t.CashPileLayers;
        stock.heightSpacing = 0.07f;
        // Called after the grid values are set, so that the cached positions are worked out from
        // them; a later change to rows, columns or spacing needs another call.
        stock.CacheStashPositions();

        // The player's collecting spot: an interaction-zone trigger over the pile.
        var zone = new GameObject("CollectZone") { layer = INTERACTION_ZONE_LAYER };
        zone.transform.SetParent(root.transform, false);
        // With a depth of 1.6 the zone runs from -2.3 to -0.7. That covers the whole mat, which
        // spans -1.7 to -0.7, and leaves 0.6 behind it to stand on.
        zone.transform.localPosition = new Vector3(0f, 0.5f, -1.5f);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 1f, 1.6f);
        var trigger = zone.AddComponent<InteractionZoneTrigger>();

        var counter = root.AddComponent<CustomerCounter>();
        counter.m_QueueStart = queue.transform;
        counter.m_CashStock = stock;
        counter.m_ServeTime = t.ServeTime;
        counter.m_BillValue = t.BillValue;
        counter.m_MaxQueueLength = t.QueueLength;
        // Set last because the counter is added after the trigger; through this link the trigger
        // knows which zone it reports to.
        trigger.m_Zone = counter;
        return root;
    }
}

/// <summary>Authored values of customers and counters.</summary>
public sealed class CustomerTuning
{
    public float CustomerSpeed = 2.6f;
    public float ServeTime = 1.2f;
    public int BillValue = 10;
    public int QueueLength = 4;
    /// <summary>
    /// Layers of the cash grid: 8 layers of 6 bills hold 48, worth 480 at 10 a bill.
    /// </summary>
    public int CashPileLayers = 8;
    /// <summary>
    /// Handed to each customer's CustomerLook as its choice of shirts.
    /// </summary>
    public Color[] ShirtColors =
    {
        new(0.36f, 0.72f, 0.95f), new(0.95f, 0.45f, 0.55f), new(0.6f, 0.85f, 0.4f),
        new(0.75f, 0.55f, 0.95f), new(1f, 0.62f, 0.3f),
    };
}
