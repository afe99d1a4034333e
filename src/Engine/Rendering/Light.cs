using System.Numerics;

namespace PaintArena.Engine;

public enum LightType { Directional }
public enum LightShadows { None, Soft }

/// <summary>A sun-like light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.Soft;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    protected internal override void EngineEnable() => RenderScene.Of(this)?.Add(this);
    protected internal override void EngineDisable(bool byDeactivation) => RenderScene.Of(this)?.Remove(this);
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The scene-wide look: fog, ambient light and sky, per runtime.</summary>
public sealed class RenderEnvironment : RuntimeSystem
{
    public bool fog = true;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.72f, 0.85f, 0.97f, 1f);
    public float fogDensity = 0.01f;
    public float fogStartDistance = 30f;
    public float fogEndDistance = 90f;
    /// <summary>Light from the sky side on every surface.</summary>
    public Color ambientLight = new(0.48f, 0.52f, 0.6f, 1f);
    /// <summary>Light bounced up from the ground on surfaces facing down.</summary>
    public Color ambientGroundColor = new(0.3f, 0.27f, 0.3f, 1f);
    public float ambientIntensity = 1f;
    /// <summary>Sky at the top of the view and at the horizon (behind cameras that clear to the sky).</summary>
    public Color skyColor = new(0.42f, 0.7f, 0.98f, 1f);
    public Color skyHorizonColor = new(0.78f, 0.9f, 1f, 1f);

    /// <summary>How much fog a point at <paramref name="distance"/> from the eye gets, 0 to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!fog) return 0f;
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance ? (distance >= fogEndDistance ? 1f : 0f)
                : Mathf.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance)),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}

/// <summary>Shortcuts to the current runtime's <see cref="RenderEnvironment"/>.</summary>
public static class RenderSettings
{
    static RenderEnvironment E => Runtime.Current.GetSystem<RenderEnvironment>();

    public static bool fog { get => E.fog; set => E.fog = value; }
    public static FogMode fogMode { get => E.fogMode; set => E.fogMode = value; }
    public static Color fogColor { get => E.fogColor; set => E.fogColor = value; }
    public static float fogDensity { get => E.fogDensity; set => E.fogDensity = value; }
    public static float fogStartDistance { get => E.fogStartDistance; set => E.fogStartDistance = value; }
    public static float fogEndDistance { get => E.fogEndDistance; set => E.fogEndDistance = value; }
    public static Color ambientLight { get => E.ambientLight; set => E.ambientLight = value; }
    public static Color ambientSkyColor { get => E.ambientLight; set => E.ambientLight = value; }
    public static Color ambientGroundColor { get => E.ambientGroundColor; set => E.ambientGroundColor = value; }
    public static float ambientIntensity { get => E.ambientIntensity; set => E.ambientIntensity = value; }
    public static Color skyColor { get => E.skyColor; set => E.skyColor = value; }
    public static Color skyHorizonColor { get => E.skyHorizonColor; set => E.skyHorizonColor = value; }
}
