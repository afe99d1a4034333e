/*
 * Shows a running scene without its own meshes or materials: each active child of a root object
 * becomes a cube or a sphere at the child's world transform, on a flat ground under a fixed
 * camera. Render walks the active scene every frame and passes each shape to Draw, which recolours
 * the one shared material. The constructor loads GPU resources, so it needs an open window, and
 * Dispose releases the meshes and the shader.
 */
using System.Numerics;
using PaintArena.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Mesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace PaintArena.Desktop;

/// <summary>Draws every root object's children as lit shapes on a ground; enough to see the
/// runtime move until the scene renderer draws real render components.</summary>
public sealed class PlaceholderRenderer : ISceneRenderer
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        void main() {
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Brightness falls from 1.10 times the colour on a face turned to the light down to 0.45 on
    /// one turned away, so unlit sides keep their hue.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec3 light = normalize(vec3(-0.4, 1.0, -0.6));
            float d = max(dot(normalize(fragNormal), light), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.65 * d), 1.0);
        }
        """;

    static readonly RlColor[] s_Palette =
    {
        new(235, 64, 52, 255), new(52, 152, 235, 255), new(250, 200, 40, 255),
    };

    readonly Shader m_Shader;
    readonly Mesh m_Cube, m_Sphere, m_Ground;
    Material m_Material;

    public PlaceholderRenderer()
    {
        m_Shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        m_Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        m_Sphere = Raylib.GenMeshSphere(0.6f, 24, 24);
        m_Ground = Raylib.GenMeshPlane(12f, 12f, 1, 1);
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
    }

    public void Render(Runtime runtime, int width, int height)
    {
        Raylib.ClearBackground(new RlColor(150, 205, 245, 255));
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 5f, 7f),
            Target = new Vector3(0f, 0.4f, 0f),
            Up = Vector3.UnitY,
            FovY = 45f,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        // Mirroring Z flips the winding of every triangle.
        Rlgl.DisableBackfaceCulling();
        Draw(m_Ground, Matrix4x4.Identity, new RlColor(120, 200, 120, 255));
        // Counts the active children only. The shape repeats every 2 and the colour every 3, so 0
        // is a red cube, 1 a blue sphere, 2 a yellow cube and 3 a red sphere; hiding a child
        // shifts those after it.
        int n = 0;
        foreach (var root in runtime.Scenes.ActiveScene.GetRootGameObjects())
        {
            for (int i = 0; i < root.transform.childCount; i++)
            {
                var t = root.transform.GetChild(i);
                if (!t.gameObject.activeInHierarchy) continue;
                // The world is left-handed; raylib is right-handed: mirror Z.
                var m = t.localToWorldMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
                Draw(n % 2 == 0 ? m_Cube : m_Sphere, m, s_Palette[n % s_Palette.Length]);
                n++;
            }
        }
        Raylib.EndMode3D();
        Raylib.DrawText("PaintArena", 16, 16, 28, RlColor.White);
    }

    void Draw(Mesh mesh, Matrix4x4 rowMajorWorld, RlColor color)
    {
        // Maps is a pointer into the shared material, so the colour must be set before each draw;
        // raylib hands it to the shader as colDiffuse.
        unsafe { m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = color; }
        // raylib takes column-vector matrices: transpose System.Numerics' row-vector form.
        Raylib.DrawMesh(mesh, m_Material, Matrix4x4.Transpose(rowMajorWorld));
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(m_Cube);
        Raylib.UnloadMesh(m_Sphere);
        Raylib.UnloadMesh(m_Ground);
        Raylib.UnloadShader(m_Shader);
    }
}
