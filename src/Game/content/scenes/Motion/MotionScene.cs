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
        // Far enough back that the three wheels sit between the caption and the button on any window shape.
        DemoLook.Camera(new Vector3(0, 0.5f, -19.5f), new Vector3(0, 0.5f, 0), 45f);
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
        var button = UIFactory.CreateButton("Play", canvas.transform, "PLAY");
        button.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(420, 140), new Vector2(0, 110));
        var pulse = button.gameObject.AddComponent<Pulse>();
        pulse.scaleUpTo = new Vector2(1.12f, 1.12f);
        pulse.scaleUpTime = 0.45f;
        pulse.scaleDownTo = new Vector2(0.95f, 0.95f);
        pulse.scaleDownTime = 0.45f;
        DemoLook.Caption("The pinwheels keep spinning in slow motion");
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
