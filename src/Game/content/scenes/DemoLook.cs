using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>Camera, light and simple shapes shared by the play modules' demo scenes.</summary>
static class DemoLook
{
    public static Camera Camera(Vector3 eye, Vector3 target, float fov = 50f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.62f, 0.8f, 0.95f);
        go.transform.position = eye;
        go.transform.rotation = Quaternion.LookRotation(target - eye, Vector3.UnitY);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.intensity = 0.9f;
        sun.color = new Color(1f, 0.97f, 0.9f);
        return cam;
    }

    /// <summary>A main camera that a virtual camera places (through its brain), and the sun.</summary>
    public static Camera BrainCamera(Color background, float sunIntensity)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 300f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        go.AddComponent<CameraBrain>();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.intensity = sunIntensity;
        sun.color = new Color(1f, 0.97f, 0.9f);
        return cam;
    }

    /// <summary>A board in the scene under <paramref name="parent"/>: a world-space canvas of
    /// <paramref name="size"/> interface units, <paramref name="scale"/> world units each.</summary>
    public static GameObject Board(string name, Transform parent, Vector3 localPosition, Vector2 size, float scale)
    {
        var canvas = UIFactory.CreateCanvas(name);
        canvas.renderMode = RenderMode.WorldSpace;
        var go = canvas.gameObject;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = Vector3.One * scale;
        go.GetComponent<RectTransform>().sizeDelta = size;
        return go;
    }

    public static MeshRenderer Shape(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name, color);
        return r;
    }

    /// <summary>A line of text across the top of the screen.</summary>
    public static Text Caption(string text)
    {
        var canvas = UIFactory.CreateCanvas("DemoCanvas");
        var label = UIFactory.CreateText("Caption", canvas.transform, text, 60f);
        // One line under the corner buttons' row, shrinking rather than wrapping into it.
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 90), new Vector2(0, -215));
        label.wrap = false;
        label.autoSize = true;
        label.minFontSize = 30f;
        label.color = new Color(0.15f, 0.15f, 0.3f);
        label.fontStyle = FontStyle.Bold;
        return label;
    }
}
