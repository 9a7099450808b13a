using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Engine.Storage;

/// <summary>Generated JSON metadata of the engine's own documents.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true, WriteIndented = true)]
[JsonSerializable(typeof(PreferenceDocument))]
[JsonSerializable(typeof(PreferenceCopy))]
internal sealed partial class StorageJson : JsonSerializerContext;
