using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"TileMap": the demo tile map with the player, who buys the next tiles with coins by
/// standing on their yellow pads.</summary>
static class TileMapScene
{
    public const string Name = "TileMap";
    /// <summary>The middle of the four tiles open from the start.</summary>
    public static readonly Vector3 PlayerStart = new(9f, 0f, 3f);

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    static void Build()
    {
        var main = DemoLook.BrainCamera(new Color(0.55f, 0.78f, 0.95f), 1f).gameObject;
        DemoLook.Shape("Water", Mesh.Cube, new Color(0.38f, 0.68f, 0.9f), new Vector3(9f, -1.2f, 12f), new Vector3(120f, 1f, 120f)).castShadows = false;

        if (!DemoLook.TryRead(() => MapContent.Build(MapContent.DEMO_MAP), "The map", out _)) return;

        // A fresh save has no coins, and the pads want some.
        new GameObject("DemoCoins").AddComponent<DemoCoins>();
        var player = CharacterTemplates.Player.Instantiate(PlayerStart, Quaternion.Identity);
        var target = new GameObject("ViewTarget").AddComponent<ViewTarget>();
        target.Player = player.transform;
        DemoLook.Follow("FollowCamera", target.transform, new Vector3(0f, 22f, -17f), 0.2f);

        var canvas = UIFactory.CreateCanvas("ControlsCanvas", 0);
        Joystick.Create(canvas.transform, 140f);
        // Until somebody touches the screen, walk to the pad of the tiles on the left.
        main.AddComponent<DemoTouch>().Path = new DemoTouch.Key[]
        {
            new(0.5f, new Vector2(0.5f, 0.35f)),
            new(0.8f, new Vector2(0.5f, 0.35f)),
            new(1.1f, new Vector2(0.38f, 0.3f)),
            new(2.0f, new Vector2(0.38f, 0.3f), true),
        };
    }

    /// <summary>What the view follows: the player, held nearer the map's middle across a window
    /// narrower than square, so the pads on both sides stay in sight wherever the player walks.</summary>
    internal sealed class ViewTarget : Behaviour
    {
        public Transform Player;

        protected override void LateUpdate()
        {
            if (Player == null) return;
            var p = Player.position;
            // The start stands on the map's middle line.
            float middle = PlayerStart.X;
            transform.position = new Vector3(middle + (p.X - middle) * Math.Clamp(DemoLook.WindowAspect, 0f, 1f), p.Y, p.Z);
        }
    }
}
