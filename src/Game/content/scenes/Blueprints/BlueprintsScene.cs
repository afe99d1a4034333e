/*
 * Builds the crate yard demo from a stored blueprint. Register runs at module initialization and
 * only files Build under the scene's name; RegisterTemplates separately supplies the crate as a
 * factory. Build sets up the camera and ground first, then loads the blueprint into a generator
 * component and has it recreated, with a caption for either outcome.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"Blueprints": the layout of assets/config/blueprints/DemoBlueprint.json built in a scene.</summary>
static class BlueprintsScene
{
    public const string Name = "Blueprints";
    public const string DEMO_BLUEPRINT = "DemoBlueprint";
    public const string CRATE_TEMPLATE = "BlueprintCrate";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    internal static void RegisterTemplates() => Templates.Register(CRATE_TEMPLATE, () =>
    {
        var go = new GameObject(CRATE_TEMPLATE);
        go.AddComponent<BlueprintPlaceholder>();
        DemoLook.Shape("Crate", Mesh.RoundedCube, new Color(0.85f, 0.6f, 0.35f), new Vector3(0, 0.5f, 0), Vector3.One, go.transform);
        // The band is scaled to 1.04 against the crate's 1, so it stands 0.02 out on each side
        // instead of lying in the same plane as the crate's faces.
        DemoLook.Shape("Band", Mesh.Cube, new Color(0.45f, 0.3f, 0.2f), new Vector3(0, 0.5f, 0), new Vector3(1.04f, 0.2f, 1.04f), go.transform);
        return go;
    });

    static void Build()
    {
        DemoLook.FittedCamera(new Vector3(0, 9f, -11f), new Vector3(0, 0.5f, 1f), 50f, 0.8f);
        DemoLook.Shape("Ground", Mesh.Cube, new Color(0.55f, 0.78f, 0.5f), new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30)).castShadows = false;
        var generator = new GameObject("BlueprintGenerator").AddComponent<BlueprintGenerator>();
        try
        {
            generator.m_BluePrint = BlueprintAssets.Load(BlueprintAssets.PathFor(DEMO_BLUEPRINT));
            generator.m_BluePrint.RecreateBlueprint();
            DemoLook.Caption("A crate yard, laid out from a plan");
        }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            DemoLook.Caption("The blueprint could not be read");
        }
    }
}
