using System.Runtime.CompilerServices;

namespace PaintArena.Game.Content;

/// <summary>The paint-battle scene ("ArtScene2"), part by part in build order, after the SDK root and
/// the level-flow controller every scene begins with.</summary>
static class BattleScene
{
    [ModuleInitializer]
    internal static void Register() => SceneContent.Add(SceneContent.Battle, Build);

    static void Build()
    {
        const string scene = SceneContent.Battle;
        // The inventory first, so the player built with the arena wears the equipped hat.
        SceneContent.Part(scene, "Inventory", () => ShopContent.EnsureController());
        // The blob spawner and the joystick, which the arena's builder finds in place.
        SceneContent.Part(scene, "Play", BattlePlayContent.Build);
        // The match manager, arena, cameras, screens and HUD.
        SceneContent.Part(scene, "Arena", () => ArtScene2Content.Build());
        // Last: the winnings meter goes onto the success screen the arena's builder made.
        SceneContent.Part(scene, "WinningsMeter", () => WinningsContent.PlaceOnSuccessScreen());
    }
}
