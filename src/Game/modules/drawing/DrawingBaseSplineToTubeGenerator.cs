using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Turns each finished stroke's curve into a solid tube with round ends.</summary>
public class DrawingBaseSplineToTubeGenerator : Behaviour
{
    public DrawingBoard m_DrawingBoard;
    public Material m_TubeMaterial;

    protected override void OnEnable()
    {
        if (m_DrawingBoard != null) m_DrawingBoard.OnDrawingComplete += HandleDrawingComplete;
    }

    protected override void OnDisable()
    {
        if (m_DrawingBoard != null) m_DrawingBoard.OnDrawingComplete -= HandleDrawingComplete;
    }

    void HandleDrawingComplete(DrawingResult result)
    {
        var spline = result.BaseSpline;
        if (spline == null) return;
        // A short stroke hands on the previous stroke's curve again: it has its tube already.
        if (spline.GetComponent<TubeGenerator>() != null) return;
        var tube = spline.gameObject.AddComponent<TubeGenerator>();
        tube.spline = spline;
        tube.caps = TubeCap.Round;
        spline.GetComponent<MeshRenderer>().sharedMaterial = m_TubeMaterial;
    }
}
