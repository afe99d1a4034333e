namespace Halvo.Tech;

/// <summary>The ordinary zone: paying for it and showing it is all it does.</summary>
public class DefaultZone : IZone
{
    public override void OnInteractionEnter(IdleArcadePlayer player, string message) { }
    public override void OnInteractionExit(IdleArcadePlayer player, string message) { }
}
