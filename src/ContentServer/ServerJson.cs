using System.Text.Json;
using System.Text.Json.Serialization;

namespace ContentServer;

/// <summary>
/// The server's JSON through generated code: a fresh server process answers its first in-house ad request
/// without building reflection metadata first (tens of milliseconds, on the way to the game's title).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(InhouseAdCatalog))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(AdReply))]
internal sealed partial class ServerJson : JsonSerializerContext;
