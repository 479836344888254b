using System.Text.Json.Serialization;
using Game.Content;
using Game.Core;
using Game.Hints;

namespace Desktop;

/// <summary>
/// The game's records read through generated code in the window: the content document (read while the window
/// opens) and the settings records (read as the scene starts). The headless runs read them by reflection, the
/// same way.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RemoteData))]
[JsonSerializable(typeof(EditorSettingData))]
[JsonSerializable(typeof(AdvertisementData))]
[JsonSerializable(typeof(InputJson))]
internal sealed partial class GameRecords : JsonSerializerContext;
