using PaintArena.Engine;

/// <summary>Switches groups of objects on or off; bound to UI or animation events.</summary>
public class EnableDisableBatch : Behaviour
{
    public void enableBatch(GameObject[] objects)
    {
        foreach (var o in objects) o.SetActive(true);
    }

    public void disableBatch(GameObject[] objects)
    {
        foreach (var o in objects) o.SetActive(false);
    }
}
