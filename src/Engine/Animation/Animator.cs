namespace PaintArena.Engine;

/// <summary>
/// Animation parameters of a character: floats, booleans, integers, triggers and layer weights.
/// There are no clips; the renderer poses the character from these values (walk from "Forward",
/// carrying from layer 1) and consumes the triggers it acts on.
/// </summary>
public sealed class Animator : Component
{
    // Made with room when the character is built, so the first parameter set in play costs nothing.
    const int FirstParameters = 4;
    readonly Dictionary<string, float> m_Floats = new(FirstParameters, StringComparer.Ordinal);
    readonly Dictionary<string, bool> m_Bools = new(FirstParameters, StringComparer.Ordinal);
    readonly Dictionary<string, int> m_Ints = new(FirstParameters, StringComparer.Ordinal);
    readonly HashSet<string> m_Triggers = new(FirstParameters, StringComparer.Ordinal);
    float[] m_LayerWeights = { 1f, 0f, 0f, 0f };

    /// <summary>Playback speed the renderer applies to the pose cycles.</summary>
    public float speed = 1f;

    /// <summary>Name of the state last asked for with <see cref="Play"/> or <see cref="CrossFade"/>, or null.</summary>
    public string requestedState { get; private set; }

    /// <summary>How many layers have a weight (the base layer always counts).</summary>
    public int layerCount => m_LayerWeights.Length;

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Moves a float towards <paramref name="value"/>, as engines damp parameters.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float cur = GetFloat(name);
        m_Floats[name] = dampTime <= 0f ? value : cur + (value - cur) * MathF.Min(1f, deltaTime / dampTime);
    }

    public void SetBool(string name, bool value) => m_Bools[name] = value;
    public bool GetBool(string name) => m_Bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value) => m_Ints[name] = value;
    public int GetInteger(string name) => m_Ints.TryGetValue(name, out var v) ? v : 0;

    public void SetTrigger(string name) => m_Triggers.Add(name);
    public void ResetTrigger(string name) => m_Triggers.Remove(name);
    public bool IsTriggerSet(string name) => m_Triggers.Contains(name);

    /// <summary>Clears a set trigger and says whether it was set: the poser reacts once per firing.</summary>
    public bool ConsumeTrigger(string name) => m_Triggers.Remove(name);

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex < 0) throw new ArgumentOutOfRangeException(nameof(layerIndex));
        if (layerIndex >= m_LayerWeights.Length) Array.Resize(ref m_LayerWeights, layerIndex + 1);
        m_LayerWeights[layerIndex] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layerIndex)
        => layerIndex >= 0 && layerIndex < m_LayerWeights.Length ? m_LayerWeights[layerIndex] : 0f;

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => requestedState = stateName;
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1) => requestedState = stateName;

    /// <summary>Back to defaults: parameters cleared, layer weights as new.</summary>
    public void Rebind()
    {
        m_Floats.Clear();
        m_Bools.Clear();
        m_Ints.Clear();
        m_Triggers.Clear();
        m_LayerWeights = new[] { 1f, 0f, 0f, 0f };
        requestedState = null;
    }
}
