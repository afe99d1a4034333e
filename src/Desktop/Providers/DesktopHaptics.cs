using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>A desktop has no vibration motor: the device says so and plays nothing.</summary>
public sealed class DesktopHaptics : IHapticsDevice
{
    public bool SupportsHaptics => false;
    public void PlayPreset(HapticPreset preset) { }
    public void PlayTransient(float intensity, float sharpness) { }
}
