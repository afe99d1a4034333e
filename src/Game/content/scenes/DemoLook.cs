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

    /// <summary>A fixed view that stands farther back, along its line of sight, on a window narrower
    /// than <paramref name="framedAspect"/>: what it frames stays whole on a tall window.</summary>
    public static Camera FittedCamera(Vector3 eye, Vector3 target, float fov, float framedAspect)
    {
        var cam = Camera(eye, target, fov);
        var fit = cam.gameObject.AddComponent<FitViewToWindow>();
        fit.Eye = eye;
        fit.Target = target;
        fit.FramedAspect = framedAspect;
        return cam;
    }

    sealed class FitViewToWindow : Behaviour
    {
        public Vector3 Eye, Target;
        public float FramedAspect;

        protected override void LateUpdate()
            => transform.position = Target + (Eye - Target) * PullBack(WindowAspect, FramedAspect);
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

    const float MAX_PULL_BACK = 1.8f;

    /// <summary>The window's width over its height (1 before it has a size).</summary>
    public static float WindowAspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    /// <summary>How far back a camera stands on a window of <paramref name="aspect"/>, as a factor of its
    /// offset: 1 on a window at least as wide as <paramref name="framedAspect"/> (width over height), the
    /// narrowest that frames the view whole; farther back on a taller one, so what lies beside the
    /// player stays in sight.</summary>
    public static float PullBack(float aspect, float framedAspect)
        => aspect >= framedAspect || aspect <= 0f ? 1f : MathF.Min(MAX_PULL_BACK, framedAspect / aspect);

    /// <summary>A follow view: <paramref name="offset"/> from <paramref name="target"/>, looking at it plus
    /// <paramref name="lookAt"/>; fitted to the window's shape.</summary>
    public static VirtualCamera Follow(string name, Transform target, Vector3 offset, float damping, Transform parent = null, Vector3 lookAt = default)
    {
        var follow = new GameObject(name).AddComponent<VirtualCamera>();
        if (parent != null) follow.transform.SetParent(parent, false);
        follow.Follow = target;
        follow.LookAt = target;
        follow.followOffset = offset;
        follow.lookAtOffset = lookAt;
        follow.followDamping = damping;
        follow.fieldOfView = 50f;
        var fit = follow.gameObject.AddComponent<FitFollowToWindow>();
        fit.Offset = offset;
        fit.LookAt = lookAt;
        return follow;
    }

    /// <summary>
    /// Fits a follow view to the window's shape, which can change at any time. On a window narrower
    /// than <see cref="FramedAspect"/> the view stands farther back and looks as much farther ahead,
    /// so what lies beside and before the target stays in sight and clear of the caption.
    /// </summary>
    public sealed class FitFollowToWindow : Behaviour
    {
        public Vector3 Offset;
        public Vector3 LookAt;
        /// <summary>The narrowest window (width over height) that frames the view whole as authored.</summary>
        public float FramedAspect = 1f;
        VirtualCamera m_View;

        protected override void Awake() => m_View = GetComponent<VirtualCamera>();

        protected override void LateUpdate()
        {
            float k = PullBack(WindowAspect, FramedAspect);
            m_View.followOffset = Offset * k;
            m_View.lookAtOffset = LookAt * k;
        }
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

    /// <summary>Reads what a demo is built from. A broken asset is logged (its file, field and problem)
    /// and the caption says what could not be read, so the window does not stay empty and silent.</summary>
    public static bool TryRead<T>(Func<T> read, string what, out T value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            Caption(what + " could not be read");
            value = default;
            return false;
        }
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
        // Readable over the scene's own boards too, which pass under it.
        label.outlineColor = new Color(1f, 1f, 1f, 0.85f);
        label.outlineWidth = 3f;
        return label;
    }
}
