using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"Motion": pinwheels that spin in real time while the game runs in slow motion, and a pulsing button.</summary>
static class MotionScene
{
    public const string Name = "Motion";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    static void Build()
    {
        var camera = DemoLook.Camera(new Vector3(0, 0.5f, -FitWheels.NEAREST), new Vector3(0, 0.5f, 0), FitWheels.FOV);
        var colors = new[] { new Color(0.95f, 0.3f, 0.35f), new Color(0.25f, 0.6f, 0.98f), new Color(1f, 0.8f, 0.2f) };
        for (int w = 0; w < 3; w++)
        {
            var wheel = new GameObject("Pinwheel" + w);
            wheel.transform.position = new Vector3(0, 3.4f - w * 3f, 0);
            var spin = wheel.AddComponent<RotateTransform>();
            spin.m_RotationSpeed = 40f + 40f * w;
            for (int b = 0; b < 4; b++)
            {
                var blade = DemoLook.Shape("Blade", Mesh.Cube, colors[(w + b) % 3], Vector3.Zero, new Vector3(2.4f, 0.5f, 0.3f), wheel.transform);
                blade.transform.localRotation = Quaternion.Euler(0, 0, b * 45f);
            }
            DemoLook.Shape("Hub", Mesh.Sphere, Color.white, new Vector3(0, 0, -0.2f), new Vector3(0.5f), wheel.transform);
        }
        // Slow motion shows that the spin runs on real time.
        new GameObject("SlowMotion").AddComponent<SlowMotion>();

        var canvas = UIFactory.CreateCanvas("Canvas");
        // PLAY plays: it leaves the demo for the game, as Escape does.
        var button = UIFactory.CreateButton("Play", canvas.transform, "PLAY", () => SceneManager.LoadScene(SceneContent.Battle));
        button.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(420, 140), new Vector2(0, 110));
        var pulse = button.gameObject.AddComponent<Pulse>();
        pulse.scaleUpTo = new Vector2(1.12f, 1.12f);
        pulse.scaleUpTime = 0.45f;
        pulse.scaleDownTo = new Vector2(0.95f, 0.95f);
        pulse.scaleDownTime = 0.45f;
        var fit = camera.gameObject.AddComponent<FitWheels>();
        fit.Caption = DemoLook.Caption("The pinwheels keep spinning in slow motion").rectTransform;
        fit.Button = pulse;
    }

    /// <summary>Stands the camera so that the wheels' column fills the room between the caption and the
    /// button at its largest pulse, on any window shape; never nearer than <see cref="NEAREST"/>.</summary>
    internal sealed class FitWheels : Behaviour
    {
        public const float NEAREST = 19.5f, FOV = 45f;
        /// <summary>The column's top and bottom: the outer wheels' hubs plus a blade and a little air.</summary>
        public const float TOP = 3.4f + 1.5f, BOTTOM = -2.6f - 1.5f;
        public RectTransform Caption;
        public Pulse Button;

        protected override void LateUpdate()
        {
            float height = Screen.height;
            var button = Button.GetComponent<RectTransform>();
            var b = button.screenRect;
            float scale = button.transform.localScale.Y;
            float low = b.yMin + (scale > 0f ? b.height / scale : b.height) * MathF.Max(1f, Button.scaleUpTo.Y);
            float high = Caption.screenRect.yMin;
            if (height <= 0f || high <= low) return;
            float tan = MathF.Tan(FOV * MathF.PI / 360f);
            float distance = MathF.Max(NEAREST, (TOP - BOTTOM) * height / ((high - low) * 2f * tan));
            float pixelsPerUnit = height / (2f * distance * tan);
            // The column's middle on the room's middle.
            float y = (TOP + BOTTOM) * 0.5f - ((high + low) * 0.5f - height * 0.5f) / pixelsPerUnit;
            transform.position = new Vector3(0f, y, -distance);
        }
    }

    /// <summary>Runs the scene at a quarter speed and gives normal time back when the scene goes.
    /// Services that give the game back its normal speed (the social SDK's start) are followed by
    /// slow motion again; a pause (time scale 0) is left alone.</summary>
    sealed class SlowMotion : Behaviour
    {
        const float SCALE = 0.25f;

        protected override void Update()
        {
            if (Time.timeScale == 1f) Time.timeScale = SCALE;
        }

        protected override void OnDestroy()
        {
            if (Time.timeScale == SCALE) Time.timeScale = 1f;
        }
    }
}
