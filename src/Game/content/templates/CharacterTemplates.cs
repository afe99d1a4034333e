/*
 * Builds the player and the rival in code, as object trees offered through lazily registered
 * templates. Both start in BuildCharacter, which makes the agent, trigger, body, limbs and pile
 * and returns a Rig of references; BuildPlayer and BuildRival then add input or AI and wire their
 * components from that Rig. Speeds and capacities come from Battle and looks from Tuning, both
 * read while a character is being built. Register declares the state types at module load, while
 * RegisterTemplates makes sure both templates are registered.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The player and rival characters: a rounded body in the group's colour, a head, swinging
/// limbs posed from the animator, a pile on the back whose bones sway, and an IK rig for the seat.</summary>
public static class CharacterTemplates
{
    public const int PLAYER_LAYER = 3;
    public const int RIVAL_LAYER = 12;
    /// <summary>The layer blobs lie on for the player's trigger.</summary>
    public const int BLOB_LAYER = 9;
    /// <summary>Bones of a pile: enough for the largest backpack the upgrades buy.</summary>
    public const int TAIL_BONES = 32;

    /// <summary>
    /// Read whenever a character is built. The fields can be changed, but a new value reaches only
    /// characters built after the change.
    /// </summary>
    public static readonly CharacterTuning Tuning = new();

    static Template s_Player, s_Rival;
    /// <summary>
    /// The first read registers the template and keeps it; later reads return the kept one, so this
    /// property does not register the name twice. BuildPlayer is handed over as a delegate.
    /// </summary>
    public static Template Player => s_Player ??= Templates.Register("Player", BuildPlayer);
    public static Template Rival => s_Rival ??= Templates.Register("Rival", BuildRival);

    /// <summary>
    /// The runtime calls this when the module loads, before other code in it runs, so the state
    /// types are declared by the time a player or an AI controller is built.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        StateRegistry.Declare(typeof(IdleArcadePlayerMovingWithoutItems), typeof(IdleArcadePlayerMovingWithItems));
        StateRegistry.Declare(typeof(AIStates.AI_Idle), typeof(AIStates.AI_Waiting), typeof(AIStates.AI_MoveToBlob),
            typeof(AIStates.AI_MoveToCannon), typeof(AIStates.AI_Shooting), typeof(AIStates.AI_ShootingComplete),
            typeof(AIStates.AI_Reset), typeof(AIStates.AI_Exit));
    }

    internal static void RegisterTemplates()
    {
        // Reading the property is what registers the template; the result itself is not needed.
        _ = Player;
        _ = Rival;
    }

    /// <summary>The parts every character shares.</summary>
    sealed class Rig
    {
        public GameObject Root;
        public Animator Animator;
        public NavMeshAgent Agent;
        public StackingSystem Stack;
        public MeshRenderer Body;
        public BipedIK IK;
    }

    /// <summary>
    /// Works in order of dependency: components on the root, then the model, then the poser and IK
    /// that point at its joints, and last the pile. The layer goes on the root only, the speed to
    /// the agent and the capacity to the stack.
    /// </summary>
    static Rig BuildCharacter(string name, int layer, float speed, int capacity)
    {
        var t = Tuning;
        var root = new GameObject(name) { layer = layer };
        var rig = new Rig { Root = root };
        rig.Animator = root.AddComponent<Animator>();
        rig.Agent = root.AddComponent<NavMeshAgent>();
        rig.Agent.speed = speed;
        rig.Agent.acceleration = 40f;
        rig.Agent.angularSpeed = 720f;
        rig.Agent.stoppingDistance = 0.1f;
        rig.Agent.radius = 0.3f;
        rig.Agent.height = 1.2f;

        // The body's trigger: meets blobs, stations and bullets.
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        trigger.height = 1.3f;
        trigger.center = new Vector3(0f, 0.65f, 0f);
        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so physics does not push or drop a root that the
        // NavMeshAgent steers.
        body.isKinematic = true;
        body.useGravity = false;

        // Everything drawn hangs under Model, the pile included, so ModelScale multiplies it all:
        // an item step of 0.34 is drawn as 0.34 × 1.35 = 0.459 units. The trigger sits on the root
        // and keeps its radius of 0.4.
        var model = BattleLook.Empty("Model", root.transform, Vector3.Zero);
        // Drawn larger than the body that meets triggers, so a character reads from the overview.
        model.localScale = new Vector3(t.ModelScale);
        var torso = BattleLook.Empty("Torso", model, new Vector3(0f, 0.62f, 0f));
        rig.Body = BattleLook.Part("Body", torso, PrimitiveType.Capsule, BattleLook.Character, Vector3.Zero, new Vector3(0.62f, 0.5f, 0.5f));
        BattleLook.Part("Head", torso, PrimitiveType.Sphere, BattleLook.Skin, new Vector3(0f, 0.5f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        BattleLook.Part("Nose", torso, PrimitiveType.Sphere, BattleLook.Skin, new Vector3(0f, 0.5f, 0.2f), new Vector3(0.09f, 0.09f, 0.09f));
        // A face that reads from the camera's height: two dark eyes under big white ones.
        foreach (float side in new[] { -1f, 1f })
        {
            BattleLook.Part(side < 0 ? "LeftEye" : "RightEye", torso, PrimitiveType.Sphere, BattleLook.EyeWhite,
                new Vector3(0.095f * side, 0.58f, 0.165f), new Vector3(0.13f, 0.15f, 0.08f));
            // The pupil must poke out of the white to be seen: its front is at 0.2 + 0.025 =
            // 0.225, the white's at 0.165 + 0.04 = 0.205. Moving one means moving the other.
            BattleLook.Part(side < 0 ? "LeftPupil" : "RightPupil", torso, PrimitiveType.Sphere, BattleLook.EyeDark,
                new Vector3(0.095f * side, 0.57f, 0.2f), new Vector3(0.07f, 0.085f, 0.05f));
        }
        // Arms hang from the torso and follow its motion; legs hang from the model and do not. The
        // arms use the body's own shared material, so the two start out matching.
        var leftArm = Limb("LeftArm", torso, new Vector3(-0.34f, 0.18f, 0f), 0.42f, rig.Body.sharedMaterial);
        var rightArm = Limb("RightArm", torso, new Vector3(0.34f, 0.18f, 0f), 0.42f, rig.Body.sharedMaterial);
        var leftLeg = Limb("LeftLeg", model, new Vector3(-0.14f, 0.36f, 0f), 0.36f, BattleLook.StationMetal);
        var rightLeg = Limb("RightLeg", model, new Vector3(0.14f, 0.36f, 0f), 0.36f, BattleLook.StationMetal);

        var poser = root.AddComponent<CharacterPoser>();
        poser.m_Animator = rig.Animator;
        poser.m_Body = torso;
        poser.m_LeftArm = leftArm;
        poser.m_RightArm = rightArm;
        poser.m_LeftLeg = leftLeg;
        poser.m_RightLeg = rightLeg;

        rig.IK = root.AddComponent<BipedIK>();
        rig.IK.leftHand.bone = leftArm;
        rig.IK.rightHand.bone = rightArm;
        // Looked up by name, so this string has to match the name given to the head part above.
        rig.IK.lookAt.bone = torso.Find("Head");

        // The pile: an origin on the back and a chain of bones one item apart.
        var origin = BattleLook.Empty("StackOrigin", torso, new Vector3(0f, 0.1f, -0.42f));
        var bones = new Transform[TAIL_BONES];
        Transform parent = origin;
        // Each bone is the child of the one before, so a turn low in the chain carries everything
        // above it. Bone 0 sits on the origin and bone i ends up i × 0.34 above it, which puts
        // bone 31 at 10.54 in the torso's space.
        for (int i = 0; i < TAIL_BONES; i++)
        {
            bones[i] = BattleLook.Empty("StackBone" + i, parent, i == 0 ? Vector3.Zero : new Vector3(0f, t.ItemSpacing, 0f));
            parent = bones[i];
        }
        var tail = origin.gameObject.AddComponent<TailAnimator>();
        tail.bones = bones;
        var label = FullLabel(origin);
        rig.Stack = root.AddComponent<StackingSystem>();
        rig.Stack.m_StackOriginTransform = origin;
        rig.Stack.m_ItemSpacing = t.ItemSpacing;
        rig.Stack.m_MaxAllowedItems = capacity;
        // The stack and the tail animator are given the same array, so both work on the same bones
        // in the same order, from the bottom up.
        rig.Stack.m_TailNodes = bones;
        rig.Stack.m_TailAnimator = tail;
        rig.Stack.m_MaxTextHolder = label;
        rig.Stack.m_ItemLocalRotation = Vector3.Zero;
        // Set here and not with the poser's other fields, because the stack is only created after
        // the joints and bones exist.
        poser.m_Pile = rig.Stack;
        return rig;
    }

    /// <summary>
    /// Returns the joint, not the mesh. The mesh hangs half its length below the pivot, so turning
    /// the joint swings the limb from its upper end: a leg of 0.36 pivots at height 0.36 and has
    /// its mesh centred at 0.18.
    /// </summary>
    static Transform Limb(string name, Transform parent, Vector3 pivot, float length, Material material)
    {
        var joint = BattleLook.Empty(name, parent, pivot);
        BattleLook.Part(name + "Mesh", joint, PrimitiveType.Capsule, material, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.16f, length * 0.5f, 0.16f));
        return joint;
    }

    /// <summary>A "MAX" badge floating over a full pile: a small board in the scene facing the camera.</summary>
    static GameObject FullLabel(Transform origin)
    {
        var canvas = UIFactory.CreateCanvas("MaxLabel");
        canvas.renderMode = RenderMode.WorldSpace;
        var label = canvas.gameObject;
        label.transform.SetParent(origin, false);
        // Turns canvas units into scene units: 220 × 90 becomes 0.88 × 0.36, before the model's
        // scale is applied on top.
        label.transform.localScale = Vector3.One * 0.004f;
        var rect = label.GetComponent<RectTransform>();
        rect.sizeDelta = new Vector2(220f, 90f);
        var badge = UIFactory.CreateImage("Badge", label.transform, new Color(1f, 0.27f, 0.33f), new Vector2(220f, 90f), Sprite.Builtin.RoundedRectangle);
        badge.raycastTarget = false;
        var text = UIFactory.CreateText("Text", badge.transform, "MAX", 64f, new Vector2(220f, 90f), TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        text.color = Color.white;
        // Hidden from the start; the stack receives the object as m_MaxTextHolder.
        label.SetActive(false);
        return label;
    }

    /// <summary>The battle values of the level being built (characters are made with the level).</summary>
    static BattleSettings Battle => GameManager.Current?.Battle ?? BattleSettings.Default;

    static GameObject BuildPlayer()
    {
        var b = Battle;
        var rig = BuildCharacter("Player", PLAYER_LAYER, b.PlayerMoveSpeed, b.PlayerCapacity);
        var root = rig.Root;
        var input = root.AddComponent<JoystickBasedInputHandler>();
        var movement = root.AddComponent<NavmeshBasedMovementHandler>();
        movement.m_InputHandler = input;
        movement.m_Agent = rig.Agent;
        // The same value the agent got in BuildCharacter; keep the two equal when changing where
        // the speed comes from.
        movement.m_MoveSpeed = b.PlayerMoveSpeed;
        var player = root.AddComponent<IdleArcadePlayer>();
        // The movement handler and the player refer to each other, so this link can only be set
        // once both components exist.
        movement.m_Player = player;
        player.m_StateConfigSO = StateConfigAssets.For<IdleArcadePlayer>();
        player.m_Animator = rig.Animator;
        player.m_MovementHandler = movement;
        player.m_StackingSystem = rig.Stack;
        player.m_NavmeshAgent = rig.Agent;
        player.m_BlobRenderer = rig.Body;
        player.m_IKRig = rig.IK;
        player.m_BlobLayer = BLOB_LAYER;
        PlayerOutfit.Dress(root);
        var upgrades = root.AddComponent<PlayerUpgrades>();
        // Upgrades get the same movement handler, agent and stack that the player uses, so what
        // they change there acts on this character directly.
        upgrades.m_Movement = movement;
        upgrades.m_Agent = rig.Agent;
        upgrades.m_Stack = rig.Stack;
        upgrades.m_SpeedPerLevel = b.SpeedPerUpgrade;
        upgrades.m_CapacityPerLevel = b.CapacityPerUpgrade;
        return root;
    }

    static GameObject BuildRival()
    {
        var b = Battle;
        var rig = BuildCharacter("Rival", RIVAL_LAYER, b.RivalMoveSpeed, b.RivalCapacity);
        // Set for rivals only; the player's stack keeps the component's default.
        rig.Stack.m_ItemsKeepTriggers = false;
        var ai = rig.Root.AddComponent<AIController>();
        ai.m_StateConfigSO = StateConfigAssets.For<AIController>();
        ai.m_Agent = rig.Agent;
        ai.m_Animator = rig.Animator;
        ai.m_StackingSystem = rig.Stack;
        ai.m_BlobRenderer = rig.Body;
        ai.m_IKRig = rig.IK;
        ai.m_Homeward = b.RivalHomeward;
        ai.m_SpeedGrowthPerMinute = b.RivalSpeedGrowthPerMinute;
        ai.m_DodgeSeconds = b.RivalDodgeSeconds;
        return rig.Root;
    }
}

/// <summary>How the characters look; what they can do is in the battle values (assets/levels/battle.json).</summary>
public sealed class CharacterTuning
{
    /// <summary>
    /// Used twice, as the distance between bones and as the stack's item spacing, so items and
    /// bones stay in step.
    /// </summary>
    public float ItemSpacing = 0.34f;
    /// <summary>How much larger than its trigger body a character is drawn.</summary>
    public float ModelScale = 1.35f;
}
