/*
 * Sets up a wall on which finger strokes become tubes. Build gives the wall a collider and a layer
 * of its own, then puts a line renderer, the drawing board and the tube generator on one object,
 * each wired to the one before. The Clear button empties that object's children, and a scripted
 * touch path supplies a first stroke.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"DrawingBoard": draw on the wall with a finger; each stroke becomes a tube.</summary>
static class DrawingBoardScene
{
    public const string Name = "DrawingBoard";
    const int BOARD_LAYER = 9;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    static void Build()
    {
        DemoLook.Camera(new Vector3(0, 0, -16f), Vector3.Zero, 45f);
        // The curve lies in z = 0: the wall's face sits just behind it.
        var wall = DemoLook.Shape("Wall", Mesh.Cube, new Color(0.97f, 0.95f, 0.88f), new Vector3(0, 0, 0.35f), new Vector3(11f, 18f, 0.5f));
        wall.gameObject.layer = BOARD_LAYER;
        wall.gameObject.AddComponent<BoxCollider>();
        DemoLook.Shape("Frame", Mesh.Cube, new Color(0.55f, 0.35f, 0.2f), new Vector3(0, 0, 0.5f), new Vector3(11.8f, 18.8f, 0.4f));

        var go = new GameObject("DrawingBoard");
        var line = go.AddComponent<LineRenderer>();
        line.width = 0.12f;
        line.color = new Color(0.2f, 0.2f, 0.25f);
        line.positionCount = 0;
        line.enabled = false;
        var board = go.AddComponent<DrawingBoard>();
        board.m_BoardLayer = 1 << BOARD_LAYER;
        board.m_DrawLine = line;
        board.m_ShouldCreateBaseSpline = true;
        board.m_SplinePointSize = 1.2f;
        board.EnableDrawing = true;
        var tubes = go.AddComponent<DrawingBaseSplineToTubeGenerator>();
        // Kept disabled while the board and the material are assigned, so both are in place by the
        // time it is enabled.
        tubes.enabled = false;
        tubes.m_DrawingBoard = board;
        tubes.m_TubeMaterial = new Material("Tube", new Color(0.95f, 0.35f, 0.4f));
        tubes.enabled = true;

        DemoLook.Caption("Draw on the wall");
        // A press on the button is over the interface, so it neither starts nor ends a stroke.
        var clear = UIFactory.CreateButton("Clear", UIFactory.CreateCanvas("Controls").transform, "Clear", () =>
        {
            // Runs from the last child to the first, so the indices still to visit stay valid even
            // if a destroyed child leaves the list at once.
            for (int i = go.transform.childCount - 1; i >= 0; i--) EngineObject.Destroy(go.transform.GetChild(i).gameObject);
        }, new Vector2(360, 140));
        clear.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(360, 140), new Vector2(0, 120));

        // A wave across the wall until somebody draws.
        var keys = new List<DemoTouch.Key>();
        // The keys run from time 0.3 at x 0.22 (i = 0) through 0.9 at x 0.5 (i = 12) to 1.5 at x
        // 0.78 (i = 24), the only one in the loop flagged true.
        for (int i = 0; i <= 24; i++)
        {
            float k = i / 24f;
            keys.Add(new DemoTouch.Key(0.3f + k * 1.2f, new Vector2(0.22f + 0.56f * k, 0.5f + 0.12f * MathF.Sin(k * MathF.Tau * 1.5f)), i == 24));
        }
        keys.Add(new DemoTouch.Key(1.6f, new Vector2(0.5f, 0.5f), true));
        new GameObject("DemoTouch").AddComponent<DemoTouch>().Path = keys.ToArray();
    }
}
