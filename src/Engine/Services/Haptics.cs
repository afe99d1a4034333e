namespace PaintArena.Engine;

/// <summary>Preset vibration patterns a haptics device may offer.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>A vibration motor. Callers ask <see cref="SupportsHaptics"/> before playing.</summary>
public interface IHapticsDevice
{
    bool SupportsHaptics { get; }
    void PlayPreset(HapticPreset preset);
    /// <summary>One short vibration; both values are 0 to 1.</summary>
    void PlayTransient(float intensity, float sharpness);
}

/// <summary>A machine without a vibration motor.</summary>
public sealed class NoHapticsDevice : IHapticsDevice
{
    public bool SupportsHaptics => false;
    public void PlayPreset(HapticPreset preset) { }
    public void PlayTransient(float intensity, float sharpness) { }
}
