using System.Numerics;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>Puts a map asset into the scene being built: its tiles in their initial states and the
/// walkable surface baked from their floors.</summary>
public static class MapContent
{
    public const string DEMO_MAP = "DemoMap";

    /// <summary>
    /// Builds map <paramref name="name"/> (assets/config/maps/NAME.json) under a new "Map" object.
    /// Everything wakes together at the end, as a saved scene would: the map manager then restores
    /// the stored states over the initial ones. Throws <see cref="AssetException"/> for a bad asset.
    /// </summary>
    public static MapMaker Build(string name, Vector3 position = default, Quaternion? rotation = null)
    {
        // Waits for a registration running on another thread instead of finding only part of it done.
        SceneContent.RegisterTemplates();
        var map = MapAssets.Load(MapAssets.PathFor(name));
        var runtime = Runtime.Current;
        runtime.BeginBuild();
        try
        {
            var go = new GameObject("Map");
            go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
            var surface = go.AddComponent<NavMeshSurface>();
            surface.layerMask = 1 << MapTemplates.GROUND_LAYER;
            surface.collectObjects = CollectObjects.Children;
            var maker = go.AddComponent<MapMaker>();
            maker.m_MapObject = map;
            maker.GenerateFromMap();
            maker.ResetToInitialState();
            maker.m_TileParent.GetComponent<MapManager>().m_MainNavMeshSurface = surface;
            return maker;
        }
        finally
        {
            runtime.EndBuild();
        }
    }
}
