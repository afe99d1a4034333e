/*
 * Builds the game's service objects in code and registers each builder as a named template, which
 * the SDK root's definition then refers to by name. Register runs at assembly load and stores only
 * delegates; a builder does its work when its template is built. Sound clips are kept for the
 * whole process, and the pool list once per runtime, so later scene roots reuse them. Broken pool
 * or palette files are logged and replaced by a fallback, so the root can still be built. The
 * particle manager fetches the two burst templates by name, so those have to be registered as
 * well.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The services' authored objects, built as children of the SDK root (see assets/config/HalvoSDK.json):
/// the sound player with the game's synthesized clips, slow-motion settings, the named pools of
/// assets/config/pools.json, the palettes of assets/palettes, the particle bursts and the
/// no-connection pop-up.
/// </summary>
static class ServicesContent
{
    public const string SoundManagerTemplate = "SoundManager";
    public const string TimeManagerTemplate = "TimeManager";
    public const string PoolManagerTemplate = "GlobalPoolManager";
    public const string NetworkManagerTemplate = "NetworkManager";
    public const string PoolsAsset = "config/pools.json";
    public const string PaletteManagerTemplate = "PaletteManager";
    public const string PalettesFolder = "palettes";
    public const string ParticleManagerTemplate = "ParticleManager";
    public const string BulletParticleTemplate = "BulletParticle";
    public const string EnemyShotParticleTemplate = "EnemyShotParticle";
    public const string SettingsPanelTemplate = "SettingsPanel";

    // Registered when the assembly loads (the templates touch nothing until built), so anything
    // that reads the SDK root's definition finds them, tools and tests included.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        Templates.Register(SoundManagerTemplate, BuildSoundManager);
        Templates.Register(TimeManagerTemplate, BuildTimeManager);
        Templates.Register(PoolManagerTemplate, BuildPoolManager);
        Templates.Register(NetworkManagerTemplate, BuildNetworkManager);
        Templates.Register(PaletteManagerTemplate, BuildPaletteManager);
        Templates.Register(ParticleManagerTemplate, BuildParticleManager);
        Templates.Register(SettingsPanelTemplate, BuildSettingsPanel);
        // The bursts take arguments, so they are wrapped in lambdas to fit the parameterless
        // builder that Register expects. BuildParticleManager looks both up by name.
        Templates.Register(BulletParticleTemplate, () => BuildBurst("BulletParticle", new Color(1f, 0.55f, 0.2f, 1f),
            count: 14, speed: new FloatRange(2f, 4.5f), life: new FloatRange(0.35f, 0.7f), size: new FloatRange(0.1f, 0.22f), ParticleShape.Hemisphere));
        Templates.Register(EnemyShotParticleTemplate, () => BuildBurst("EnemyShotParticle", new Color(0.95f, 0.95f, 1f, 1f),
            count: 8, speed: new FloatRange(3f, 5f), life: new FloatRange(0.2f, 0.4f), size: new FloatRange(0.15f, 0.3f), ParticleShape.Cone));
    }

    /// <summary>
    /// Null until SoundClips is first called, then kept for the life of the process, so the clips
    /// are synthesized once and not for every scene's root.
    /// </summary>
    static List<SoundManager.Config> s_Clips;

    /// <summary>Which clip each sound binding plays.</summary>
    internal static List<SoundManager.Config> SoundClips() => s_Clips ??= new List<SoundManager.Config>
    {
        new() { sound = Bindings.Sounds.BlobPick, audioClip = SoundRecipes.Pop() },
        new() { sound = Bindings.Sounds.VoxelSplash, audioClip = SoundRecipes.Splash() },
        new() { sound = Bindings.Sounds.Shot, audioClip = SoundRecipes.Shot() },
        new() { sound = Bindings.Sounds.StationBreak, audioClip = SoundRecipes.Thud() },
        new() { sound = Bindings.Sounds.Win, audioClip = SoundRecipes.Fanfare() },
        new() { sound = Bindings.Sounds.Lose, audioClip = SoundRecipes.LowTone() },
        new() { sound = Bindings.Sounds.Click, audioClip = SoundRecipes.Click() },
    };

    static GameObject BuildSoundManager()
    {
        var go = new GameObject("SoundManager");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sound = go.AddComponent<SoundManager>();
        // A copy of the list, so entries added to or removed from one manager do not alter the
        // cached list. The Config objects inside are still shared between managers.
        sound.audioConfiguration = new List<SoundManager.Config>(SoundClips());
        return go;
    }

    static GameObject BuildTimeManager()
    {
        var go = new GameObject("TimeManager");
        var tm = go.AddComponent<TimeManager>();
        tm.m_TimeConfigDatas.Add(new TimeManager.TimeConfigData
        {
            TimeConfig = Bindings.TimeConfig.DefaultSlowMo,
            SlowMotionTimeScale = 0.4f,
            SlowMotionDuration = 0.3f,
        });
        return go;
    }

    /// <summary>Pools listed in assets/config/pools.json: {"Pools":[{"Name","Template","Preload"}]}.
    /// A pool whose template is unknown is left out with an error naming the file.</summary>
    static GameObject BuildPoolManager()
    {
        var go = new GameObject("GlobalPoolManager");
        var set = go.AddComponent<PoolSet>();
        go.AddComponent<GlobalPoolManager>();
        // Templates were already resolved while reading, so entries with an unknown one never get
        // here. Each root fills its own PoolSet from the shared list.
        foreach (var (name, template, preload) in PoolList.Of(Runtime.Current)) set.AddPool(name, template, preload);
        return go;
    }

    /// <summary>The pools to build, read once per runtime: every scene's root asks again, and a file
    /// that cannot be read is reported once, then the built-in copy is played with (without its
    /// bullet pool no shot could be fired).</summary>
    sealed class PoolList : RuntimeSystem
    {
        /// <summary>
        /// Null means not read yet. An empty list counts as read, so a failed read is not tried, or
        /// logged, again for this runtime.
        /// </summary>
        List<(string Name, Template Template, int Preload)> m_Pools;

        public static List<(string Name, Template Template, int Preload)> Of(Runtime runtime)
        {
            // Without a runtime there is nowhere to keep the result, so the files are read afresh
            // on each call.
            if (runtime == null) return Read();
            var list = runtime.GetSystem<PoolList>();
            return list.m_Pools ??= Read();
        }

        /// <summary>
        /// Tries the asset file, then the built-in copy, then gives an empty list. Each catch logs
        /// and falls through to the next attempt; only AssetException is handled this way, and any
        /// other exception reaches the caller.
        /// </summary>
        static List<(string, Template, int)> Read()
        {
            try { return Read(AssetJson.Load(AssetJson.Resolve(PoolsAsset))); }
            catch (AssetException e) { Log.Error(e.Message + " (playing with the built-in copy)"); }
            try { return Read(AssetJson.BuiltIn(PoolsAsset)); }
            catch (AssetException e) { Log.Error(e.Message); }
            return new();
        }

        /// <summary>
        /// Two kinds of error are treated differently. A malformed entry throws, which drops the
        /// whole file and sends the caller to its next source; an unknown template costs only its
        /// own entry. With three pools where the second names an unknown template, the first and
        /// third are returned.
        /// </summary>
        static List<(string, Template, int)> Read(AssetJson json)
        {
            var result = new List<(string, Template, int)>();
            var pools = json.Array("Pools");
            for (int i = 0; i < pools.Count; i++)
            {
                string where = $"Pools[{i}]";
                var o = json.Object(pools[i], where);
                string name = json.Required<string>(o, "Name", where + ".Name");
                string template = json.Required<string>(o, "Template", where + ".Template");
                int preload = json.Value(o, "Preload", where + ".Preload", 0);
                if (!Templates.TryGet(template, out var t))
                {
                    // json.Error only creates the exception. Its message is logged for the file
                    // and field it names, and nothing is thrown, so the loop goes on.
                    Log.Error(json.Error(where + ".Template", $"no template named '{template}'").Message);
                    continue;
                }
                // A negative preload counts as none: -3 becomes 0, while 5 stays 5.
                result.Add((name, t, Math.Max(0, preload)));
            }
            return result;
        }
    }

    /// <summary>The palettes of assets/palettes over the runtime's shared materials. Broken palette
    /// files are reported and the game plays on in one plain palette.</summary>
    static GameObject BuildPaletteManager()
    {
        var go = new GameObject("PaletteManager");
        var pm = go.AddComponent<PaletteManager>();
        go.AddComponent<PaletteSky>();
        try
        {
            // The result is held in a local first, so a load that throws leaves the manager's
            // fields untouched for the fallback below.
            var loaded = PaletteAssets.Load(AssetJson.Resolve(PalettesFolder), Materials.Get);
            pm.m_PaletteSettings = loaded.Settings;
            pm.m_PaletteConfigs = loaded.Configs;
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message + " Playing on without palettes.");
            // Takes over the fog and ambient light in force at this moment, so playing on without
            // palettes keeps the scene's present look.
            var plain = new Palette { name = "plain", fogColor = RenderSettings.fogColor, ambientLightColor = RenderSettings.ambientLight };
            pm.m_PaletteSettings = new PaletteSettings();
            // Adds one entry for each value of the enum, so whichever world is asked for has a
            // configuration. They all share the single plain Palette object, and a change to it
            // shows in every world.
            foreach (PaletteManager.PaletteWorld world in Enum.GetValues<PaletteManager.PaletteWorld>())
                pm.m_PaletteConfigs.Add(new PaletteManager.PaletteConfig { SetKey = world, LoopEvery = 1, PaletteSet = { plain } });
        }
        return go;
    }

    static GameObject BuildParticleManager()
    {
        var go = new GameObject("ParticleManager");
        var pm = go.AddComponent<ParticleManager>();
        // Templates.Get runs while the manager is being built, so both burst templates must be
        // registered by then; Register takes care of that at load.
        pm.particlesConfiguration.Add(new ParticleManager.Config
        {
            particle = Bindings.Particles.BulletParticle,
            particleSystem = Templates.Get(BulletParticleTemplate),
            positionOffset = new Vector3(0f, 0.3f, 0f),
        });
        pm.particlesConfiguration.Add(new ParticleManager.Config
        {
            particle = Bindings.Particles.EnemyShotParticle,
            particleSystem = Templates.Get(EnemyShotParticleTemplate),
        });
        return go;
    }

    /// <summary>A one-shot burst that removes itself when its last particle has faded.</summary>
    static GameObject BuildBurst(string name, Color color, int count, FloatRange speed, FloatRange life, FloatRange size, ParticleShape shape)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.1f;
        // All particles leave together at time 0, and maxParticles is set to the same count, so
        // the cap never cuts the burst short. The bullet burst, for example, emits 14 and allows
        // 14.
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        ps.startColor = color;
        // Particles fade to fully transparent white while shrinking to 0.4 of their starting size:
        // one that starts at 0.22 ends at 0.088.
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.endSizeMultiplier = 0.4f;
        ps.gravityModifier = 0.8f;
        ps.shape = shape;
        ps.maxParticles = count;
        go.AddComponent<DestroyParticleAfter>();
        return go;
    }

    static readonly Color SwitchOn = new(0.3f, 0.82f, 0.45f, 1f);
    static readonly Color SwitchOff = new(0.45f, 0.47f, 0.55f, 1f);

    /// <summary>A small settings button in the top-left corner opening a panel with the sound and
    /// vibration switches; a touch on the game view closes it.</summary>
    static GameObject BuildSettingsPanel()
    {
        var canvas = UIFactory.CreateCanvas("SettingsCanvas", 800);
        var handlerRect = UIFactory.CreateRect("SettingsHandler", canvas.transform);
        handlerRect.Stretch();
        var panel = UIFactory.CreateImage("Panel", handlerRect.transform, UIFactory.PanelColor, new Vector2(640, 460), Sprite.Builtin.RoundedRectangle);
        panel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(640, 460), new Vector2(40, -180));
        panel.gameObject.AddComponent<SafeArea>();
        var title = UIFactory.CreateText("Title", panel.transform, "Settings", 60f, new Vector2(560, 90));
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.anchoredPosition = new Vector2(0, 160);
        // The two switches are 160 units apart (30 and -130) and each is 130 high, which leaves a
        // gap of 30 between them. Move them together if the height in Switch changes.
        var sound = Switch<VolumeController>(panel.transform, "Sound", 30f);
        // The listener is attached here and not in Switch, because the method to call belongs to
        // the component that Switch adds last and returns.
        sound.GetComponent<Button>().onClick.AddListener(sound.Toggle);
        var vibration = Switch<HaptikController>(panel.transform, "Vibration", -130f);
        vibration.GetComponent<Button>().onClick.AddListener(vibration.toggle);
        // Added last: its creation step hides the panel it was built with.
        var handler = handlerRect.gameObject.AddComponent<SettingsHandler>();
        // OnClick also serves the button that opens the panel, so it is called here only while the
        // panel is open. The check runs at each back press, not once when the lambda is made.
        panel.gameObject.AddComponent<CloseOnBack>().m_OnBack = () => { if (handler.isSettingsOpen) handler.OnClick(); };

        // Comes after the handler because it needs handler.OnClick, and sits on the canvas rather
        // than in the panel so that hiding the panel leaves the button in view.
        var open = UIFactory.CreateButton("SettingsButton", canvas.transform, "Settings", handler.OnClick, new Vector2(240, 100), 40f);
        open.GetComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(240, 100), new Vector2(40, -60));
        open.gameObject.AddComponent<SafeArea>();
        return canvas.gameObject;
    }

    /// <summary>A switch button whose child 0 shows "on" and child 1 "off".</summary>
    static T Switch<T>(Transform parent, string label, float y) where T : Behaviour, new()
    {
        var button = UIFactory.CreateButton(label + "Switch", parent, null, null, new Vector2(520, 130));
        button.transform.localPosition = new Vector3(0, y, 0);
        // The order of this array sets the child order: "On" is created first and so becomes child
        // 0, "Off" child 1. Swapping them would show the wrong face for each state.
        foreach (var (state, color) in new[] { ("On", SwitchOn), ("Off", SwitchOff) })
        {
            var face = UIFactory.CreateImage(state, button.transform, color, new Vector2(520, 130), Sprite.Builtin.RoundedRectangle);
            // The face covers the whole button, so it must let touches pass to the button behind
            // it.
            face.raycastTarget = false;
            var text = UIFactory.CreateText("Label", face.transform, $"{label}: {state}", 50f, new Vector2(480, 110));
            text.fontStyle = FontStyle.Bold;
            face.gameObject.SetActive(state == "On"); // the switch shows its true state from its first frame
        }
        // Added once both faces exist, so the component finds its children in place whenever it
        // starts up.
        return button.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// A dark tint at 85% opacity; the pop-up stretches it over its canvas, so the game stays
    /// faintly visible behind the panel.
    /// </summary>
    static readonly Color Scrim = new(0.05f, 0.06f, 0.12f, 0.85f);

    static GameObject BuildNetworkManager()
    {
        var go = new GameObject("NetworkManager");
        // Created before the interface because the buttons below bind to this instance's methods.
        var nm = go.AddComponent<NetworkManager>();
        nm.m_NetworkCheckInterval = 2f;

        var canvas = UIFactory.CreateCanvas("NoNetworkCanvas", 900);
        // Makes the pop-up a child of the manager, so it is moved, hidden and destroyed along with
        // it.
        canvas.transform.SetParent(go.transform, false);
        var popup = UIFactory.CreateImage("NoNetworkPopup", canvas.transform, Scrim);
        popup.rectTransform.Stretch();
        var panel = UIFactory.CreateImage("Panel", popup.transform, UIFactory.PanelColor, new Vector2(900, 860), Sprite.Builtin.RoundedRectangle);
        var title = UIFactory.CreateText("Title", panel.transform, "No Internet Connection", 72f, new Vector2(820, 120));
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.anchoredPosition = new Vector2(0, 300);
        var body = UIFactory.CreateText("Message", panel.transform, "Check your connection and try again.", 46f, new Vector2(800, 140));
        body.rectTransform.anchoredPosition = new Vector2(0, 150);
        var retry = UIFactory.CreateButton("RetryButton", panel.transform, "Retry", nm.HandleRetryBtnClick);
        retry.transform.localPosition = new Vector3(0, -40, 0);
        var purchase = UIFactory.CreateButton("NoAdsButton", panel.transform, "Remove Ads", nm.HandleIAPPurchaseBtn, new Vector2(520, 140), 48f);
        purchase.transform.localPosition = new Vector3(0, -240, 0);
        var toast = UIFactory.CreateText("NoAdsToast", panel.transform, "Connect to the internet to buy.", 40f, new Vector2(800, 80));
        toast.rectTransform.anchoredPosition = new Vector2(0, -370);
        // Hidden separately from the pop-up, so that showing the pop-up does not bring up the
        // toast with it.
        toast.gameObject.SetActive(false);
        popup.gameObject.SetActive(false);

        // The manager gets the parts through these fields and not by name, so the objects above
        // may be renamed freely, but a part replaced there must be assigned again here.
        nm.m_Popup = popup.gameObject;
        nm.m_RetryButton = retry.transform;
        nm.m_IAPPurchaseButton = purchase.transform;
        nm.m_NoAdsToast = toast.gameObject;
        return go;
    }
}
