using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Gives the player what its upgrades bought: a faster run for each <see cref="Upgradable.PLAYER"/>
/// level and a bigger backpack for each <see cref="Upgradable.STACK_SIZE"/> level. The first level
/// is the authored player. Re-applied when a level is bought while the player stands in the scene.
/// </summary>
public class PlayerUpgrades : Behaviour
{
    public NavmeshBasedMovementHandler m_Movement;
    public NavMeshAgent m_Agent;
    public StackingSystem m_Stack;
    /// <summary>Extra run speed per level above the first, as a share of the authored speed.</summary>
    public float m_SpeedPerLevel = 0.06f;
    /// <summary>Extra backpack places per level above the first.</summary>
    public int m_CapacityPerLevel = 2;

    float m_BaseMoveSpeed;
    float m_BaseAgentSpeed;
    float m_BaseCapacity;
    UpgradeManager m_Upgrades;
    Action<Upgradable, int> m_OnUpgrade;

    protected override void Awake()
    {
        if (m_Movement != null) m_BaseMoveSpeed = m_Movement.m_MoveSpeed;
        if (m_Agent != null) m_BaseAgentSpeed = m_Agent.speed;
        if (m_Stack != null) m_BaseCapacity = m_Stack.m_MaxAllowedItems;
        if (HalvoSDK.HasInstance) m_Upgrades = HalvoSDK.Instance.GetManager<UpgradeManager>();
        Apply();
    }

    protected override void OnEnable()
    {
        if (m_Upgrades != null) m_Upgrades.OnUpgrade += m_OnUpgrade ??= OnUpgrade;
    }

    protected override void OnDisable()
    {
        if (m_Upgrades != null) m_Upgrades.OnUpgrade -= m_OnUpgrade;
    }

    void OnUpgrade(Upgradable upgradable, int level)
    {
        if (upgradable is Upgradable.PLAYER or Upgradable.STACK_SIZE) Apply();
    }

    /// <summary>Sets speed and capacity from the authored values and the stored levels.</summary>
    public void Apply()
    {
        float speed = 1f + m_SpeedPerLevel * (LevelOf(Upgradable.PLAYER) - 1);
        if (m_Movement != null) m_Movement.m_MoveSpeed = m_BaseMoveSpeed * speed;
        if (m_Agent != null) m_Agent.speed = m_BaseAgentSpeed * speed;
        if (m_Stack != null) m_Stack.m_MaxAllowedItems = m_BaseCapacity + m_CapacityPerLevel * (LevelOf(Upgradable.STACK_SIZE) - 1);
    }

    /// <summary>The stored level, 1 without an upgrade manager (a scene built without the SDK root).</summary>
    int LevelOf(Upgradable upgradable)
        => m_Upgrades != null && m_Upgrades.TryGetLevel(upgradable, out int level) ? Math.Max(1, level) : 1;
}
