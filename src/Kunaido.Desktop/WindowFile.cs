using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kunaido.Desktop;

/// <summary>window.json: where the window was, how big, and whether it filled the screen.</summary>
internal sealed class WindowFile
{
    [JsonRequired] public int x;
    [JsonRequired] public int y;
    [JsonRequired] public int width;
    [JsonRequired] public int height;
    public bool fullScreen;

    [JsonExtensionData, JsonInclude] internal Dictionary<string, JsonElement>? Unknown { get; set; }
}
