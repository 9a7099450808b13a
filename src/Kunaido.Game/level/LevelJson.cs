using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.LevelPlay;

/// <summary>Generated JSON metadata of the level table (read with <see cref="FlatJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LevelConfig))]
internal sealed partial class LevelJson : JsonSerializerContext;
