/*
 * Builds two scenes in code, a small still picture and a crowded moving one, and registers both by
 * name. Both use Rig for camera and sun and Shape for their meshes. BuildBench creates its objects
 * first and then hands them as arrays to BenchDriver, which on each Update moves the characters,
 * launches bullets, repaints voxels and turns the HUD's values. A BenchBullet flies by itself, but
 * the driver decides when it has landed. Builder and driver share the voxel order z * 64 + x and
 * the grid size, so a change to either has to be made in both.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// Two scenes for the renderer, chosen with <c>--scene</c>: "RenderCheck", a still picture whose
/// pixels the window smoke test knows, and "RenderBench", a full arena at match load (64 x 64
/// voxels, six characters, 100 bullets with trails, splashes and a HUD) for frame timing.
/// </summary>
static class RenderScenes
{
    public const string Check = "RenderCheck";
    public const string Bench = "RenderBench";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Check, BuildCheck);
        SceneContent.Add(Bench, BuildBench);
    }

    static Material Mat(string name, Color c) => new(name, c);

    /// <summary>
    /// Adds a renderer and no collider, so scenes that need physics add their own boxes. The
    /// material is set as shared, which lets thousands of voxels use one. Position and scale are
    /// local to the parent, or world values without one.
    /// </summary>
    static MeshRenderer Shape(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Eye and rotation go to the virtual camera, while the main camera object gets only the field
    /// of view and a CameraBrain.
    /// </summary>
    static void Rig(Vector3 eye, Vector3 target, float fov)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = fov;
        camGo.AddComponent<CameraBrain>();
        var vc = new GameObject("DefaultCamera").AddComponent<VirtualCamera>();
        vc.fieldOfView = fov;
        vc.transform.position = eye;
        // Needs an eye that differs from the target and a view that is not straight up or down,
        // since the direction would then be zero or parallel to the up vector.
        vc.transform.rotation = Quaternion.LookRotation(target - eye, Vector3.UnitY);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(55f, -35f, 0f);
        sun.intensity = 0.85f;
        sun.color = new Color(1f, 0.97f, 0.9f);
    }

    /// <summary>Sky above, a red cube in the middle, a green ball to the right (+X), a chequered ground, a yellow bar at the bottom.</summary>
    static void BuildCheck()
    {
        Rig(new Vector3(0, 2.5f, -7f), new Vector3(0, 0.3f, 0), 45f);
        var checker = new Color[16 * 16];
        // Adding column and row shifts every second row by one. Pixel 16 is column 0, row 1, sum
        // 1, so it is tinted; pixel 17 has sum 2 and is white. The column alone would give
        // stripes.
        for (int i = 0; i < checker.Length; i++) checker[i] = ((i % 16) + (i / 16)) % 2 == 0 ? Color.white : new Color(0.85f, 0.9f, 0.85f);
        var groundMat = Mat("Ground", new Color(0.55f, 0.8f, 0.5f));
        groundMat.mainTexture = Texture.FromPixels("Checker", 16, 16, checker);
        Shape("Ground", Mesh.Plane, groundMat, new Vector3(0, -0.75f, 0), new Vector3(3, 1, 3));
        // Centred at -1.25 and 1 high, the box has its top at -0.75, level with the drawn ground.
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(30f, 1f, 30f);
        floor.transform.position = new Vector3(0, -1.25f, 0);
        // Cube and ball both rest on the ground at -0.75: the cube reaches 0.75 down from 0, the
        // ball 0.25 down from -0.5.
        Shape("RedCube", Mesh.Cube, Mat("Red", new Color(0.9f, 0.1f, 0.12f)), Vector3.Zero, new Vector3(1.5f));
        Shape("GreenBall", Mesh.Sphere, Mat("Green", new Color(0.15f, 0.8f, 0.25f)), new Vector3(0.95f, -0.5f, -1.1f), new Vector3(0.5f));
        var canvas = UIFactory.CreateCanvas("Canvas");
        var bar = UIFactory.CreateImage("Bar", canvas.transform, new Color(1f, 0.85f, 0.1f), default, Sprite.Builtin.RoundedRectangle);
        bar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 160), new Vector2(0, 80));
        var label = UIFactory.CreateText("Label", bar.transform, "PaintArena", 72f);
        label.rectTransform.Stretch();
        label.color = new Color(0.2f, 0.15f, 0.3f);
        label.fontStyle = FontStyle.Bold;
    }

    static void BuildBench()
    {
        // The camera looks at a point about 71 units away, just short of where the fog starts; the
        // arena's far corners, about 97 away, lie a little inside it.
        RenderSettings.fogStartDistance = 75f;
        RenderSettings.fogEndDistance = 170f;
        // BenchDriver repeats this 64 in m_Hop and in Paint, so a new size has to go there as
        // well.
        const int size = 64;
        float half = size * 0.5f;
        Rig(new Vector3(0, 52f, -44f), new Vector3(0, 0, 4f), 50f);

        Shape("Ground", Mesh.Plane, Mat("Ground", new Color(0.45f, 0.75f, 0.55f)), new Vector3(0, -0.05f, 0), new Vector3(30, 1, 30)).castShadows = false;
        var arenaTop = new GameObject("ArenaTop").AddComponent<BoxCollider>();
        // The top of this box is at 0.46, the same height as the tops of the voxels, which are
        // 0.92 high and centred on 0.
        arenaTop.size = new Vector3(size, 1f, size);
        arenaTop.transform.position = new Vector3(0, -0.04f, 0);

        var palette = new[]
        {
            new Color(0.95f, 0.3f, 0.35f), new Color(0.25f, 0.6f, 0.98f), new Color(1f, 0.8f, 0.2f),
            new Color(0.45f, 0.85f, 0.4f), new Color(0.7f, 0.45f, 0.95f), new Color(1f, 0.55f, 0.2f),
        };
        var voxelMat = Mat("Voxel", Color.white);
        var arena = new GameObject("Arena");
        var voxels = new MeshRenderer[size * size];
        // Colours go through a property block for each renderer, so all voxels can keep the one
        // white material.
        var block = new MaterialPropertyBlock();
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                // The half unit puts each voxel in the middle of its cell: x runs from -31.5 to
                // 31.5. The scale of 0.92 leaves a gap of 0.08 between neighbours.
                var r = Shape("Voxel", Mesh.RoundedCube, voxelMat, new Vector3(x - half + 0.5f, 0f, z - half + 0.5f), new Vector3(0.92f), arena.transform);
                r.castShadows = false;
                // A picture of six colour regions, like a level's.
                int region = (int)((MathF.Atan2(z - half, x - half) + MathF.PI) / MathF.Tau * 6f) % 6;
                // The region above is the angle around the centre scaled to 0 to 6, where % 6
                // folds an exact 6 back to 0. Cells within about 7.7 of the centre take colour 2
                // whatever their angle: (7, 3) gives 58 and is inside, (8, 0) gives 64 and is not.
                if ((x - half) * (x - half) + (z - half) * (z - half) < 60f) region = 2;
                block.SetColor("_Color", palette[region]);
                r.SetPropertyBlock(block);
                voxels[z * size + x] = r;
            }

        var characters = new Transform[6];
        var bodyMesh = Mesh.Capsule;
        var eyeMat = Mat("Eye", Color.white);
        for (int i = 0; i < 6; i++)
        {
            // Body and eyes hang under this empty root, so the driver moves a single transform.
            // The eyes sit at positive Z, the side that LookRotation turns to the running
            // direction.
            var root = new GameObject("Character" + i);
            var body = Shape("Body", bodyMesh, Mat("Body" + i, palette[i] * 0.9f), new Vector3(0, 1.4f, 0), new Vector3(1.1f, 0.9f, 1.1f), root.transform);
            // Each character has a material of its own, so this colour does not spread to the
            // others.
            body.sharedMaterial.color = Color.Lerp(palette[i], Color.white, 0.15f);
            Shape("EyeL", Mesh.Sphere, eyeMat, new Vector3(-0.22f, 1.95f, 0.45f), new Vector3(0.25f), root.transform).castShadows = false;
            Shape("EyeR", Mesh.Sphere, eyeMat, new Vector3(0.22f, 1.95f, 0.45f), new Vector3(0.25f), root.transform).castShadows = false;
            characters[i] = root.transform;
        }

        var bulletMat = Mat("Bullet", Color.white);
        var bullets = new BenchBullet[100];
        for (int i = 0; i < bullets.Length; i++)
        {
            var r = Shape("Bullet", Mesh.Sphere, bulletMat, Vector3.Zero, new Vector3(0.45f));
            var c = palette[i % 6];
            block.SetColor("_Color", c * 1.2f);
            r.SetPropertyBlock(block);
            // The trail has to be added before BenchBullet, whose Awake looks it up.
            var trail = r.gameObject.AddComponent<TrailRenderer>();
            trail.time = 0.35f;
            trail.startWidth = 0.4f;
            trail.endWidth = 0.05f;
            trail.minVertexDistance = 0.3f;
            trail.startColor = new Color(c.r, c.g, c.b, 0.6f);
            trail.endColor = new Color(c.r, c.g, c.b, 0f);
            bullets[i] = r.gameObject.AddComponent<BenchBullet>();
            bullets[i].colorIndex = i % 6;
        }

        var splashes = new ParticleSystem[6];
        for (int i = 0; i < 6; i++)
        {
            var ps = new GameObject("Splash" + i).AddComponent<ParticleSystem>();
            ps.loop = true;
            ps.duration = 0.8f;
            // One burst of 14 in every loop of 0.8 seconds. Particles live 0.7 seconds at most, so
            // a burst is gone before the next.
            ps.bursts.Add(new ParticleBurst(0f, 14));
            ps.startSpeed = new FloatRange(3f, 6f);
            ps.startLifetime = new FloatRange(0.4f, 0.7f);
            ps.startSize = new FloatRange(0.3f, 0.55f);
            ps.gravityModifier = 1.2f;
            ps.shapeAngle = 40f;
            ps.startColor = palette[i];
            ps.endColor = new Color(1, 1, 1, 0);
            ps.endSizeMultiplier = 0.3f;
            splashes[i] = ps;
        }

        var hud = UIFactory.CreateCanvas("HUD");
        var progress = UIFactory.CreatePercentageBar("Progress", hud.transform, new Vector2(760, 70));
        progress.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(760, 70), new Vector2(0, -320));
        var title = UIFactory.CreateText("Level", hud.transform, "Level 3", 76f);
        title.fontStyle = FontStyle.Bold;
        title.outlineWidth = 4f;
        title.outlineColor = new Color(0, 0, 0, 0.3f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -215));
        var timer = UIFactory.CreateFilledImage("Timer", hud.transform, new Color(1f, 1f, 1f, 0.9f), new Vector2(120, 120), FillMethod.Radial360);
        timer.sprite = Sprite.Builtin.Circle;
        timer.rectTransform.Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-90, -240));
        var button = UIFactory.CreateButton("Boost", hud.transform, "BOOST", null, new Vector2(420, 150));
        button.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(420, 150), new Vector2(0, 150));

        // The driver's Update reads all of these arrays, so they must be filled in before its
        // first run. Characters and splashes share an index, and a bullet's colorIndex points into
        // palette.
        var driver = new GameObject("BenchDriver").AddComponent<BenchDriver>();
        driver.voxels = voxels;
        driver.palette = palette;
        driver.characters = characters;
        driver.bullets = bullets;
        driver.splashes = splashes;
        driver.progress = progress;
        driver.timer = timer;
        driver.half = half;
    }

    /// <summary>Moves the bench's crowd the way a match does: characters run, bullets fly and land, voxels change colour and hop.</summary>
    sealed class BenchDriver : Behaviour
    {
        public MeshRenderer[] voxels;
        public Color[] palette;
        public Transform[] characters;
        public BenchBullet[] bullets;
        public ParticleSystem[] splashes;
        public PercentageBar progress;
        public Image timer;
        public float half;
        readonly MaterialPropertyBlock m_Block = new();
        /// <summary>
        /// What is left of each voxel's hop, from 1 at the hit down to 0 at rest, in the same order
        /// as voxels.
        /// </summary>
        readonly float[] m_Hop = new float[64 * 64];
        /// <summary>
        /// Grows by one each frame and so changes which character fires a given bullet.
        /// </summary>
        int m_Next;

        /// <summary>
        /// Characters move first, so that bullets launched in the same frame start from their new
        /// places.
        /// </summary>
        protected override void Update()
        {
            // The framework asks for 60 frames a second at start; the bench measures the uncapped frame.
            Application.targetFrameRate = 1000;
            float t = Time.time;
            for (int i = 0; i < characters.Length; i++)
            {
                // Six characters are spaced 60 degrees apart and take about 15.7 seconds for a
                // round.
                float a = t * 0.4f + i * MathF.Tau / characters.Length;
                // Swings between 8 and 20, well inside the arena's half width of 32.
                float radius = 14f + 6f * MathF.Sin(t * 0.3f + i);
                var p = new Vector3(MathF.Cos(a) * radius, 0.45f, MathF.Sin(a) * radius);
                characters[i].position = p;
                // The direction along the circle for a growing angle; the slower change of the
                // radius is left out.
                characters[i].rotation = Quaternion.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
                splashes[i].transform.position = p * 0.6f + new Vector3(0, 0.5f, 0);
            }
            for (int i = 0; i < bullets.Length; i++)
            {
                var b = bullets[i];
                // Bullets are created not flying, so the first Update launches all of them. One
                // that lands below is launched again on the next frame.
                if (!b.flying)
                {
                    // Starting at a height of 2.05 keeps a new bullet above the landing height of
                    // 0.5.
                    var from = characters[(i + m_Next) % characters.Length].position + new Vector3(0, 1.6f, 0);
                    float ang = Rng.Range(0f, MathF.Tau);
                    // The fastest, steepest shot flies for about 2 seconds and 32 units, so from a
                    // radius of 20 it can come down outside the arena, where Paint ignores it.
                    b.Launch(from, new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * Rng.Range(8f, 16f) + new Vector3(0, Rng.Range(5f, 9f), 0));
                }
                else if (b.transform.position.Y < 0.5f)
                {
                    Paint(b.transform.position, b.colorIndex);
                    b.Land();
                }
            }
            for (int i = 0; i < m_Hop.Length; i++)
            {
                if (m_Hop[i] <= 0f) continue;
                // A hop lasts a third of a second. Clamping at 0 makes the last step write a
                // height of exactly 0, so the voxel ends at rest.
                m_Hop[i] = MathF.Max(0f, m_Hop[i] - Time.deltaTime * 3f);
                var tr = voxels[i].transform;
                var lp = tr.localPosition;
                // Half a sine wave: 0 at the hit, 0.5 at the middle, 0 again at the end.
                tr.localPosition = new Vector3(lp.X, MathF.Sin(m_Hop[i] * MathF.PI) * 0.5f, lp.Z);
            }
            m_Next++;
            // Sweeps from 0 to 100 in about 14 seconds, while the timer below fills in 5.
            progress.value = (t * 7f) % 100f;
            timer.fillAmount = (t * 0.2f) % 1f;
        }

        void Paint(Vector3 p, int colour)
        {
            // Undoes the placing of the voxels: X -31.2 gives 0.8 and so cell 0. A plain cast
            // would round -0.5 to 0 and paint the edge for a miss; Floor gives -1, which the next
            // line rejects.
            int x = (int)MathF.Floor(p.X + half), z = (int)MathF.Floor(p.Z + half);
            if (x < 0 || z < 0 || x >= 64 || z >= 64) return;
            int i = z * 64 + x;
            m_Block.SetColor("_Color", palette[colour]);
            voxels[i].SetPropertyBlock(m_Block);
            // A hit during a hop starts the hop over.
            m_Hop[i] = 1f;
        }
    }

    sealed class BenchBullet : Behaviour
    {
        public int colorIndex;
        public bool flying;
        Vector3 m_Velocity;
        TrailRenderer m_Trail;

        protected override void Awake() => m_Trail = GetComponent<TrailRenderer>();

        public void Launch(Vector3 from, Vector3 velocity)
        {
            transform.position = from;
            // Cleared after the move, or the trail would draw a streak from the last landing place
            // to the new start.
            m_Trail.Clear();
            m_Velocity = velocity;
            flying = true;
        }

        /// <summary>
        /// Only stops the flight; the bullet stays where it came down until the next Launch.
        /// </summary>
        public void Land() => flying = false;

        protected override void Update()
        {
            if (!flying) return;
            // Gravity changes the velocity before the position uses it, both scaled by the frame's
            // time, so the flight takes about as long at any frame rate.
            m_Velocity += new Vector3(0, -9.81f, 0) * Time.deltaTime;
            transform.position += m_Velocity * Time.deltaTime;
        }
    }
}
