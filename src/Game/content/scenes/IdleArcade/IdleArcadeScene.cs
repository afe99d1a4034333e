using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// "IdleArcade": a shop floor that grows. Customers queue at the open counter and pay with bills;
/// the player picks the cash up and spends it on the plots around, which open more counters and
/// decorations. The world itself (zones, chains, stored states) comes from the world flow.
/// </summary>
static class IdleArcadeScene
{
    public const string Name = "IdleArcade";
    const int GROUND_LAYER = 8;
    const float GROUND = 44f;
    const string BACKYARD_MAP = "DemoMap";
    // The map's open tiles on its first row, and where the map goes so that row meets the floor's near edge.
    static readonly int[] s_BackyardJoiningTiles = { 5, 10 };
    static readonly Vector3 s_BackyardAt = new(9f, 0f, 4f - GROUND / 2f - 3f);
    /// <summary>The level flow read from each assets folder (runtimes side by side may read different ones).</summary>
    static readonly Dictionary<string, IdleArcadeControllerDefinition> s_Flows = new();

    /// <summary>The level flow of the current assets folder, read once; none (and the reason logged) when it is broken.</summary>
    static IdleArcadeControllerDefinition Flow()
    {
        string root = AssetJson.AssetsRoot;
        lock (s_Flows)
            if (s_Flows.TryGetValue(root, out var known)) return known;
        IdleArcadeControllerDefinition flow;
        try { flow = IdleArcadeControllerDefinition.Load(); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return null;
        }
        lock (s_Flows) s_Flows[root] = flow;
        return flow;
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    static readonly Vector3 s_Spawn = new(-15f, 0f, 16f), s_Exit = new(15f, 0f, 16f), s_PlayerStart = new(0f, 0f, -4f);

    static void Build()
    {
        var flow = Flow();
        var cam = DemoLook.Camera(s_PlayerStart + new Vector3(0f, 23f, -15f), s_PlayerStart + new Vector3(0f, 0f, 3f), 55f);

        var ground = BattleLook.Part("Ground", null, PrimitiveType.Cube, Shared("IdleArcade.Ground", new Color(0.62f, 0.78f, 0.55f)),
            new Vector3(0f, -0.5f, 4f), new Vector3(GROUND, 1f, GROUND), shadows: false).gameObject;
        ground.layer = GROUND_LAYER;
        ground.AddComponent<BoxCollider>();
        var street = BattleLook.Part("Street", null, PrimitiveType.Cube, Shared("IdleArcade.Street", new Color(0.78f, 0.78f, 0.82f)),
            new Vector3(0f, 0.01f, 16f), new Vector3(GROUND, 0.02f, 3f), shadows: false);
        BuildBackyard(ground.transform, street.transform);

        // Customers come along the street from one side and leave by the other.
        var world = new GameObject("IdleArcadeWorld").AddComponent<IdleArcadeWorld>();
        var holder = new GameObject("CustomerManager");
        holder.transform.SetParent(world.transform, false);
        var customers = holder.AddComponent<CustomerManager>();
        customers.m_SpawnPoints = new[] { BattleLook.Empty("Spawn", null, s_Spawn) };
        customers.m_ExitPoints = new[] { BattleLook.Empty("Exit", null, s_Exit) };
        world.m_ManagerTransforms.Add(holder);

        var canvas = UIFactory.CreateCanvas("IdleArcadeCanvas");
        Joystick.Create(canvas.transform);
        // Without its worlds the floor stays empty: say why.
        DemoLook.Caption(flow != null ? "Take the cash, open new plots" : "The idle arcade's worlds could not be read");
        IdleArcadeHud.Build(canvas.transform);
        var zoom = IdleArcadeTipCorner.Build();

        var player = CharacterTemplates.Player.Instantiate(s_PlayerStart, Quaternion.Identity, null);
        var follow = cam.gameObject.AddComponent<IdleArcadeCamera>();
        follow.Target = player.transform;
        follow.ZoomView = zoom;
        player.AddComponent<IdleArcadeDemoBot>();

        // Last: the world controller builds the zones when the scene has loaded.
        flow?.Build();
    }

    /// <summary>
    /// The tile map behind the shop floor, turned so that its open tiles meet the floor's near edge:
    /// more ground to buy tile by tile. One walkable area covers floor and map, so the map's rebuilds
    /// after each tile keep the two joined; the walls on the joining edge are left out.
    /// </summary>
    static void BuildBackyard(params Transform[] floor)
    {
        MapObject map;
        try { map = MapAssets.Load(MapAssets.PathFor(BACKYARD_MAP)); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            var alone = new GameObject("WalkableArea").AddComponent<NavMeshSurface>();
            alone.layerMask = 1 << GROUND_LAYER;
            alone.BuildNavMesh();
            return;
        }
        foreach (int tile in s_BackyardJoiningTiles)
            if (!map.TilesToIgnoreBoundaryWalls.Contains(tile)) map.TilesToIgnoreBoundaryWalls.Add(tile);
        var rt = Runtime.Current;
        rt.BeginBuild();
        try
        {
            // The walkable area's object stays unturned; only the map under it is turned.
            var area = new GameObject("WalkableArea");
            var surface = area.AddComponent<NavMeshSurface>();
            surface.layerMask = 1 << GROUND_LAYER;
            surface.collectObjects = CollectObjects.Children;
            foreach (var part in floor) part.SetParent(area.transform, true);
            var yard = new GameObject("Backyard");
            yard.transform.SetParent(area.transform, false);
            yard.transform.SetPositionAndRotation(s_BackyardAt, Quaternion.Euler(0f, 180f, 0f));
            var maker = yard.AddComponent<MapMaker>();
            maker.m_MapObject = map;
            maker.GenerateFromMap();
            maker.ResetToInitialState();
            var mapManager = maker.m_TileParent.GetComponent<MapManager>();
            mapManager.m_MainNavMeshSurface = surface;
            // Each world keeps its own backyard, apart from the tile-map demo's.
            mapManager.m_MapScope = BackyardScope(StoredWorld());
        }
        finally
        {
            rt.EndBuild();
        }
    }

    public static string BackyardScope(int world) => Name + "_World" + world.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The world the flow will build: the scene is built before the flow reads it.</summary>
    static int StoredWorld()
    {
        var store = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<DBManager>() : null;
        var payload = store?.GetPayload(IdleArcadeController.KEY_IDLE_WORLD_PAYLOAD, new IdleArcadeController.Payload());
        return payload == null || payload.CurrentLevelNumber < 1 ? 1 : payload.CurrentLevelNumber;
    }

    static Material Shared(string name, Color color)
    {
        if (Materials.TryGet(name, out var m)) return m;
        m = Materials.Get(name);
        m.color = color;
        return m;
    }

    /// <summary>The world's scene manager: it keeps the customer manager.</summary>
    sealed class IdleArcadeWorld : BaseGameManager
    {
        protected override void OnAwake() { }
    }

    /// <summary>Keeps the camera above and behind the player.</summary>
    sealed class IdleArcadeCamera : Behaviour
    {
        public Transform Target;
        /// <summary>A view the camera glides to while its object is active (the staff desk's zoom).</summary>
        public Transform ZoomView;
        readonly Vector3 m_Offset = new(0f, 23f, -15f);
        /// <summary>The narrowest window (width over height) that shows the floor beside the player whole.</summary>
        const float FRAMED_ASPECT = 0.75f;
        bool m_Placed;

        protected override void LateUpdate()
        {
            if (ZoomView != null && ZoomView.gameObject.activeInHierarchy)
            {
                float k = Mathf.Clamp01(5f * Time.deltaTime);
                transform.SetPositionAndRotation(Vector3.Lerp(transform.position, ZoomView.position, k), Quaternion.Slerp(transform.rotation, ZoomView.rotation, k));
                return;
            }
            if (Target == null) return;
            var target = Target.position;
            var cam = GetComponent<Camera>();
            var offset = m_Offset * DemoLook.PullBack(cam != null ? cam.aspect : 1f, FRAMED_ASPECT);
            // The first frame stands where it belongs: no pull-back glide as the world opens.
            var eye = Vector3.Lerp(transform.position, target + offset, m_Placed ? Mathf.Clamp01(5f * Time.deltaTime) : 1f);
            m_Placed = true;
            transform.SetPositionAndRotation(eye, Quaternion.LookRotation(target + new Vector3(0f, 0f, 3f) - eye, Vector3.UnitY));
        }
    }
}
