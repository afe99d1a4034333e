/*
 * Checks the on-screen joystick together with its rivals for input: a button, the keyboard, a text
 * field and a second finger. The constructor builds one canvas with a stick and a button at the
 * top centre, then runs a frame before the test begins. Tests script input, step the world and
 * read the stick's direction, its steering finger and whether its background is shown.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Input;

public class JoystickTests : IDisposable
{
    readonly TestRuntime m_World = new();
    readonly ScriptedInput m_Input;
    readonly Joystick m_Stick;
    readonly Button m_Button;
    int m_Clicks;

    public JoystickTests()
    {
        m_Input = ScriptedInput.Install(m_World.Runtime);
        m_Input.SetScreenSize(540, 960);   // half scale: the 150-unit radius is 75 pixels
        var canvas = UIFactory.CreateCanvas("HUD");
        m_Stick = Joystick.Create(canvas.transform, 150f);
        m_Button = UIFactory.CreateButton("button", canvas.transform, "Go", () => m_Clicks++, new Vector2(400, 200));
        m_Button.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(400, 200));   // top centre
        m_World.Step();
    }

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_press_on_a_button_clicks_it_and_leaves_the_stick_alone()
    {
        // The 400 by 200 button is 200 by 100 pixels at half scale, so a point 50 pixels below the
        // top edge of the screen lies on it.
        var onButton = new Vector2(270, 910);
        m_Input.Press(onButton);
        m_World.Step();
        // 20 pixels would be well past the dead zone if the stick had taken this finger, yet the
        // finger stays on the button.
        m_Input.Move(onButton + new Vector2(20, 0));
        m_World.Step();
        Assert.Null(m_Stick.SteeringFinger);
        Assert.Equal(Vector2.Zero, m_Stick.Direction);
        Assert.False(m_Stick.background.gameObject.activeSelf);

        m_Input.Release();
        m_World.Step();
        Assert.Equal(1, m_Clicks);
    }

    /// <summary>
    /// Offsets are in pixels and divided by the 75-pixel radius. 4 / 75 is about 0.053, below the
    /// 0.08 dead zone, so it gives zero; 300 / 75 is 4 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(75f, 0f, 1f, 0f)]          // full deflection right
    [InlineData(0f, -300f, 0f, -1f)]       // far beyond the rim: still length 1
    [InlineData(4f, 0f, 0f, 0f)]           // inside the dead zone
    [InlineData(37.5f, 0f, 0.45652f, 0f)]  // half way: (0.5 - 0.08) / 0.92, rescaled past the dead zone
    public void A_press_on_the_game_view_steers_the_stick(float dx, float dy, float x, float y)
    {
        var start = new Vector2(200, 300);
        m_Input.Press(start);
        m_World.Step();
        Assert.True(m_Stick.background.gameObject.activeSelf);
        // The stick has no fixed place: its background appears where the finger went down.
        Assert.Equal(start, m_Stick.background.screenPosition);

        m_Input.Move(start + new Vector2(dx, dy));
        m_World.Step();
        Assert.Equal(x, m_Stick.Direction.X, 3);
        Assert.Equal(y, m_Stick.Direction.Y, 3);
        Assert.True(m_Stick.Direction.Length() <= 1f + 1e-5f);
        Assert.Equal(0, m_Clicks);
    }

    [Fact]
    public void Releasing_stops_the_stick_and_the_keys_take_over_when_no_finger_steers()
    {
        m_Input.Press(new Vector2(200, 300));
        m_World.Step();
        m_Input.SetKey(Key.A, true);
        m_Input.Move(new Vector2(275, 300));
        m_World.Step();
        Assert.Equal(new Vector2(1, 0), m_Stick.Direction);   // the finger wins over the keys

        m_Input.Release();
        m_World.Step();
        // The key was held all along, so it steers in the very frame the finger lifts, while the
        // background is hidden.
        Assert.Equal(new Vector2(-1, 0), m_Stick.Direction);
        Assert.False(m_Stick.background.gameObject.activeSelf);

        m_Input.SetKey(Key.A, false);
        m_World.Step();
        Assert.Equal(Vector2.Zero, m_Stick.Direction);
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_steer()
    {
        var field = UIFactory.CreateInputField("field", m_Button.transform.parent, "");
        field.ActivateInputField();
        m_Input.SetKey(Key.W, true);
        m_World.Step();
        // W is down, but the active field keeps it from the stick.
        Assert.Equal(Vector2.Zero, m_Stick.Direction);
        field.DeactivateInputField();
        m_World.Step();
        // The key was not pressed again: ending the edit is enough for the held W to steer.
        Assert.Equal(new Vector2(0, 1), m_Stick.Direction);
    }

    [Fact]
    public void A_second_finger_does_not_take_over_a_steered_stick()
    {
        m_Input.Press(new Vector2(200, 300));
        m_World.Step();
        m_Input.Press(new Vector2(400, 100), 1);
        // Without an index this moves finger 0, the one that steers, 75 pixels up to full
        // deflection while finger 1 is down elsewhere.
        m_Input.Move(new Vector2(200, 375));
        m_World.Step();
        Assert.Equal(0, m_Stick.SteeringFinger.Index);
        Assert.Equal(new Vector2(0, 1), m_Stick.Direction);
    }
}
