using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Desktop;

/// <summary>Generated JSON metadata of the desktop shell's own files (read with <see cref="Kunaido.Engine.Storage.FlatJson"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(WindowFile))]
internal sealed partial class DesktopJson : JsonSerializerContext;
