using System.Numerics;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>A full-screen pass over the camera's picture: the scene is drawn into a texture of
/// the window's size, then copied to the window through the effect's shader.</summary>
sealed class PostEffect : IDisposable
{
    const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), clamp(amount, 0.0, 1.0)), 1.0);
        }
        """;

    RenderTexture2D m_Target;
    Shader m_Grayscale;
    int m_AmountLoc = -1;
    bool m_HasShader;

    public void Begin(int width, int height)
    {
        if (m_Target.Id == 0 || m_Target.Texture.Width != width || m_Target.Texture.Height != height)
        {
            if (m_Target.Id != 0) Raylib.UnloadRenderTexture(m_Target);
            m_Target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(m_Target);
    }

    public void EndGrayscale(float amount)
    {
        Raylib.EndTextureMode();
        if (!m_HasShader)
        {
            m_Grayscale = Raylib.LoadShaderFromMemory(null, GrayscaleFragment);
            m_AmountLoc = Raylib.GetShaderLocation(m_Grayscale, "amount");
            m_HasShader = true;
        }
        Raylib.BeginShaderMode(m_Grayscale);
        Raylib.SetShaderValue(m_Grayscale, m_AmountLoc, amount, ShaderUniformDataType.Float);
        var tex = m_Target.Texture;
        // Render textures come out upside down: read them with a negative height.
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (m_Target.Id != 0) Raylib.UnloadRenderTexture(m_Target);
        if (m_HasShader) Raylib.UnloadShader(m_Grayscale);
    }
}
