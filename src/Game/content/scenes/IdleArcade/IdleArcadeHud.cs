/*
 * Fills the idle-arcade canvas with its world strip, status line, world number, upgrades button
 * and new-world popup, then leaves the running to the components it attaches. Build is called by
 * the scene after the joystick is on the same canvas, and only creates and wires objects. From
 * then on WorldProgress does the watching: each frame it compares the open zones with the whole
 * set, announces a finished world, waits, completes the level and switches to the running scene
 * again. The objects made here belong to the scene, so nothing in this class is kept from one
 * world to the next.
 */
using System.Globalization;
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The idle-arcade world's screen: a strip of world markers, and the step to the next world
/// once every plot of this one is open.</summary>
static class IdleArcadeHud
{
    /// <summary>
    /// Tied to the layout in Build: the start of -300 and the step of 150 centre exactly five
    /// markers on the 600-wide track, so another count needs new spacing too.
    /// </summary>
    const int MARKERS = 5;
    static readonly Color Done = new(0.3f, 0.75f, 0.4f), Ahead = new(0.55f, 0.58f, 0.68f), Goal = new(1f, 0.78f, 0.2f);

    public static void Build(Transform canvas)
    {
        var strip = UIFactory.CreateRect("WorldStrip", canvas, new Vector2(760f, 120f));
        strip.Place(new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -320f));
        var back = UIFactory.CreateImage("Track", strip.transform, new Color(1f, 1f, 1f, 0.6f), new Vector2(600f, 16f));
        back.raycastTarget = false;
        var fill = UIFactory.CreateFilledImage("Progress", strip.transform, Done, new Vector2(600f, 16f));
        fill.raycastTarget = false;

        // Built asleep, so the strip is set up once its markers are in place.
        strip.gameObject.SetActive(false);
        var handler = strip.gameObject.AddComponent<ZoningHandler>();
        handler.m_ProgressionImage = fill;
        for (int i = 0; i < MARKERS; i++)
        {
            var marker = UIFactory.CreateRect("World" + (i + 1), strip.transform, new Vector2(100f, 100f));
            // Marker 0 sits at -300 and marker 4 at -300 + 600 = 300, the two ends of the track;
            // marker 2 falls on its middle.
            marker.anchoredPosition = new Vector2(-300f + 150f * i, 0f);
            var element = marker.gameObject.AddComponent<ZoningElement>();
            element.m_Inactive = Dot("Ahead", marker.transform, Ahead, 84f).gameObject;
            element.m_Active = Dot("Done", marker.transform, Done, 84f).gameObject;
            element.m_Highlight = Dot("Goal", marker.transform, Goal, 100f).gameObject;
            // The goal dot is made last and would cover the other two. As first sibling it is
            // drawn before them, and being 100 wide against 84 it shows as a rim 8 units wide.
            element.m_Highlight.transform.SetAsFirstSibling();
            element.m_LevelNumber = UIFactory.CreateText("Number", marker.transform, "", 48f, new Vector2(100f, 100f), TextAnchor.MiddleCenter);
            element.m_LevelNumber.fontStyle = FontStyle.Bold;
            // Added from left to right, so an element's index in the list is one less than the
            // number in its object's name.
            handler.m_ZoningElements.Add(element);
        }
        strip.gameObject.SetActive(true);

