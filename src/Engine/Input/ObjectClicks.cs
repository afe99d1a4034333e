using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Hears the first finger (the mouse) going down on this object's collider, seen through the main camera.</summary>
public interface IMouseDownHandler { void OnMouseDown(); }
/// <summary>Hears the release of a press that went down on this object's collider, wherever it ends.</summary>
public interface IMouseUpHandler { void OnMouseUp(); }
/// <summary>Hears a press that went down and came up on this object's collider: a click on a scene object.</summary>
public interface IMouseUpAsButtonHandler { void OnMouseUpAsButton(); }

/// <summary>
/// Clicks on scene objects: the first finger, when it is not over the interface, is cast as a
/// ray from the main camera, and the components of the collider's object that hear mouse
/// presses are told. A press that starts over the interface never reaches the scene.
/// </summary>
sealed class ObjectClicks
{
    readonly List<IMouseDownHandler> m_Down = new();
    readonly List<IMouseUpHandler> m_Up = new();
    readonly List<IMouseUpAsButtonHandler> m_Click = new();
    GameObject m_Pressed;

    public void FingerDown(Finger f)
    {
        m_Pressed = null;
        if (f.Index != 0 || f.StartedOverGui) return;
        var go = ObjectUnder(f.ScreenPosition);
        if (go == null) return;
        m_Pressed = go;
        go.GetComponents(m_Down);
        for (int i = 0; i < m_Down.Count; i++)
        {
            if (m_Down[i] is Component c && !c.isActiveAndEnabled) continue;
            try { m_Down[i].OnMouseDown(); } catch (Exception e) { Log.Exception(e); }
        }
        m_Down.Clear();
    }

    public void FingerUp(Finger f)
    {
        if (f.Index != 0 || m_Pressed == null) { m_Pressed = null; return; }
        var pressed = m_Pressed;
        m_Pressed = null;
        pressed.GetComponents(m_Up);
        for (int i = 0; i < m_Up.Count; i++)
        {
            if (m_Up[i] is Component c && !c.isActiveAndEnabled) continue;
            try { m_Up[i].OnMouseUp(); } catch (Exception e) { Log.Exception(e); }
        }
        m_Up.Clear();
        if (pressed == null || f.IsOverGui || ObjectUnder(f.ScreenPosition) != pressed) return;
        pressed.GetComponents(m_Click);
        for (int i = 0; i < m_Click.Count; i++)
        {
            if (m_Click[i] is Component c && !c.isActiveAndEnabled) continue;
            try { m_Click[i].OnMouseUpAsButton(); } catch (Exception e) { Log.Exception(e); }
        }
        m_Click.Clear();
    }

    static GameObject ObjectUnder(Vector2 screenPoint)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screenPoint);
        return Physics.Raycast(ray, out var hit, cam.farClipPlane) && hit.collider != null ? hit.collider.gameObject : null;
    }
}
