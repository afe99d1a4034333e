/*
 * Registers one template per hat, plus the bust, when the module loads. Register hands Hat a name
 * and a builder; Hat wraps them in a factory that makes an empty root and lets the builder hang
 * its shapes on it through Part. Colours come from Mat, which keeps one shared material per name,
 * so hats that ask for "Red" or "Gold" use the same one. Positions are offsets from the head's
 * centre at the root's origin, and +Z is a hat's front.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The shop's hats, built from primitive shapes around a head's centre (a head is 0.42 across),
/// and the bust they are shown on. Registered as templates "Hat.&lt;Name&gt;" and "ShopBust";
/// the catalogue names them.
/// </summary>
public static class HatModels
{
    public const string BUST_TEMPLATE = "ShopBust";
    public const string PREFIX = "Hat.";

    static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// The module initializer runs before other code in the module is used, so the names are known
    /// by the time ShopCatalogue looks them up. The lambdas only describe the shapes; they make
    /// objects and materials when a factory is called.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Hat("Cap", h =>
        {
            var red = Mat("Red", new Color(0.9f, 0.2f, 0.22f));
            Part(h, "Crown", PrimitiveType.Sphere, red, new(0f, 0.09f, 0f), new(0.45f, 0.3f, 0.45f));
            // The peak's +Z offset sets the front of the hat; the wizard's star is pushed the same
            // way.
            Part(h, "Peak", PrimitiveType.Cylinder, red, new(0f, 0.1f, 0.2f), new(0.3f, 0.012f, 0.24f));
            Part(h, "Button", PrimitiveType.Sphere, Mat("White", Color.white), new(0f, 0.24f, 0f), new(0.05f, 0.05f, 0.05f));
        });
        Hat("Beanie", h =>
        {
            var teal = Mat("Teal", new Color(0.12f, 0.7f, 0.68f));
            Part(h, "Knit", PrimitiveType.Sphere, teal, new(0f, 0.08f, 0f), new(0.47f, 0.36f, 0.47f));
            Part(h, "Fold", PrimitiveType.Cylinder, Mat("White", Color.white), new(0f, 0.06f, 0f), new(0.47f, 0.035f, 0.47f));
            Part(h, "Pompom", PrimitiveType.Sphere, Mat("White", Color.white), new(0f, 0.28f, 0f), new(0.12f, 0.12f, 0.12f));
        });
        Hat("TopHat", h =>
        {
            var black = Mat("Black", new Color(0.12f, 0.12f, 0.15f));
            Part(h, "Brim", PrimitiveType.Cylinder, black, new(0f, 0.15f, 0f), new(0.5f, 0.012f, 0.5f));
            Part(h, "Tube", PrimitiveType.Cylinder, black, new(0f, 0.3f, 0f), new(0.3f, 0.15f, 0.3f));
            // The band is a touch wider than the tube, 0.305 against 0.3, so it shows outside the
            // tube's surface instead of being buried in it.
            Part(h, "Band", PrimitiveType.Cylinder, Mat("Red", new Color(0.9f, 0.2f, 0.22f)), new(0f, 0.19f, 0f), new(0.305f, 0.03f, 0.305f));
        });
        Hat("PartyHat", h =>
        {
            Part(h, "Cone", PrimitiveType.Cone, Mat("Pink", new Color(1f, 0.4f, 0.7f)), new(0f, 0.33f, 0f), new(0.3f, 0.42f, 0.3f));
            Part(h, "Pompom", PrimitiveType.Sphere, Mat("Yellow", new Color(1f, 0.9f, 0.25f)), new(0f, 0.55f, 0f), new(0.09f, 0.09f, 0.09f));
        });
        Hat("Cowboy", h =>
        {
            var brown = Mat("Brown", new Color(0.55f, 0.34f, 0.18f));
            Part(h, "Brim", PrimitiveType.Cylinder, brown, new(0f, 0.13f, 0f), new(0.64f, 0.014f, 0.64f));
            Part(h, "Crown", PrimitiveType.RoundedCube, brown, new(0f, 0.23f, 0f), new(0.3f, 0.2f, 0.34f));
            Part(h, "Band", PrimitiveType.Cylinder, Mat("Black", new Color(0.12f, 0.12f, 0.15f)), new(0f, 0.15f, 0f), new(0.33f, 0.02f, 0.33f));
        });
        Hat("Crown", h =>
        {
            var gold = Mat("Gold", Gold);
            Part(h, "Ring", PrimitiveType.Cylinder, gold, new(0f, 0.2f, 0f), new(0.36f, 0.06f, 0.36f));
            for (int i = 0; i < 5; i++)
            {
                // Five spikes share a full turn, so they stand 72 degrees apart, and spike 0 is at
                // the front (angle 0 gives x 0, z 0.15).
                float a = i * MathF.Tau / 5f;
                var at = new Vector3(MathF.Sin(a) * 0.15f, 0.32f, MathF.Cos(a) * 0.15f);
                Part(h, "Spike" + i, PrimitiveType.Cone, gold, at, new(0.09f, 0.14f, 0.09f));
                // The product drops the spike's height and pushes it outward by a fifth, and the
                // sum sets the ring's height: spike 0 at (0, 0.32, 0.15) puts its gem at (0, 0.2,
                // 0.18).
                Part(h, "Gem" + i, PrimitiveType.Sphere, Mat("Ruby", new Color(0.85f, 0.1f, 0.3f)), at * new Vector3(1.2f, 0f, 1.2f) + new Vector3(0f, 0.2f, 0f), new(0.05f, 0.05f, 0.05f));
            }
        });
        Hat("Viking", h =>
        {
            Part(h, "Helmet", PrimitiveType.Sphere, Mat("Steel", new Color(0.62f, 0.66f, 0.72f)), new(0f, 0.07f, 0f), new(0.47f, 0.38f, 0.47f));
            Part(h, "Rim", PrimitiveType.Cylinder, Mat("Gold", Gold), new(0f, 0.07f, 0f), new(0.48f, 0.03f, 0.48f));
            var horn = Mat("Horn", new Color(0.98f, 0.94f, 0.82f));
            // The horns mirror each other: opposite x and opposite roll about Z. Change both
            // together.
            Part(h, "LeftHorn", PrimitiveType.Cone, horn, new(-0.26f, 0.22f, 0f), new(0.1f, 0.24f, 0.1f), new(0f, 0f, 35f));
            Part(h, "RightHorn", PrimitiveType.Cone, horn, new(0.26f, 0.22f, 0f), new(0.1f, 0.24f, 0.1f), new(0f, 0f, -35f));
        });
        Hat("Halo", h =>
        {
            // Unlit shading keeps the beads at their own colour whatever the scene's light does.
            var glow = Mat("Halo", new Color(1f, 0.95f, 0.55f), ShadingMode.Unlit);
            for (int i = 0; i < 14; i++)
            {
                // Fourteen beads on a circle of radius 0.17 lie about 0.076 apart and are 0.07
                // wide, so they read as a nearly closed ring.
                float a = i * MathF.Tau / 14f;
                Part(h, "Bead" + i, PrimitiveType.Sphere, glow, new(MathF.Sin(a) * 0.17f, 0.36f, MathF.Cos(a) * 0.17f), new(0.07f, 0.05f, 0.07f));
            }
        });
        Hat("Wizard", h =>
        {
            var purple = Mat("Purple", new Color(0.42f, 0.25f, 0.78f));
            Part(h, "Brim", PrimitiveType.Cylinder, purple, new(0f, 0.13f, 0f), new(0.56f, 0.012f, 0.56f));
            Part(h, "Cone", PrimitiveType.Cone, purple, new(0f, 0.43f, 0f), new(0.36f, 0.6f, 0.36f));
            Part(h, "Star", PrimitiveType.Sphere, Mat("Gold", Gold), new(0f, 0.4f, 0.13f), new(0.07f, 0.07f, 0.04f));
        });

        Templates.Register(BUST_TEMPLATE, () =>
        {
            // The head is centred on the root, the same origin the hats are measured from, so a
            // hat placed at the bust's origin sits on the head without a further offset.
            var root = new GameObject(BUST_TEMPLATE);
            var body = Mat("Bust", new Color(0.95f, 0.95f, 0.98f));
            BattleLook.Part("Head", root.transform, PrimitiveType.Sphere, BattleLook.Skin, Vector3.Zero, new(0.42f, 0.42f, 0.42f));
            // The face looks at the camera: the hats are turned half round on the stand.
            BattleLook.Part("Nose", root.transform, PrimitiveType.Sphere, BattleLook.Skin, new(0f, 0f, -0.2f), new(0.09f, 0.09f, 0.09f));
            BattleLook.Part("Shoulders", root.transform, PrimitiveType.Capsule, body, new(0f, -0.34f, 0f), new(0.66f, 0.16f, 0.46f));
            return root;
        });
    }

    public static string TemplateName(string hat) => PREFIX + hat;

    /// <summary>
    /// The name serves both as the template's key and as the root object's name, each with the
    /// prefix added.
    /// </summary>
    static void Hat(string name, Action<Transform> build)
        => Templates.Register(TemplateName(name), () =>
        {
            var root = new GameObject(TemplateName(name));
            build(root.transform);
            return root;
        });

    /// <summary>
    /// Colour and shading are applied only when the material is first made. A later call with the
    /// same name gets the existing one and its own colour is ignored, so a new shade needs a new
    /// name. The "Hat" in front of the key keeps these apart from materials named elsewhere, such
    /// as the shop's floor.
    /// </summary>
    static Material Mat(string name, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        string key = "Hat" + name;
        if (Materials.TryGet(key, out var m)) return m;
        m = Materials.Get(key);
        m.color = color;
        m.shading = shading;
        return m;
    }

    /// <summary>
    /// Hat parts go through here so that they are made with shadows off; a null euler is passed on
    /// for parts that need no turn.
    /// </summary>
    static void Part(Transform parent, string name, PrimitiveType shape, Material material, Vector3 at, Vector3 scale, Vector3? euler = null)
        => BattleLook.Part(name, parent, shape, material, at, scale, euler, shadows: false);
}
