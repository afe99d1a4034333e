/*
 * Maps each canvas type to its entity in Awake, then keeps one current canvas by hiding the old
 * one, painting the next and activating it in _SwitchCanvas. SwitchCanvas and SwitchCanvasAfter
 * check and set the game-over flag first; the start button and Start only check it. _SwitchCanvas
 * itself ignores the flag, so a direct call gets past the guard.
 */
using System.Collections;
using System.Globalization;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Switches between four whole canvases (start, game, success, fail). Once a game-over canvas has
/// been asked for, every further switch through the guarded entry points is refused.
/// </summary>
public class CanvasManager : SingletonMB<CanvasManager>
{
    public List<CanvasEntity> m_CanvasEntities = new();
    CanvasEntity m_CurrentCanvasEntity;
    Dictionary<CanvasType, CanvasEntity> m_CanvasTypeToEntityDict = new();
    bool m_IsGameOver;

    public bool IsGameOver => m_IsGameOver;
    public CanvasEntity CurrentCanvasEntity => m_CurrentCanvasEntity;

    protected override void Awake()
    {
        m_CanvasTypeToEntityDict = new Dictionary<CanvasType, CanvasEntity>();
        // Add throws on a repeated key, so two entities of the same type stop Awake here.
        foreach (var entity in m_CanvasEntities) m_CanvasTypeToEntityDict.Add(entity.CanvasType, entity);
    }

    protected override void Start()
    {
        // A game-over request made before Start runs is not replaced by the start screen.
        if (!m_IsGameOver) _SwitchCanvas(CanvasType.StartScreen, "", 0);
    }

    public void SwitchCanvas(CanvasType type, string customMessage, int coinCount)
    {
        if (m_IsGameOver) return;
        _CheckAndUpdateGameOver(type);
        _SwitchCanvas(type, customMessage, coinCount);
    }

    public void SwitchCanvasAfter(CanvasType type, float time, string customMessage, int coinCount)
    {
        if (m_IsGameOver) return;
        // The flag is set when the switch is requested, not when the canvas appears, so no other
        // guarded switch can slip in during the wait.
        _CheckAndUpdateGameOver(type);
        StartCoroutine(SwitchLater(type, time, customMessage, coinCount));
    }

    IEnumerator SwitchLater(CanvasType type, float time, string customMessage, int coinCount)
    {
        yield return new WaitForSeconds(time);
        // Calls the unguarded switch because a game-over request has already set the flag and
        // would otherwise refuse itself.
        _SwitchCanvas(type, customMessage, coinCount);
    }

    public void _CheckAndUpdateGameOver(CanvasType expectedType)
    {
        if (expectedType is CanvasType.GameOverSuccessScreen or CanvasType.GameOverFailScreen) m_IsGameOver = true;
    }

    public void _SwitchCanvas(CanvasType type, string customMessage, int coinCount)
    {
        // Asking for the canvas already shown does nothing, not even a repaint, so a new message
        // or coin count is dropped.
        if (m_CurrentCanvasEntity != null && m_CurrentCanvasEntity.CanvasType == type) return;
        // An unknown type is an authoring fault: it throws before anything is hidden.
        var next = m_CanvasTypeToEntityDict[type];
        if (m_CurrentCanvasEntity != null) m_CurrentCanvasEntity.gameObject.SetActive(false);
        m_CurrentCanvasEntity = next;
        next.Paint(customMessage, coinCount);
        next.gameObject.SetActive(true);
    }

    public void _Handle_Button_Start()
    {
        if (!m_IsGameOver) _SwitchCanvas(CanvasType.GameScene, "", 0);
    }

    public void _Handle_Button_Next() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

    public void TestCanvasChange(CanvasType type) => _SwitchCanvas(type, "", 0);
}
