/*
 * Checks which mouse messages a scene object hears when a finger presses and releases over it. The
 * constructor sets up a camera looking at a box collider whose behaviour records its callbacks in
 * order; each test then plays a press and compares that record.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Input;

public class ObjectClickTests : IDisposable
{
    sealed class Clickable : Behaviour, IMouseDownHandler, IMouseUpHandler, IMouseUpAsButtonHandler
    {
        public readonly List<string> Heard = new();
        public void OnMouseDown() => Heard.Add("down");
        public void OnMouseUp() => Heard.Add("up");
        public void OnMouseUpAsButton() => Heard.Add("click");
    }

    readonly TestRuntime m_World = new();
    readonly ScriptedInput m_Input;
    readonly Clickable m_Box;
    /// <summary>
    /// The box sits at the world origin, in line with the camera, and the tests rely on this screen
    /// point falling on it.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    public ObjectClickTests()
    {
        m_Input = ScriptedInput.Install(m_World.Runtime);
        var cam = new GameObject("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var box = new GameObject("Switch");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        m_Box = box.AddComponent<Clickable>();
        m_World.Step();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Press, move and release each get a frame of their own, so the release is judged at the place
    /// the finger moved to and not where it went down.
    /// </summary>
    void Press(Vector2 at, Vector2 releaseAt, int finger = 0)
    {
        m_Input.Press(at, finger);
        m_World.Step();
        m_Input.Move(releaseAt, finger);
        m_World.Step();
        m_Input.Release(finger);
        m_World.Step();
    }

    [Fact]
    public void Pressing_and_releasing_on_a_collider_clicks_its_object()
    {
        Press(Centre, Centre + new Vector2(5, 5));
        // The order counts: up is heard before click. The five-pixel shift shows that a small
        // slide on the same object still clicks.
        Assert.Equal(new[] { "down", "up", "click" }, m_Box.Heard);
    }

    [Fact]
    public void Releasing_elsewhere_ends_the_press_without_a_click()
    {
        Press(Centre, new Vector2(20, 20));
        // Up still reaches the object that was pressed, though the finger has left it; just the
        // click is withheld.
        Assert.Equal(new[] { "down", "up" }, m_Box.Heard);
    }

    [Fact]
    public void The_interface_in_front_keeps_presses_from_the_scene()
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        UIFactory.CreateButton("button", canvas.transform, "Go");
        // The same press reaches the box in the first test, so the canvas and its button are what
        // keeps it silent here.
        Press(Centre, Centre);
        Assert.Empty(m_Box.Heard);
    }
}
