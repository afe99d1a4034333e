using Halvo.Tech.IdleArcade;

/// <summary>A zone item that only shows how unlocking looks; it has no interaction of its own.</summary>
public class DemoZoneItem : IZoneItem
{
    public override void BeginZoneInteraction() => throw new NotImplementedException();
    public override void EndZoneInteraction() => throw new NotImplementedException();
}
