using System.Numerics;
using BenchmarkDotNet.Attributes;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.UI;

/// <summary>
/// One frame of a busy interface as the window runs it: a held, moving finger steering the
/// joystick (input, hit tests), then the draw list the renderer asks for. The HUD has about
/// 200 elements: buttons with auto-sized labels, a laid-out list of 40 rows and a percentage bar.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    Runtime m_Runtime;
    ScriptedInput m_Input;
    readonly List<UIDrawItem> m_Items = new();
    int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench-ui") });
        m_Input = ScriptedInput.Install(m_Runtime);
        m_Input.SetScreenSize(540, 960);

        var hud = UIFactory.CreateCanvas("HUD");
        Joystick.Create(hud.transform);
        for (int i = 0; i < 6; i++)
        {
            var b = UIFactory.CreateButton("Button " + i, hud.transform, "Upgrade " + i);
            b.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(300, 140), new Vector2(-450 + 180 * i, 60));
        }
        UIFactory.CreatePercentageBar("Progress", hud.transform).GetComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(800, 70), new Vector2(0, -80));

        var list = UIFactory.CreateImage("List", hud.transform, UIFactory.PanelColor);
        list.rectTransform.Place(new Vector2(1, 1), new Vector2(400, 10), new Vector2(-20, -200));
        list.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 4;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 40; i++)
        {
            var row = UIFactory.CreateImage("Row " + i, list.transform, Color.white, new Vector2(380, 30));
            UIFactory.CreateText("Label", row.transform, "Row " + i, 24f).rectTransform.Stretch();
            UIFactory.CreateImage("Icon", row.transform, Color.red, new Vector2(24, 24), Sprite.Builtin.Circle);
        }

        m_Input.Press(new Vector2(270, 300));
        m_Runtime.Run(3);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "interface frame: input, joystick, draw list")]
    public int InterfaceFrame()
    {
        m_Runtime.MakeCurrent();
        m_Frame++;
        m_Input.Move(new Vector2(270 + (m_Frame & 31), 300));
        m_Runtime.Step(1f / 60f);
        Gui.CollectDrawItems(m_Items);
        return m_Items.Count;
    }
}
