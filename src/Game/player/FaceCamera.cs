using PaintArena.Engine;

/// <summary>Keeps a flat label turned to the main camera.</summary>
public class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.rotation = cam.transform.rotation;
    }
}
