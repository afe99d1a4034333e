using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// Level objects a battle level may place through its configuration: a pair of bollards that
/// flank the way from the arena to the player's station. The pair is a level object that places
/// its bollards by key from the game configuration's object table; each bollard stands on the
/// ground layer, so the walkable area is baked around it.
/// </summary>
static class BattleLevelObjects
{
    public const string BOLLARD = "Battle.Bollard";
    public const string BOLLARD_KEY = "Bollard";
    public const string BOLLARD_PAIR = "Battle.BollardPair";
    public const float HALF_GAP = 3.2f;

    internal static void RegisterTemplates()
    {
        Templates.Register(BOLLARD, BuildBollard);
        Templates.Register(BOLLARD_PAIR, BuildPair);
    }

    static GameObject BuildBollard()
    {
        var go = new GameObject("Bollard") { layer = BattleStage.GROUND_LAYER };
        var collider = go.AddComponent<CapsuleCollider>();
        collider.radius = 0.45f;
        collider.height = 1.6f;
        collider.center = new Vector3(0f, 0.8f, 0f);
        var post = Materials.Get("Bollard");
        post.color = new Color(0.95f, 0.75f, 0.2f);
        var band = Materials.Get("BollardBand");
        band.color = new Color(0.2f, 0.2f, 0.25f);
        BattleLook.Part("Post", go.transform, PrimitiveType.Cylinder, post, new Vector3(0f, 0.8f, 0f), new Vector3(0.9f, 0.8f, 0.9f));
        BattleLook.Part("Band", go.transform, PrimitiveType.Cylinder, band, new Vector3(0f, 1.1f, 0f), new Vector3(0.92f, 0.12f, 0.92f), shadows: false);
        BattleLook.Part("Cap", go.transform, PrimitiveType.Sphere, post, new Vector3(0f, 1.6f, 0f), new Vector3(0.9f, 0.5f, 0.9f));
        return go;
    }

    static GameObject BuildPair()
    {
        var go = new GameObject("BollardPair");
        var piece = go.AddComponent<HCLevelObject>();
        piece.m_ObjectsToInstantiate.Add(new HCLevelObject.ObjectConfiguration { ObjectKey = BOLLARD_KEY, PositionOffset = new Vector3(-HALF_GAP, 0f, 0f) });
        piece.m_ObjectsToInstantiate.Add(new HCLevelObject.ObjectConfiguration { ObjectKey = BOLLARD_KEY, PositionOffset = new Vector3(HALF_GAP, 0f, 0f) });
        return go;
    }
}
