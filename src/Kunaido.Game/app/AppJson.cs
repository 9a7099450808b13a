using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Game.App;

/// <summary>Generated JSON metadata of the shipped tunables and the sound index (read with <see cref="FlatJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(Dictionary<string, ClipFiles>))]
[JsonSerializable(typeof(RunSummary))]
internal sealed partial class AppJson : JsonSerializerContext;
