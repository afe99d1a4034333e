using System.Text.Json.Serialization;
using Halvo.Tech;

namespace PaintArena.Game.Content;

/// <summary>
/// Serializer metadata compiled with the game for what it stores and reads at start-up and at every
/// level load. Described by reflection instead, each type costs milliseconds on first use, and the
/// first of them tens of milliseconds. Fields are included, as the reflection side includes them,
/// so files and assets read and write exactly as before; types not listed still go by reflection.
/// Plain values (numbers, texts, lists of them) come from <see cref="AssetJsonTypes"/>, added beside it.
/// A type newly saved or read from an asset on the way to a match belongs here (with a property
/// name of its own where its simple name repeats), and every stored payload does: the natively
/// compiled build cannot describe by reflection one that holds enumerations or dictionaries of
/// numbers (a test checks each Payload class is listed).
/// Metadata only: the direct writers would encode every property name when the context is first
/// touched, milliseconds of start-up for writes that happen a few times a run.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(HCController.Payload), TypeInfoPropertyName = "ControllerPayload")]
[JsonSerializable(typeof(SettingsManager.Payload), TypeInfoPropertyName = "SettingsPayload")]
[JsonSerializable(typeof(PaletteManager.Payload), TypeInfoPropertyName = "PalettePayload")]
[JsonSerializable(typeof(UpgradeManager.Payload), TypeInfoPropertyName = "UpgradePayload")]
[JsonSerializable(typeof(Halvo.Tech.IdleArcade.NewWorldPopup.Payload), TypeInfoPropertyName = "NewWorldPayload")]
[JsonSerializable(typeof(Halvo.Tech.IdleArcade.IdleArcadeController.Payload), TypeInfoPropertyName = "IdleWorldPayload")]
[JsonSerializable(typeof(Halvo.Tech.IdleArcade.MapManager.Payload), TypeInfoPropertyName = "MapPayload")]
[JsonSerializable(typeof(Halvo.Tech.IdleArcade.MapTileUnlockTrigger.Payload), TypeInfoPropertyName = "MapTileTriggerPayload")]
[JsonSerializable(typeof(ZoneManager.Payload), TypeInfoPropertyName = "ZonePayload")]
[JsonSerializable(typeof(InventoryType))]
internal sealed partial class GameJsonTypes : JsonSerializerContext
{
}
