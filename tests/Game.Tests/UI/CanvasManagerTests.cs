/*
 * Checks how a canvas manager switches between one canvas per CanvasType: the starting canvas, the
 * delayed game over, the refusal of later switches and the painting of result texts. The nested
 * fixture builds the manager and hidden canvases, and each test steps once so that the manager can
 * show its start canvas. After that a test calls the manager directly and reads the canvases'
 * active flags and texts. Immediate switches are asserted without a step in between, delayed ones
 * after counted frames.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.UI;

public class CanvasManagerTests
{
    /// <summary>
    /// Owns the runtime and exposes the objects the tests read, so a test disposes the fixture and
    /// nothing else.
    /// </summary>
    sealed class Canvases : IDisposable
    {
        readonly TestRuntime m_T = new();
        public readonly CanvasManager Manager;
        public readonly Dictionary<CanvasType, CanvasEntity> Entities = new();
        public readonly Text Coins, Custom;
        public readonly GameObject CoinEffect;

        /// <summary>
        /// The canvas named by missing is still created and kept in Entities, but it is not handed
        /// to the manager. A test can then ask the manager for a type it does not know.
        /// </summary>
        public Canvases(CanvasType? missing = null)
        {
            // Everything up to EndBuild is wired before the first frame runs, so the manager has
            // its full list of canvases when it starts.
            m_T.Runtime.BeginBuild();
            var go = new GameObject("CanvasManager");
            Manager = go.AddComponent<CanvasManager>();
            foreach (var type in Enum.GetValues<CanvasType>())
            {
                var canvas = UIFactory.CreateCanvas(type.ToString());
                var entity = canvas.gameObject.AddComponent<CanvasEntity>();
                entity.m_CanvasType = type;
                // Every canvas begins hidden, so one that shows later was switched on by the
                // manager.
                canvas.gameObject.SetActive(false);
                Entities[type] = entity;
                if (type != missing) Manager.m_CanvasEntities.Add(entity);
            }
            var success = Entities[CanvasType.GameOverSuccessScreen];
            var praise = UIFactory.CreateText("Praise", success.transform, "").gameObject;
            success.m_Appreciation = praise.AddComponent<SuccessMessageUI>();
            success.m_Appreciation.m_MessageTM = praise.GetComponent<Text>();
            // The praise and the coin effect start switched off, so finding the effect on after
            // the switch proves that painting the success canvas turned it on.
            praise.SetActive(false);
            CoinEffect = new GameObject("Coins");
            CoinEffect.SetActive(false);
            success.m_CoinEffect = CoinEffect;
            success.m_CoinValueText = Coins = UIFactory.CreateText("Value", success.transform, "");
            var fail = Entities[CanvasType.GameOverFailScreen];
            fail.m_CustomText = Custom = UIFactory.CreateText("Message", fail.transform, "");
            m_T.Runtime.EndBuild();
        }

        public bool Shows(CanvasType type) => Entities[type].gameObject.activeSelf;
        public void Step(int frames = 1, float dt = 1f / 60f) => m_T.Step(frames, dt);
        public void Dispose() => m_T.Dispose();
    }

    [Fact]
    public void It_starts_on_the_start_canvas_and_the_start_button_shows_the_game_canvas()
    {
        using var c = new Canvases();
        c.Step();
        Assert.True(c.Shows(CanvasType.StartScreen));
        c.Manager._Handle_Button_Start();
        Assert.True(c.Shows(CanvasType.GameScene));
        Assert.False(c.Shows(CanvasType.StartScreen));
    }

    [Fact]
    public void A_delayed_game_over_switch_refuses_a_later_one_and_shows_after_its_wait()
    {
        using var c = new Canvases();
        c.Step();
        // From this call on the game over is settled, although its canvas waits two seconds. Both
        // the fail canvas and the start button are refused in the meantime, and the start canvas
        // stays up.
        c.Manager.SwitchCanvasAfter(CanvasType.GameOverSuccessScreen, 2f, "", 250);
        c.Manager.SwitchCanvas(CanvasType.GameOverFailScreen, "lost", 0);
        c.Manager._Handle_Button_Start();
        Assert.True(c.Shows(CanvasType.StartScreen));
        c.Step(110); // 1.83 s
        Assert.False(c.Shows(CanvasType.GameOverSuccessScreen));
        // 110 + 15 = 125 frames, or 2.08 s, which is just past the two-second wait.
        c.Step(15);
        Assert.True(c.Shows(CanvasType.GameOverSuccessScreen));
        Assert.False(c.Shows(CanvasType.GameOverFailScreen));
        Assert.False(c.Shows(CanvasType.StartScreen));
        // Painted: the coin amount in full, the effect and the praise on.
        Assert.Equal("250", c.Coins.text);
        Assert.True(c.CoinEffect.activeSelf);
        Assert.Equal("AMAZING!", c.Entities[CanvasType.GameOverSuccessScreen].m_Appreciation.m_MessageTM.text);
    }

    [Fact]
    public void The_canvas_already_shown_is_not_repainted_and_the_fail_canvas_shows_the_message()
    {
        using var c = new Canvases();
        c.Step();
        c.Manager.SwitchCanvas(CanvasType.GameOverFailScreen, "Out of paint", 0);
        Assert.Equal("Out of paint", c.Custom.text);
        // Asks for the canvas that is already up, with another message. The text must stay as
        // first painted, so the switch returns before it paints.
        c.Manager._SwitchCanvas(CanvasType.GameOverFailScreen, "again", 0);
        Assert.Equal("Out of paint", c.Custom.text);
        // Only the unguarded switch still works once the game is over.
        c.Manager.TestCanvasChange(CanvasType.StartScreen);
        Assert.True(c.Shows(CanvasType.StartScreen));
    }

    [Fact]
    public void A_missing_canvas_throws_and_leaves_the_shown_one()
    {
        using var c = new Canvases(missing: CanvasType.GameScene);
        c.Step();
        // The lookup has to fail before the current canvas is hidden. Hiding first would leave the
        // player with no canvas at all once the exception is thrown.
        Assert.Throws<KeyNotFoundException>(() => c.Manager._SwitchCanvas(CanvasType.GameScene, "", 0));
        Assert.True(c.Shows(CanvasType.StartScreen));
    }
}
