using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>What a finished stroke left: its curve (none when no curve was built) and the line that showed it.</summary>
public class DrawingResult
{
    public SplineComputer BaseSpline;
    public LineRenderer Line;

    public DrawingResult(SplineComputer baseSpline, LineRenderer line)
    {
        BaseSpline = baseSpline;
        Line = line;
    }
}

/// <summary>
/// Records a finger stroke on the board's surface into a line and, when the finger lifts, can
/// turn it into a smooth curve in the plane z = 0. Listeners hear about every finished stroke.
/// </summary>
public class DrawingBoard : TouchBasedBehaviour
{
    public delegate void OnDrawingCompleteEvent(DrawingResult drawingResult);

    const float MAX_RAY_DISTANCE = 200f;

    public LayerMask m_BoardLayer;
    public LineRenderer m_DrawLine;
    public bool m_ShouldCreateBaseSpline;
    public float m_SplinePointSize = 1f;
    /// <summary>Smallest squared distance between two recorded points.</summary>
    public float m_LineResolution = 0.02f;
    public bool m_IsDrawingEnabled;

    protected SplineComputer m_PersistingSpline;
    protected Vector3 m_LastPoint;
    /// <summary>A stroke is under way: a finger went down on the board while drawing was on.</summary>
    protected bool m_IsDrawing;
    protected GameObject m_SplineParent;
    /// <summary>The finger that started the stroke; later fingers over the interface do not take it over.</summary>
    Finger m_StrokeFinger;

    public event OnDrawingCompleteEvent OnDrawingComplete;

    public bool EnableDrawing
    {
        get => m_IsDrawingEnabled;
        set => m_IsDrawingEnabled = value;
    }

    public bool IsDrawing => m_IsDrawing;

    public override void OnFingerDown(Finger finger)
    {
        if (!m_IsDrawingEnabled || finger.IsOverGui) return;
        if (m_ShouldCreateBaseSpline)
        {
            m_SplineParent = new GameObject("SplineParent");
            m_SplineParent.transform.SetParent(transform, false);
        }
        m_DrawLine.positionCount = 0;
        m_DrawLine.enabled = true;
        m_LastPoint = Vector3.Zero;
        m_StrokeFinger = finger;
        m_IsDrawing = true;
    }

    protected override void Update()
    {
        if (!m_IsDrawing) return;
        var camera = Camera.main;
        if (camera == null || m_StrokeFinger == null) return;
        var ray = camera.ScreenPointToRay(m_StrokeFinger.ScreenPosition);
        if (!Physics.Raycast(ray, out var hit, MAX_RAY_DISTANCE, m_BoardLayer)) return;
        int count = m_DrawLine.positionCount;
        if (count >= 2 && Vector3.DistanceSquared(m_LastPoint, hit.point) < m_LineResolution) return;
        m_DrawLine.positionCount = count + 1;
        m_DrawLine.SetPosition(count, hit.point);
        m_LastPoint = hit.point;
    }

    public override void OnFingerUp(Finger finger)
    {
        if (finger.IsOverGui || !m_IsDrawingEnabled) return;
        if (!m_IsDrawing) return;
        m_IsDrawing = false;
        m_StrokeFinger = null;
        if (m_DrawLine.positionCount > 2 && m_ShouldCreateBaseSpline) BuildSpline();
        m_DrawLine.enabled = false;
        OnDrawingComplete?.Invoke(new DrawingResult(m_PersistingSpline, m_DrawLine));
    }

    void BuildSpline()
    {
        var go = new GameObject("LineToSpline");
        go.transform.SetParent(m_SplineParent.transform, false);
        m_PersistingSpline = go.AddComponent<SplineComputer>();
        m_PersistingSpline.SetPoints(new[] { new SplinePoint() });
        m_PersistingSpline.type = SplineType.BSpline;
        m_PersistingSpline.RebuildImmediate();
        for (int i = 0; i < m_DrawLine.positionCount; i++)
        {
            var p = m_DrawLine.GetPosition(i);
            m_PersistingSpline.SetPoint(i, new SplinePoint
            {
                position = new Vector3(p.X, p.Y, 0f),
                normal = Vector3.UnitZ,
                size = m_SplinePointSize,
                color = new Color(0f, 0f, 0f, 0f),
                tangent = Vector3.Zero,
                tangent2 = Vector3.Zero,
                type = SplinePoint.Type.SmoothMirrored,
            });
        }
    }
}
