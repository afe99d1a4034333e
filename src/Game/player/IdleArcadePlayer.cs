using System.Collections;
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The character the person controls: walks by joystick, picks up blobs, loads its cannon.</summary>
public class IdleArcadePlayer : IStateBehaviour<IdleArcadePlayer>
{
    /// <summary>Seconds knocked-off items lie before they shrink away.</summary>
    public const float DROPPED_ITEM_LIFETIME = 2f;
    /// <summary>Where a taken money bill flies to, above the player's origin.</summary>
    public const float MONEY_BILL_HEIGHT = 1.5f;

    public int m_ZoneTriggerLayer = 28;
    public int m_InteractionZoneTriggerLayer = 30;
    public int m_BlobLayer;
    public Animator m_Animator;
    public IMovementHandler m_MovementHandler;
    public StackingSystem m_StackingSystem;
    public bool m_IsTheMainPlayer = true;
    public NavMeshAgent m_NavmeshAgent;
    public MeshRenderer m_BlobRenderer;
    public BipedIK m_IKRig;
    public int UniqueID;
    public Color m_AssignedColor = Color.white;
    public VoxelGroup m_AssignedVoxelGroup;

    GlobalPoolManager m_GlobalPoolsManager;
    HapticManager m_HapticManager;

    public IMovementHandler MovementHandler => m_MovementHandler;
    public StackingSystem StackingSystem => m_StackingSystem;
    public Animator Animator => m_Animator;
    public bool IsTheMainPlayer => m_IsTheMainPlayer;
    public NavMeshAgent GetNavmeshAgent => m_NavmeshAgent;

    protected override void Start()
    {
        m_GlobalPoolsManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();
        m_HapticManager = HalvoSDK.Instance.GetManager<HapticManager>();
        m_StackingSystem.OnStackEmpty += () => ChangeState<IdleArcadePlayerMovingWithoutItems>();
        m_StackingSystem.OnFirstItemAddedToStack += () => ChangeState<IdleArcadePlayerMovingWithItems>();
        ChangeState<IdleArcadePlayerMovingWithoutItems>();
    }

    public void InitialisePlayer(VoxelGroup voxelGroup, Color color)
    {
        m_AssignedVoxelGroup = voxelGroup;
        UniqueID = voxelGroup.UniqueID;
        var setup = GameManager.Current.ColorSetup;
        m_AssignedColor = setup.ColorConfigs[0].BulletColor;
        if (m_BlobRenderer != null) m_BlobRenderer.material.color = setup.ColorConfigs[0].HumanColor;
    }

    public void EnableIK(Transform target)
    {
        var solvers = m_IKRig.Solvers;
        for (int i = 0; i < solvers.Count; i++)
        {
            solvers[i].target = target;
            solvers[i].positionWeight = 1f;
        }
        Log.Info("Enabled IK");
    }

    /// <summary>True while the hands and gaze point at a target.</summary>
    public bool IsIKEnabled
    {
        get
        {
            if (m_IKRig == null) return false;
            var solvers = m_IKRig.Solvers;
            for (int i = 0; i < solvers.Count; i++)
                if (solvers[i].positionWeight > 0f) return true;
            return false;
        }
    }

    public void DisableIK()
    {
        var solvers = m_IKRig.Solvers;
        for (int i = 0; i < solvers.Count; i++) solvers[i].positionWeight = 0f;
        Log.Info("Disabled IK");
    }

    public void AddToStack(Item item)
    {
        if (!m_StackingSystem.IsStackFull()) m_StackingSystem.AddItem(item, m_AssignedColor);
    }

