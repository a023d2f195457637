using System.Text.Json.Serialization;

namespace Bendgrid.Game;

/// <summary>The records the game keeps as JSON, with their serialisers made at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DataSaveModule))]
[JsonSerializable(typeof(LanguageDataModule))]
[JsonSerializable(typeof(PromotionSettings))]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class GameJson : JsonSerializerContext;
