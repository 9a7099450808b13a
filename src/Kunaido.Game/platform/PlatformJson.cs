using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.Platform;

/// <summary>Generated JSON metadata of the outside services' documents (read with <see cref="FlatJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true, WriteIndented = true)]
[JsonSerializable(typeof(ServiceSettings))]
[JsonSerializable(typeof(NotificationFile))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
internal sealed partial class PlatformJson : JsonSerializerContext;
