namespace PaintArena.Engine;

/// <summary>Whether the machine can reach a network right now.</summary>
public interface INetworkReachability
{
    /// <summary>Checks now; any kind of network counts.</summary>
    bool IsReachable { get; }
}

/// <summary>A network that is always there: the default when the host connects none.</summary>
public sealed class AlwaysReachable : INetworkReachability
{
    public bool IsReachable => true;
}