        var status = UIFactory.CreateText("WorldStatus", canvas, "", 64f, new Vector2(1000f, 140f), TextAnchor.MiddleCenter);
        status.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 140f), new Vector2(0f, 300f));
        status.fontStyle = FontStyle.Bold;
        status.color = new Color(0.15f, 0.15f, 0.3f);
        status.raycastTarget = false;
        // The component's Update writes to m_Status without a null check, so the text has to be
        // handed over as soon as the component is added.
        canvas.gameObject.AddComponent<WorldProgress>().m_Status = status;

        var world = UIFactory.CreateText("WorldNumber", canvas, "WORLD #", 52f, new Vector2(400f, 80f), TextAnchor.MiddleCenter);
        world.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(400f, 80f), new Vector2(0f, -410f));
        world.fontStyle = FontStyle.Bold;
        world.color = new Color(0.15f, 0.15f, 0.3f);
        world.raycastTarget = false;
        world.gameObject.AddComponent<CurrentWorldNumber>().m_TextPlaceholder = world;

        var upgrades = UIFactory.CreateButton("UpgradesButton", canvas, "UPGRADES", UpgradeContent.OpenIdleArcadeUpgrades, new Vector2(360f, 130f), 52f);
        upgrades.GetComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(360f, 130f), new Vector2(-40f, 60f));

        // Comes last because later siblings are drawn over earlier ones; anything added to the
        // canvas after this call would lie on top of the popup.
        NewWorldPopup(canvas);
    }

    /// <summary>"NEW WORLD!" over everything, once for each world reached; OK puts it away.</summary>
    static void NewWorldPopup(Transform canvas)
    {
        var holder = UIFactory.CreateRect("NewWorld", canvas);
        holder.Stretch();
        var shade = UIFactory.CreateImage("NewWorldPopup", holder.transform, new Color(0.03f, 0.04f, 0.08f, 0.6f));
        shade.rectTransform.Stretch();
        var card = UIFactory.CreateImage("Card", shade.transform, UIFactory.PanelColor, new Vector2(860f, 520f), Sprite.Builtin.RoundedRectangle);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860f, 520f), Vector2.Zero);
        var title = UIFactory.CreateText("Title", card.transform, "NEW WORLD!", 96f, new Vector2(800f, 130f), TextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 130f), new Vector2(0f, -90f));
        title.fontStyle = FontStyle.Bold;
        title.color = Goal;
        var line = UIFactory.CreateText("NewWorldText", card.transform, "Welcome to world #", 60f, new Vector2(800f, 100f), TextAnchor.MiddleCenter);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 100f), new Vector2(0f, 10f));
        line.gameObject.AddComponent<CurrentWorldNumber>().m_TextPlaceholder = line;
        // The component sits on the holder, which stays active, while only the shade below it is
        // switched. It also has to exist before the OK button, which takes its HidePopup as the
        // click handler.
        var popup = holder.gameObject.AddComponent<Halvo.Tech.IdleArcade.NewWorldPopup>();
        var ok = UIFactory.CreateButton("OK", card.transform, "OK", popup.HidePopup, new Vector2(320f, 130f), 60f);
        ok.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(320f, 130f), new Vector2(0f, 100f));
        popup.m_Popup = shade.gameObject;
        shade.gameObject.SetActive(false);
    }

    static Image Dot(string name, Transform parent, Color color, float size)
    {
        var dot = UIFactory.CreateImage(name, parent, color, new Vector2(size, size), Sprite.Builtin.Circle);
        // Markers are for show only: with raycasts off, a touch on them goes through to the
        // joystick on the same canvas.
        dot.raycastTarget = false;
        return dot;
    }

    /// <summary>When every plot of the world is open the world is done: it says so, then the next world is
    /// built. N and P move a world on or back (for testing).</summary>
    sealed class WorldProgress : Behaviour
    {
        const float NEXT_WORLD_AFTER = 3f;
        public Text m_Status;
        /// <summary>
        /// Holds the step the world is at. Negative means plots are still being watched, a normal
        /// time is the moment the world was completed, and positive infinity means the switch has
        /// been asked for.
        /// </summary>
        float m_DoneAt = -1f;

        protected override void Update()
        {
            // The scene skips building the flow when its definition cannot be read, so there may
            // be no controller to ask.
            if (!IdleArcadeController.HasInstance) return;
            var flow = IdleArcadeController.Instance;
            if (Input.GetKeyDown(Key.N)) flow.GoToNextLevel();
            else if (Input.GetKeyDown(Key.P)) flow.GoToPreviousLevel();

            if (m_DoneAt < 0f)
            {
                // Looked up again each frame until the world is done, because zones are built only
                // after the scene has loaded. The test below covers both a missing manager and a
                // list not yet made. With 3 of 4 plots open it returns; with 4 of 4 it goes on.
                var zones = FindObjectOfType<ZoneManager>();
                if (zones?.AvailableZones == null || zones.AvailableZones.Count < zones.AllZones.Count) return;
                m_DoneAt = Time.time;
                m_Status.text = "World " + flow.CurrentLevelNumber.ToString(CultureInfo.InvariantCulture) + " complete!";
                // Starts at nothing so the tween has something to grow from; OutBack runs a little
                // past full size before it settles.
                m_Status.transform.localScale = Vector3.Zero;
                m_Status.transform.DOScale(Vector3.One, 0.4f).SetEase(Ease.OutBack);
            }
            else if (Time.time - m_DoneAt >= NEXT_WORLD_AFTER)
            {
                // Set before the calls below, so that frames drawn while the scene is switching
                // cannot complete the level twice: the current time minus infinity never reaches
                // the delay.
                m_DoneAt = float.PositiveInfinity;
                flow.CompleteLevel(true, 0);
                // Every world uses this one scene, so the switch goes to the index already active.
                // CompleteLevel has to run before it, while this world's controller is still the
                // current one.
                HalvoSDK.Instance.GetManager<ScreenManager>().SwitchScene(SceneManager.GetActiveScene().buildIndex);
            }
        }
    }
}
