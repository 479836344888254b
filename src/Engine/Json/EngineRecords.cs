using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Effects;

namespace Engine.Json;

/// <summary>The engine's own records (slice borders, particle effects), read through generated code.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SliceBorder))]
[JsonSerializable(typeof(ParticleEffectData))]
internal sealed partial class EngineRecords : JsonSerializerContext;
