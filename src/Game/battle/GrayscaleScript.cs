using PaintArena.Engine;

/// <summary>Sends the camera's picture through a full-screen grayscale pass before the interface
/// is drawn. <see cref="Amount"/> blends from full colour (0) to gray (1).</summary>
public class GrayscaleScript : Behaviour
{
    public const string AMOUNT_PROPERTY = "_Amount";

    public string _shader = Material.GrayscaleShader;
    public Material _material;
    public float Amount = 1f;
    Camera m_Camera;

    protected override void Start()
    {
        if (_shader != Material.GrayscaleShader)
            Log.Warning($"GrayscaleScript on {name}: '{_shader}' is no built-in screen effect; the picture stays in colour.");
        _material = new Material("Grayscale") { shaderName = _shader };
        _material.SetFloat(AMOUNT_PROPERTY, Amount);
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (m_Camera != null && m_Camera.postEffect == _material) m_Camera.postEffect = null;
    }

    protected override void LateUpdate()
    {
        if (_material != null && _material.GetFloat(AMOUNT_PROPERTY) != Amount) _material.SetFloat(AMOUNT_PROPERTY, Amount);
    }

    void Apply()
    {
        if (_material == null) return;
        m_Camera ??= GetComponent<Camera>();
        if (m_Camera != null) m_Camera.postEffect = _material;
    }
}

/// <summary>Drains the colour from the battle when a rival wins: a short fade to gray that stays
/// until the next level is loaded.</summary>
public sealed class LossGrayscaleFade : Behaviour
{
    public float m_FadeTime = 0.8f;

    protected override void OnEnable() => GameManager.OnLevelCompleteEvent += OnLevelComplete;

    protected override void OnDisable() => GameManager.OnLevelCompleteEvent -= OnLevelComplete;

    void OnLevelComplete(int winningGroup)
    {
        if (winningGroup == 0) return;
        var grayscale = GetComponent<GrayscaleScript>() ?? gameObject.AddComponent<GrayscaleScript>();
        grayscale.Amount = 0f;
        grayscale.enabled = true;
        DOTween.To(() => grayscale.Amount, v => grayscale.Amount = v, 1f, m_FadeTime).SetUpdate(true).SetTarget(grayscale);
    }
}
