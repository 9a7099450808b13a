using System.Text.Json.Serialization;

namespace Kunaido.Game.App;

/// <summary>The summary line's members, in the order they are written; a member of something absent is left out.</summary>
internal sealed class RunSummary
{
    public int frames;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? position;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? outcome;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? coin;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? currentLevelId;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public Ninja? player;
    public int errors;
    public string screen = "";
    public string hash = "";
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? stars;

    internal sealed class Ninja
    {
        public float x;
        public float y;
        public string state = "";
    }
}
