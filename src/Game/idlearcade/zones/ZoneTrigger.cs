using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Sits on a zone's trigger volume; the player tells it when it comes in or leaves.</summary>
public class ZoneTrigger : Behaviour
{
    public IZone m_Zone;
    public string m_Message;

    public IZone Zone => m_Zone;

    public void StartInteraction(IdleArcadePlayer player) => m_Zone.StartInteraction(player, m_Message);
    public void EndInteraction(IdleArcadePlayer player) => m_Zone.EndInteraction(player, m_Message);
}
