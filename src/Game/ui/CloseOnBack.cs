using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Put on a panel or pop-up: while it is shown, Escape closes it (the last one opened first).</summary>
public class CloseOnBack : Behaviour
{
    public Action m_OnBack;

    protected override void OnEnable()
    {
        var stack = Runtime.Current.GetSystem<BackStack>();
        stack.m_Open.Remove(this);
        stack.m_Open.Add(this);
    }

    protected override void OnDisable() => Runtime.Current?.FindSystem<BackStack>()?.m_Open.Remove(this);

    public void Close()
    {
        try { m_OnBack?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
