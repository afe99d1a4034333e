using System.Text.Json.Serialization;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Not revealed yet: neither its content nor its price board shows.</summary>
[StateFor(typeof(IZone))]
public class IZoneHidden : IState
{
    [JsonIgnore] public IZone zone;

    public override void OnStateEnter()
    {
        zone = SO<IZone>();
        if (zone.ZoneDisplay != null) zone.ZoneDisplay.gameObject.SetActive(false);
        if (zone.ZoneUnlockUI != null) zone.ZoneUnlockUI.gameObject.SetActive(false);
        zone.OnHidden();
    }
}

/// <summary>Usable: its content shows, the board is put away.</summary>
[StateFor(typeof(IZone))]
public class IZoneAvailable : IState
{
    [JsonIgnore] public IZone zone;

    public override void OnStateEnter()
    {
        zone = SO<IZone>();
        if (zone.ZoneDisplay != null) zone.ZoneDisplay.gameObject.SetActive(true);
        if (zone.ZoneUnlockUI != null) zone.ZoneUnlockUI.gameObject.SetActive(false);
        zone.OnAvailable();
    }
}

/// <summary>Waiting to be paid for: the price board shows what is left to pay.</summary>
[StateFor(typeof(IZone))]
public class IZoneAvailableForUnlock : IState
{
    [JsonIgnore] public IZone zone;

    public override void OnStateEnter()
    {
        zone = SO<IZone>();
        if (zone.ZoneUnlockUI != null) zone.ZoneUnlockUI.Init(zone);
        if (zone.ZoneDisplay != null) zone.ZoneDisplay.gameObject.SetActive(false);
        if (zone.ZoneUnlockUI != null) zone.ZoneUnlockUI.gameObject.SetActive(true);
        zone.OnAvailableForUnlock();
    }
}

/// <summary>Just paid for: the content pops in, the chained zones are offered, and the zone
/// becomes available in its next late step.</summary>
[StateFor(typeof(IZone))]
public class IZoneUnlock : IState
{
    [JsonIgnore] public IZone zone;

    public override void OnStateEnter()
    {
        zone = SO<IZone>();
        if (zone.ZoneDisplay != null) zone.ZoneDisplay.OnUnlocked();
        foreach (var chained in zone.ChainedZones) chained.MarkAvailableForUnlock();
        zone.OnUnlock();
    }

    public override void OnLateUpdate() => zone.MarkAvailable();
}

static class ZoneStateDeclarations
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Declare()
        => StateRegistry.Declare(typeof(IZoneHidden), typeof(IZoneAvailable), typeof(IZoneAvailableForUnlock), typeof(IZoneUnlock));
}
