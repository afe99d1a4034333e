/*
 * Compiles the scene's GLSL program and computes the camera matrices it consumes. A SceneShader
 * looks up its uniform locations once at construction; Begin then binds the program and uploads
 * the camera, light, ambient and fog values, taking them from a FrameView built for the current
 * window size. Uniforms stay in the program until overwritten, so Begin has to run again whenever
 * the camera or environment changes, and SetUnlit can switch lighting off between draws after it.
 * The static colour helpers convert engine colours for uniforms and for raylib's drawing calls.
 */
using System.Numerics;
using PaintArena.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PaintArena.Desktop;

/// <summary>
/// The lit look: a soft wrapped directional light, a sky/ground ambient, a faint rim that lifts
/// silhouettes, and distance fog, per pixel. Instanced: each copy brings its model matrix and colour.
/// </summary>
sealed class SceneShader : IDisposable
{
    /// <summary>
    /// Light, rim and fog are worked out once per vertex and interpolated across the triangle. The
    /// wrap term maps a surface facing the light to 1, one side-on to 0.45 (0.2025 after squaring),
    /// and reaches 0 only at a cosine near -0.82. The mat4 attribute occupies locations 3 to 6,
    /// which is why the instance colour sits at 7 and the texture coordinate at 8; the vertex setup
    /// must use the same numbers.
    /// </summary>
    const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in mat4 instanceModel;
        layout(location = 7) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // mode (0 off, 1 linear, 2 exp, 3 exp2), start, end, density
        uniform vec3 eye;
        uniform float unlit;
        out vec4 fragColor;
        #ifdef TEXTURED
        layout(location = 8) in vec2 vertexTexCoord;
        out vec2 fragUv;
        #endif
        void main() {
            #ifdef TEXTURED
            fragUv = vertexTexCoord;
            #endif
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            // Cofactor matrix: normals stay perpendicular under non-uniform scale.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = sign(dot(m[0], cross(m[1], m[2])));
            vec3 n = normalize(cof * vertexNormal * handed);
            vec4 albedo = vertexColor * instanceColor;
            vec3 base = albedo.rgb;
            float wrap = clamp(dot(n, -lightDir) * 0.55 + 0.45, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = eye - world.xyz;
            float d = length(toEye);
            float rim = pow(1.0 - clamp(dot(n, toEye / max(d, 0.0001)), 0.0, 1.0), 4.0) * 0.25;
            // Capped so bright palette ambients do not wash colours out to white.
            vec3 lit = base * min(ambient + lightColor * wrap * wrap, vec3(1.2)) + rim * (lightColor * 0.5 + base * 0.5);
            vec3 c = mix(lit, base, unlit);
            float f = 0.0;
            if (fogParams.x == 1.0) f = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            else if (fogParams.x == 2.0) f = 1.0 - exp(-fogParams.w * d);
            else if (fogParams.x == 3.0) f = 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
            fragColor = vec4(mix(c, fogColor, f), albedo.a);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The interpolated colour already includes fog, so in the textured variant the texture
    /// multiplies the fogged result, alpha included.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        void main() {
            #ifdef TEXTURED
            finalColor = fragColor * texture(texture0, fragUv);
            #else
            finalColor = fragColor;
            #endif
        }
        """;

    public readonly Shader shader;
    /// <summary>
    /// GL keeps uniform locations fixed once a program is linked, so one lookup per name in the
    /// constructor serves every later frame.
    /// </summary>
    readonly int m_ViewProjection, m_LightDir, m_LightColor, m_AmbientSky, m_AmbientGround, m_FogColor, m_FogParams, m_Eye, m_Unlit;

    /// <summary>The plain variant, or with <paramref name="textured"/> one that multiplies the material's texture in.</summary>
    public SceneShader(bool textured = false)
    {
        // An empty define leaves both sources unchanged. Both stages must get the same define,
        // because fragUv is declared in each only under TEXTURED.
        string define = textured ? "#define TEXTURED\n" : "";
        // GLSL wants #version first: the define goes right after it.
        static string With(string src, string d) => src.Replace("#version 330\n", "#version 330\n" + d);
        shader = Raylib.LoadShaderFromMemory(With(Vertex, define), With(Fragment, define));
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile (GLSL 330 needed).");
        m_ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        m_LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        m_LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        m_AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        m_FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        m_FogParams = Raylib.GetShaderLocation(shader, "fogParams");
        m_Eye = Raylib.GetShaderLocation(shader, "eye");
        m_Unlit = Raylib.GetShaderLocation(shader, "unlit");
    }

    /// <summary>Binds the shader with this frame's camera, light and environment.</summary>
    public void Begin(in FrameView view, Light light, RenderEnvironment env)
    {
        Rlgl.EnableShader(shader.Id);
        // System.Numerics multiplies row vectors and keeps translation in the fourth row, while
        // the shader computes viewProjection * world with a column vector. Without the transpose,
        // translation and perspective would land in the wrong elements.
        Raylib.SetShaderValueMatrix(shader, m_ViewProjection, Matrix4x4.Transpose(view.viewProjection));
        // This is the direction the light travels; the shader negates it to point towards the
        // light. With no light, a fixed slanting direction and a 0.8 grey stand in.
        Vector3 dir = light != null ? Vector3.Normalize(light.direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Vector3 lc = light != null ? Rgb(light.color) * light.intensity : new Vector3(0.8f);
        Set(m_LightDir, dir);
        Set(m_LightColor, lc);
        Set(m_AmbientSky, Rgb(env.ambientLight) * env.ambientIntensity);
        Set(m_AmbientGround, Rgb(env.ambientGroundColor) * env.ambientIntensity);
        Set(m_FogColor, Rgb(env.fogColor));
        // These numbers are the ones the vertex shader compares fogParams.x with, so both sides
        // must change together. In linear mode, start 10 and end 50 give a point 30 units away a
        // fog share of (30 - 10) / 40 = 0.5.
        float mode = !env.fog ? 0f : env.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        Raylib.SetShaderValue(shader, m_FogParams, new Vector4(mode, env.fogStartDistance, env.fogEndDistance, env.fogDensity), ShaderUniformDataType.Vec4);
        Set(m_Eye, view.eye);
        // Clears an unlit value left in the program by an earlier draw.
        SetUnlit(false);
    }

    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(shader, m_Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Drops alpha and does not clamp, so values above 1 reach the shader intact.
    /// </summary>
    public static Vector3 Rgb(PaintArena.Engine.Color c) => new(c.r, c.g, c.b);
    public static RlColor ToRl(PaintArena.Engine.Color c)
        => new(PaintArena.Engine.Color.ToByte(c.r), PaintArena.Engine.Color.ToByte(c.g), PaintArena.Engine.Color.ToByte(c.b), PaintArena.Engine.Color.ToByte(c.a));

    /// <summary>
    /// Deletes a GL program, so it has to run while the window's context still exists.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>
/// The camera of one frame. The view-projection takes left-handed world points straight to
/// OpenGL clip space: the Z mirror into a right-handed frame is folded into it, so vertex data
/// stays in world coordinates (and triangles are reversed on upload, see <see cref="GpuMesh"/>).
/// </summary>
public readonly struct FrameView
{
    public readonly Matrix4x4 view, projection, viewProjection;
    public readonly Vector3 eye, forward, right, up;
    public readonly int width, height;
    /// <summary>Pixels covered by one world unit one unit in front of the eye (perspective).</summary>
    public readonly float pixelsPerUnitAtOne;

    static readonly Vector3 s_DefaultEye = new(0f, 9f, -12f);

    /// <summary>
    /// Used without a camera: the eye is 15 units from the world origin and faces it, with the
    /// fallback lens of 60 degrees, near 0.3 and far 500.
    /// </summary>
    public static FrameView Default(int width, int height)
        => new(null, s_DefaultEye, Quaternion.LookRotation(-s_DefaultEye, Vector3.UnitY), width, height);

    public FrameView(Camera cam, int width, int height) : this(cam, cam.viewPosition, cam.viewRotation, width, height) { }

    FrameView(Camera cam, Vector3 eye, Quaternion rot, int width, int height)
    {
        this.width = width; this.height = height;
        this.eye = eye;
        forward = Vector3.Transform(Vector3.UnitZ, rot);
        right = Vector3.Transform(Vector3.UnitX, rot);
        up = Vector3.Transform(Vector3.UnitY, rot);
        // The inverse of the camera's placement: move the eye to the origin, then undo its
        // rotation. The conjugate is the inverse only for a unit quaternion.
        view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        float aspect = (float)width / Math.Max(1, height);
        float n = cam?.nearClipPlane ?? 0.3f, f = cam?.farClipPlane ?? 500f;
        var p = new Matrix4x4();
        if (cam != null && cam.orthographic)
        {
            float hh = cam.orthographicSize, hw = hh * aspect;
            // Depth runs from -1 at the near plane to +1 at the far plane, and w stays 1. The
            // orthographic size is half the visible height.
            p.M11 = 1f / hw; p.M22 = 1f / hh; p.M33 = 2f / (f - n); p.M43 = -(f + n) / (f - n); p.M44 = 1f;
        }
        else
        {
            float t = 1f / MathF.Tan((cam?.fieldOfView ?? 60f) * 0.5f * MathF.PI / 180f);
            // M34 = 1 copies the positive forward distance into w, which is what accepts
            // left-handed view space. At z = n the depth comes to -n / n = -1, and at z = f to +1.
            p.M11 = t / aspect; p.M22 = t; p.M33 = (f + n) / (f - n); p.M34 = 1f; p.M43 = -2f * f * n / (f - n);
        }
        // At 60 degrees and 1080 pixels this is about 1.732 * 540 = 935, to be divided by depth
        // for farther points. An orthographic size of 5 gives 108 at any depth.
        pixelsPerUnitAtOne = cam != null && cam.orthographic ? height * 0.5f / cam.orthographicSize : p.M22 * height * 0.5f;
        projection = p;
        viewProjection = view * projection;
    }
}
