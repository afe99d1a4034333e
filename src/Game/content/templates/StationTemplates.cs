/*
 * Builds the player's and the rival's cannon station from one shared model. Model lays out the
 * intact cannon, the seat and a hidden broken copy, and returns the references in Parts; Gun adds
 * the firing component to the swinging barrel; Build then picks the zone and cannon types for the
 * side and wires everything together. Only the player's station gets a ground trigger with a
 * marker, while the rival's gets the rival template to use. Timing, capacity and swing come from
 * the current level's battle values, or the defaults when there is no level.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The cannon stations: a dark base, a barrel that swings as a pendulum, a seat with its wait point and
/// IK handle, a drop point at the mouth, a trigger for the player's, and a broken model of loose pieces.
/// The station's origin stands above the ground (see the group's station pose); the model reaches down to it.
/// </summary>
public static class StationTemplates
{
    /// <summary>
    /// The same number as CustomerTemplates.INTERACTION_ZONE_LAYER, the layer the player's trigger
    /// treats as interaction zones; the two have to change together.
    /// </summary>
    public const int INTERACTION_TRIGGER_LAYER = 30;
    public const int PIECE_LAYER = 14;

    static Template s_Player, s_Rival;
    /// <summary>
    /// Both templates use the same Build method; the lambda fixes which side it builds for.
    /// </summary>
    public static Template PlayerStation => s_Player ??= Templates.Register("PlayerStation", () => Build(true));
    public static Template RivalStation => s_Rival ??= Templates.Register("RivalStation", () => Build(false));

    public static readonly StationTuning Tuning = new();
    /// <summary>World height of the barrel's axis.</summary>
    const float SwingHeight = 0.42f;

    internal static void RegisterTemplates()
    {
        _ = PlayerStation;
        _ = RivalStation;
    }

    /// <summary>
    /// Carries the model's references from Model to Gun and Build, so that they need not search the
    /// hierarchy by name.
    /// </summary>
    sealed class Parts
    {
        public GameObject Root;
        public Transform Swing, Nozzle, DropPoint, WaitPoint, Seat, IKTarget, FracturedRotator;
        public GameObject Single, Fractured;
        public MeshRenderer[] Tinted, FracturedTinted;
        public Rigidbody[] Pieces;
    }

    static Parts Model(string name)
    {
        // The station's origin is STATION_HEIGHT above the ground, so this is the ground's height
        // in the station's own space. Parts that should stand at a given height are placed at
        // ground plus that height.
        float ground = -VoxelGroup.STATION_HEIGHT;
        var p = new Parts { Root = new GameObject(name) };
        var root = p.Root.transform;
        var single = BattleLook.Empty("Intact", root, Vector3.Zero);
        p.Single = single.gameObject;
        var pad = BattleLook.Part("Pad", single, PrimitiveType.Cylinder, BattleLook.StationBody, new Vector3(0f, ground + 0.06f, 0f), new Vector3(2.4f, 0.12f, 2.4f));
        var basePart = BattleLook.Part("Base", single, PrimitiveType.RoundedCube, BattleLook.StationBody, new Vector3(0f, ground + 0.16f, 0.2f), new Vector3(1.1f, 0.2f, 1.1f));
        // The pivot of the pendulum. Barrel, muzzle, hopper, nozzle, drop point and handle are its
        // children, so they all swing together.
        p.Swing = BattleLook.Empty("Swing", single, new Vector3(0f, ground + SwingHeight, 0.2f));
        // Turned 90 degrees about X, which lays the cylinder along Z, the direction the nozzle
        // lies in.
        var barrel = BattleLook.Part("Barrel", p.Swing, PrimitiveType.Cylinder, BattleLook.StationBody, new Vector3(0f, 0f, 0.45f), new Vector3(0.42f, 0.9f, 0.42f), new Vector3(90f, 0f, 0f));
        var ring = BattleLook.Part("Muzzle", p.Swing, PrimitiveType.Cylinder, BattleLook.StationMetal, new Vector3(0f, 0f, 0.92f), new Vector3(0.52f, 0.12f, 0.52f), new Vector3(90f, 0f, 0f));
        var hopper = BattleLook.Part("Hopper", p.Swing, PrimitiveType.Cone, BattleLook.StationMetal, new Vector3(0f, 0.32f, 0.05f), new Vector3(0.5f, 0.35f, 0.5f), new Vector3(180f, 0f, 0f));
        // Shots skim just above the voxels' tops.
        p.Nozzle = BattleLook.Empty("Nozzle", p.Swing, new Vector3(0f, Tuning.NozzleHeight - SwingHeight, 1.05f));
        p.DropPoint = BattleLook.Empty("DropPoint", p.Swing, new Vector3(0f, 0.45f, 0.05f));
        // Placed under the root and not under Intact, so the seat stays when the intact model is
        // hidden.
        p.Seat = BattleLook.Empty("Seat", root, new Vector3(0f, ground, -0.75f));
        BattleLook.Part("SeatMesh", p.Seat, PrimitiveType.RoundedCube, BattleLook.StationSeat, new Vector3(0f, 0.12f, -0.1f), new Vector3(0.6f, 0.24f, 0.5f));
        // The wait point and the seat are one and the same transform; moving either moves both.
        p.WaitPoint = p.Seat;
        // A child of the swing, so a hand that follows this target moves with the barrel.
        p.IKTarget = BattleLook.Empty("Handle", p.Swing, new Vector3(0f, 0.1f, -0.35f));
        BattleLook.Part("HandleMesh", p.IKTarget, PrimitiveType.Cylinder, BattleLook.StationMetal, Vector3.Zero, new Vector3(0.08f, 0.35f, 0.08f), new Vector3(0f, 0f, 90f));
        p.Tinted = new[] { pad, basePart, barrel };

        var fractured = BattleLook.Empty("Broken", root, Vector3.Zero);
        p.Fractured = fractured.gameObject;
        // Both holders sit at zero under the root, so copying the local position puts the broken
        // barrel's pivot exactly where the intact one is.
        p.FracturedRotator = BattleLook.Empty("BrokenSwing", fractured, p.Swing.localPosition);
        var pieces = new List<Rigidbody>();
        var tinted = new List<MeshRenderer>();
        // Adds one loose piece with its own collider and body, and records it in both lists, so
        // entry i of each list belongs to the same piece. The parent decides whether it starts out
        // following the barrel's angle.
        void Piece(string pieceName, Transform parent, Vector3 pos, Vector3 size, PrimitiveType shape)
        {
            var r = BattleLook.Part(pieceName, parent, shape, BattleLook.StationBody, pos, size);
            r.gameObject.layer = PIECE_LAYER;
            var col = r.gameObject.AddComponent<BoxCollider>();
            // The collider's size is in the part's local space, so one unit, scaled by the part,
            // matches the given size.
            col.size = Vector3.One;
            var rb = r.gameObject.AddComponent<Rigidbody>();
            rb.mass = 1f;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            pieces.Add(rb);
            tinted.Add(r);
        }
        // Each half is 0.52 wide and centred 0.28 from the middle, so they cover 0.02 to 0.54 on
        // either side and leave a gap of 0.04 between them.
        Piece("BaseLeft", fractured, new Vector3(-0.28f, ground + 0.16f, 0.2f), new Vector3(0.52f, 0.2f, 1.1f), PrimitiveType.Cube);
        Piece("BaseRight", fractured, new Vector3(0.28f, ground + 0.16f, 0.2f), new Vector3(0.52f, 0.2f, 1.1f), PrimitiveType.Cube);
        // The barrel's pieces hang from the broken swing, so turning it to the angle of the intact
        // barrel lines them up before they come apart.
        Piece("BarrelBack", p.FracturedRotator, new Vector3(0f, 0f, 0.2f), new Vector3(0.42f, 0.42f, 0.45f), PrimitiveType.Cube);
        Piece("BarrelFront", p.FracturedRotator, new Vector3(0f, 0f, 0.7f), new Vector3(0.42f, 0.42f, 0.45f), PrimitiveType.Cube);
        Piece("Shard", fractured, new Vector3(0f, ground + 0.15f, -0.3f), new Vector3(0.3f, 0.3f, 0.3f), PrimitiveType.Cube);
        p.Pieces = pieces.ToArray();
        p.FracturedTinted = tinted.ToArray();
        // Inactive from the start, so the pieces neither show nor fall until the broken model is
        // switched on.
        p.Fractured.SetActive(false);
        return p;
    }

    /// <summary>The gun on the swinging barrel, firing the run's pooled bullets from the nozzle.</summary>
    static T Gun<T>(Parts p, float timeBetweenShots) where T : CannonBase, new()
    {
        // Sits on the swing, so it is part of the intact model and goes inactive together with it.
        // Only the fields common to both cannon types are set here; the caller adds the link to
        // its zone.
        var cannon = p.Swing.gameObject.AddComponent<T>();
        cannon.m_PoolName = ItemTemplates.BULLET_POOL;
        cannon.m_BulletPrefab = ItemTemplates.Bullet;
        cannon.m_TimeBetweenShots = timeBetweenShots;
        cannon.m_Nozzle = p.Nozzle;
        return cannon;
    }

    static GameObject Build(bool player)
    {
        var t = Tuning;
        // Stations are made with the level: its battle values are known.
        var b = GameManager.Current?.Battle ?? BattleSettings.Default;
        var p = Model(player ? "PlayerStation" : "RivalStation");
        var root = p.Root;
        if (player)
        {
            var zone = root.AddComponent<CannonZone>();
            var cannon = Gun<Cannon>(p, b.TimeBetweenShots);
            // Zone and cannon each hold the other, so both components must exist before either
            // link is set.
            cannon.m_CannonZone = zone;
            zone.m_Cannon = cannon;
            zone.m_CannonModelToRotate = p.Swing;
            // Capacity is kept in shots, not blobs: with 5 shots per blob and room for 4 blobs,
            // for example, it is 20. The conversion rate below uses the same factor.
            zone.m_StartingCapacity = b.ShotsPerBlob * b.CannonCapacityInBlobs;
            zone.m_BlobToBulletConversionRate = b.ShotsPerBlob;
            zone.m_PlayerInteractionDelay = b.SeatHoldSeconds;
            zone.m_BlobDropPoint = p.DropPoint;
            zone.m_Renderers = p.Tinted;
            zone.m_PlayerIKTarget = p.IKTarget;
            zone.m_PlayerWaitPoint = p.WaitPoint;
            zone.m_PlayerParent = p.Seat;
            zone.m_SingleCannonModel = p.Single;
            zone.m_FracturedCannonHolder = p.Fractured;
            zone.m_FracturedRotator = p.FracturedRotator;
            zone.m_FracturedColoredRenderers = p.FracturedTinted;
            zone.m_RBPieces = p.Pieces;
            zone.m_Force = t.BreakForce;
            zone.MaxAngleDeflection = b.MaxSwingDegrees;
            zone.SpeedOfPendulum = b.SwingSpeed;

            var triggerObject = new GameObject("ZoneTrigger") { layer = INTERACTION_TRIGGER_LAYER };
            triggerObject.transform.SetParent(root.transform, false);
            // The box is 1 high and centred 0.5 above the ground, so it stands on it. Along Z it
            // runs from -1.4 to 0.2, which takes in the seat at -0.75.
            triggerObject.transform.localPosition = new Vector3(0f, -VoxelGroup.STATION_HEIGHT + 0.5f, -0.6f);
            var box = triggerObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2.2f, 1f, 1.6f);
            triggerObject.AddComponent<InteractionZoneTrigger>().m_Zone = zone;
            // A ring on the ground shows where to stand.
            BattleLook.Part("Marker", triggerObject.transform, PrimitiveType.Cylinder, Materials.Get("StationMarker"), new Vector3(0f, -0.48f, 0f), new Vector3(1.5f, 0.02f, 1.5f), shadows: false);
            // The same named material the marker part was given above, so colour and transparency
            // apply to it.
            var marker = Materials.Get("StationMarker");
            marker.color = new Color(1f, 1f, 1f, 0.55f);
            marker.shading = ShadingMode.Transparent;
            // Switches off the trigger and the marker under it as one; the zone keeps the
            // reference on the next line so it can still reach the inactive object.
            triggerObject.SetActive(false);
            zone.m_ZoneTrigger = triggerObject;
        }
        else
        {
            var zone = root.AddComponent<AICannonZone>();
            var cannon = Gun<AICannon>(p, b.RivalTimeBetweenShots);
            cannon.m_CannonZone = zone;
            // The rival's cannon is given the swinging model as well as its zone; the player's
            // cannon gets only the zone.
            cannon.m_CannonRotatingModel = p.Swing;
            zone.m_Cannon = cannon;
            zone.m_CannonModelToRotate = p.Swing;
            zone.m_BlobToBulletConversionRate = b.ShotsPerBlob;
            zone.m_BlobDropPoint = p.DropPoint;
            zone.m_Renderers = p.Tinted;
            zone.m_PlayerWaitPoint = p.WaitPoint;
            zone.m_PlayerParent = p.Seat;
            // Reading the property registers the rival template if that has not happened yet, so
            // the order of registration does not matter here.
            zone.m_AIPrefab = CharacterTemplates.Rival;
            zone.m_IKTarget = p.IKTarget;
            zone.m_SingleCannonModel = p.Single;
            zone.m_FracturedCannonHolder = p.Fractured;
            zone.m_FracturedRotator = p.FracturedRotator;
            zone.m_FracturedColoredRenderers = p.FracturedTinted;
            zone.m_RBPieces = p.Pieces;
            zone.m_Force = t.BreakForce;
            zone.MaxAngleDeflection = b.MaxSwingDegrees;
            zone.SpeedOfPendulum = b.SwingSpeed;
        }
        return root;
    }
}