    /// <summary>Flies a bill to 1.5 units above the player, attached to it, then gives it back to its pool.</summary>
    public void ConsumeMoneyBill(MoneyBill bill)
    {
        bill.LocalMoveTo(Vector3.UnitY * MONEY_BILL_HEIGHT, Vector3.Zero, transform, () =>
        {
            if (bill == null) return;
            (m_GlobalPoolsManager ??= HalvoSDK.Instance.GetManager<GlobalPoolManager>()).ReturnItemToPool(Item.Type.MoneyBill.PoolId(), bill.gameObject);
        });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.gameObject.layer;
        if (layer == m_ZoneTriggerLayer)
        {
            other.GetComponent<ZoneTrigger>()?.StartInteraction(this);
        }
        else if (layer == m_InteractionZoneTriggerLayer)
        {
            other.GetComponent<InteractionZoneTrigger>()?.StartInteraction();
        }
        else if (layer == m_BlobLayer)
        {
            var item = other.GetComponent<Item>();
            if (item == null || m_StackingSystem.IsStackFull() || !item.IsAvailableForPickup) return;
            item.IsAvailableForPickup = false;
            m_StackingSystem.AddItem(item, m_AssignedColor);
            m_HapticManager?.PlayHaptic(HapticPreset.LightImpact);
            if (SoundManager.HasInstance) SoundManager.Instance.PlayAudio(Bindings.Sounds.BlobPick, false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int layer = other.gameObject.layer;
        if (layer == m_ZoneTriggerLayer) other.GetComponent<ZoneTrigger>()?.EndInteraction(this);
        else if (layer == m_InteractionZoneTriggerLayer) other.GetComponent<InteractionZoneTrigger>()?.EndInteraction();
    }

    public void HitByBullet() => StackDropper.DropAll(m_StackingSystem, this, DROPPED_ITEM_LIFETIME);
}

/// <summary>Knocks every item off a pile: each is thrown spinning, lies a while and shrinks away.
/// A blob goes back to its spawner to be placed again; any other item is destroyed.</summary>
public static class StackDropper
{
    public const float IMPULSE = 10f;
    /// <summary>Twist of the throw; far beyond the spin cap, so it sets the spin's axis only.</summary>
    public const float TORQUE = 5000f;

    public static void DropAll(StackingSystem stack, Behaviour routineHost, float lifetime)
    {
        while (!stack.IsStackEmpty())
        {
            var item = stack.RemoveItem();
            if (item == null) break;
            item.transform.DOKill();
            item.transform.SetParent(null, true);
            var go = item.gameObject;
            // Nothing reacts to an item that is no longer available, so it leaves the trigger search.
            var trigger = go.GetComponent<Collider>();
            if (trigger != null) trigger.enabled = false;
            var fall = go.GetComponent<KnockOffFall>() ?? go.AddComponent<KnockOffFall>();
            float a = Rng.Range(-1f, 1f), b = Rng.Range(0.5f, 1f), c = Rng.Range(-1f, 1f);
            // A unit box of unit mass, as the items were thrown when they were bodies.
            fall.Throw(new Vector3(a * IMPULSE, b * IMPULSE, c * IMPULSE), Rng.insideUnitSphere * TORQUE, 0.5f * MathF.Abs(item.transform.lossyScale.Y));
            // The item's own routine from its last knock-off, unless that one never finished.
            if (fall.m_Retirement.Busy) fall.m_Retirement = new Retirement();
            fall.m_Retirement.Begin(item, Lying(lifetime));
            routineHost.RunCoroutine(fall.m_Retirement);
        }
    }

    // Items are knocked off many times a match: the wait is shared, the shrink is a reused tween
    // with a static landing, and each item keeps its routine for the next time.
    [ThreadStatic] static Dictionary<float, WaitForSeconds> t_Lying; // by lifetime: the player's and the rivals' differ
    static readonly Action<object> s_Retire = static o => Retire((Item)o);

    static WaitForSeconds Lying(float lifetime)
    {
        var waits = t_Lying ??= new Dictionary<float, WaitForSeconds>();
        if (!waits.TryGetValue(lifetime, out var lying)) waits[lifetime] = lying = new WaitForSeconds(lifetime);
        return lying;
    }

    /// <summary>A knocked-off item's routine: it lies for its lifetime, then shrinks away and retires.</summary>
    internal sealed class Retirement : IEnumerator
    {
        Item m_Item;
        WaitForSeconds m_Lying;
        bool m_Lain;

        public bool Busy => m_Item is not null;
        public object Current => m_Lying;

        public void Begin(Item item, WaitForSeconds lying) => (m_Item, m_Lying, m_Lain) = (item, lying, false);

        public bool MoveNext()
        {
            if (m_Item is null) return false;
            if (!m_Lain) return m_Lain = true; // lie first
            var item = m_Item;
            m_Item = null;
            if (item != null) // not destroyed meanwhile
                item.transform.DOScale(Vector3.Zero, 0.3f).SetEase(Ease.InBack).SetRecyclable().OnComplete(s_Retire, item);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    static void Retire(Item item)
    {
        if (item == null) return;
        item.GetComponent<KnockOffFall>()?.Stop();
        if (item is Blob blob && blob.m_Spawner != null) blob.m_Spawner.Recycle(blob);
        else EngineObject.Destroy(item.gameObject);
    }
}
